using Zemba.Engine;

/// <summary>The settings-asset values the SDK start-up and the tracking read, in one place.</summary>
internal static class SdkSettings
{
    // TODO(content): answer RuntimeData's getters once the settings asset is on main; tests set Use meanwhile.
    private static Values _values = Values.Empty;

    static SdkSettings() => EngineRuntime.RegisterResetHook(() => _values = Values.Empty);

    public static string AfDevKey => _values.AfDevKey;

    public static string AppleID => _values.AppleID;

    public static string[] ServerSSOUrls => _values.ServerSSOUrls;

    public static string GoogleApplicationID => _values.GoogleApplicationID;

    public static string GoogleWebclientID => _values.GoogleWebclientID;

    internal static void Use(Values values) => _values = values;

    internal sealed record Values(string AfDevKey, string AppleID, string[] ServerSSOUrls, string GoogleApplicationID, string GoogleWebclientID)
    {
        public static readonly Values Empty = new("", "", [], "", "");
    }
}
