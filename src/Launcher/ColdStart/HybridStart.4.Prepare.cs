using System.Collections;

namespace ZembaHybrid;

// Making the local manifest and code blob belong together before the update compares them with the server's.
public sealed partial class HybridStart
{
    internal const string NoLocalManifestHash = "LocalManifest is null";
    internal const string NoLocalBlobHash = "dataFile??";

    /// <summary>The local manifest as the preparation read it; the update compares the remote one with it.</summary>
    public HybridManifest? LocalManifest { get; private set; }

    /// <summary>Ends when the local manifest's HashOut equals the MD5 of the local blob.</summary>
    public IEnumerator PrepareLocalData()
    {
        LocalManifest = null;
        var step = new LocalDataStep(this);
        yield return step.Run();
        LocalManifest = step.Result?.Manifest;
    }
}
