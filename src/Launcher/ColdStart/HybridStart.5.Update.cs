using System.Collections;
using Zemba.Engine;

namespace ZembaHybrid;

// Bringing the local manifest and blob up to the content server's copy, by a patch or a full download.
public sealed partial class HybridStart
{
    internal const string ContentServerSuffix = BaseDefine.CSharpResPath + "/android";

    /// <summary>Called between storing the new manifest and the new blob; tests end the process's work here.</summary>
    internal static Action? BetweenManifestAndBlobForTests;

    /// <summary>Keeps the content-server roots of the server-list answer, each followed by "csharp_res/android".</summary>
    public void SetRemoteDataRoots(List<string>? urls)
    {
        if (urls is { Count: > 0 })
        {
            for (var i = 0; i < urls.Count; i++)
                urls[i] = urls[i] + ContentServerSuffix;
            _remoteDataRoots = urls;
        }
        _rdrCount = _remoteDataRoots?.Count ?? -1;
        _rdrDesc = _remoteDataRoots is null ? "__INIT__" : _remoteDataRoots.Count == 0 ? "__EMPTY__" : string.Join(",", _remoteDataRoots);
    }

    private string CurrentRemoteDataRoot =>
        _remoteDataRoots is { Count: > 0 } roots && _currentRemoteDataRootIndex >= 0 ? roots[_currentRemoteDataRootIndex % roots.Count] : "";

    /// <summary>Ends when the local files are the content server's copy.</summary>
    public IEnumerator UpdateHybridData()
    {
        var roots = new ContentRoots(_remoteDataRoots, _rdrCount, _rdrDesc, _currentRemoteDataRootIndex);
        // Each manifest try moves to the next root; the later steps, and the error texts, use the one it chose.
        yield return new HotUpdateStep(this, roots, LocalManifest, index => _currentRemoteDataRootIndex = index).Run();
    }

    // The batch failed like any other, so it is reported like any other; the whole blob then serves instead.
    internal Action<string, Action<bool>> FallBackToFullDownload(string error, string errorExtend = "") => (detail, answer) =>
    {
        Log(error + " " + detail + ", downloading the whole blob", LogKind.Error);
        PostErrorReport(0, HybridDuplicate.GetUserId() ?? "", error, errorExtend);
        answer(true);
    };
}
