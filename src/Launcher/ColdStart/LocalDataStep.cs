using System.Collections;
using Zemba.Engine;

namespace ZembaHybrid;

/// <summary>What the preparation hands on: the local manifest that belongs to the local blob.</summary>
internal sealed record LocalFiles(HybridManifest? Manifest);

/// <summary>
/// The preparation of the local files: the local manifest and blob are made to belong together, copying the
/// package's pair when their hashes differ, before the update compares them with the server's.
/// </summary>
internal sealed class LocalDataStep(HybridStart launcher)
{
    private HybridManifest? _manifest;

    /// <summary>Set when the step has ended.</summary>
    public LocalFiles? Result { get; private set; }

    /// <summary>Ends when the local manifest's HashOut equals the MD5 of the local blob.</summary>
    public IEnumerator Run()
    {
        launcher.SetProcess("Checking config", 0.10f);
        // The blob is hashed while the manifest is read: neither read changes the other's file.
        var blobHashing = HashLocalBlob();
        yield return ReadLocalManifestOrTreatAsMissing();
        var manifestHash = _manifest?.HashOut ?? HybridStart.NoLocalManifestHash;
        yield return HybridDataOperator.WaitFor(blobHashing);
        var blobHash = blobHashing.Result;
        launcher.SetProcess("Preparing config", 0.15f);

        while (manifestHash != blobHash)
        {
            launcher.Log("PrepareLocalData 0 hashInManifest=" + manifestHash + " LocalDataHashOut=" + blobHash);
            yield return WaitUntilSuccess<HybridDataMover>.Run(
                (retry, timeout) => new HybridDataMover(HybridDefines.MANIFEST_NAME, RuntimeData.HybridID + "_cli", "", retry, timeout, true),
                _ => File.Exists(HybridStart.LocalManifestFile) && new FileInfo(HybridStart.LocalManifestFile).Length > 0,
                launcher.StepChooser(HybridErrors.CopyPackageManifest));

            _manifest = null;
            yield return ReadLocalManifestOrTreatAsMissing();
            manifestHash = _manifest?.HashOut ?? HybridStart.NoLocalManifestHash;
            launcher.Log("PrepareLocalData 1 hashInManifest=" + manifestHash);
            if (manifestHash == blobHash)
                break;

            var expectedBlobHash = manifestHash;
            yield return WaitUntilSuccess<HybridDataMover>.Run(
                (retry, timeout) => new HybridDataMover(HybridDefines.DATA_NAME, RuntimeData.HybridID + "_cld", expectedBlobHash, retry, timeout, true),
                null,
                launcher.StepChooser(HybridErrors.CopyPackageBlob));
            blobHashing = HashLocalBlob();
            yield return HybridDataOperator.WaitFor(blobHashing);
            blobHash = blobHashing.Result;
        }
        launcher.Log("PrepareLocalData finish LocalManifest.HashIn=" + _manifest?.HashIn + " LocalManifest.HashOut=" + _manifest?.HashOut);
        Result = new LocalFiles(_manifest);
    }

    // A large blob takes longer than a frame to hash.
    private static Task<string> HashLocalBlob()
    {
        var path = HybridStart.LocalDataFile;
        return WorkerPool.Run(() => HybridStart.GetMD5Safe(path, HybridStart.NoLocalBlobHash));
    }

    // A local manifest that cannot be read, decrypted or understood counts as missing, so the package's copy
    // replaces it instead of the start-up waiting on it forever.
    private IEnumerator ReadLocalManifestOrTreatAsMissing() =>
        launcher.LoadStoredManifest(manifest =>
        {
            if (string.IsNullOrEmpty(manifest.HashOut))
                return false;
            _manifest = manifest;
            return true;
        }, HybridStart.Unusable.GiveUp);
}
