namespace ZembaHybrid;

/// <summary>
/// The error texts of the launcher's retried steps: posted to the error endpoint and shown in the retry box. Each
/// step names its text from here, so a text is written once.
/// </summary>
internal static class HybridErrors
{
    public const string QuerySSO = "[HT-001] query sso failed";
    public const string CopyPackageManifest = "[HT-002] read part0 m failed";
    public const string CopyPackageBlob = "[HT-003] read part0 h failed";
    public const string ReadRemoteManifest = "[HT-004] read secondary m failed";
    public const string CheckRemoteManifest = "[HT-005] check part2 m failed";
    public const string ReadPatchList = "[HT-006] read part2 p list failed";
    public const string ReadPatch = "[HT-007] read part2 p failed";
    public const string CheckPatch = "[HT-008] check part2 p failed";
    public const string ApplyPatch = "[HT-009] apply part2 p failed";
    public const string CheckPatchedBlob = "[HT-010] check applied h failed";
    public const string ReadRemoteBlob = "[HT-011] read part2 h failed";
    public const string SaveManifest = "[HT-012] save m failed";
    public const string SaveBlob = "[HT-013] save h failed";
    public const string ReadLocalFile = "[HT-014] read part1 failed";
    public const string CheckLocalFile = "[HT-015] check part1 failed";
    public const string LoadCodeItem = "[HT-016] load part1 failed";
    public const string ReadInitialBundle = "read part1 init bundle failed";
}
