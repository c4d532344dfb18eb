using System.Collections;
using ChangeList;
using Zemba.Engine;
using ZembaHot;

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
        SetProcess("Checking config", 0.10f);
        // The blob is hashed while the manifest is read: neither read changes the other's file.
        var blobHashing = HashLocalBlob();
        yield return ReadLocalManifestOrTreatAsMissing();
        var manifestHash = LocalManifest?.HashOut ?? NoLocalManifestHash;
        yield return HybridDataOperator.WaitFor(blobHashing);
        var blobHash = blobHashing.Result;
        SetProcess("Preparing config", 0.15f);

        while (manifestHash != blobHash)
        {
            Log("PrepareLocalData 0 hashInManifest=" + manifestHash + " LocalDataHashOut=" + blobHash);
            yield return WaitUntilSuccess<HybridDataMover>.Run(
                (retry, timeout) => new HybridDataMover(HybridDefines.MANIFEST_NAME, RuntimeData.HybridID + "_cli", "", retry, timeout, true),
                _ => File.Exists(LocalManifestFile) && new FileInfo(LocalManifestFile).Length > 0,
                StepChooser(HybridErrors.CopyPackageManifest));

            LocalManifest = null;
            yield return ReadLocalManifestOrTreatAsMissing();
            manifestHash = LocalManifest?.HashOut ?? NoLocalManifestHash;
            Log("PrepareLocalData 1 hashInManifest=" + manifestHash);
            if (manifestHash == blobHash)
                break;

            var expectedBlobHash = manifestHash;
            yield return WaitUntilSuccess<HybridDataMover>.Run(
                (retry, timeout) => new HybridDataMover(HybridDefines.DATA_NAME, RuntimeData.HybridID + "_cld", expectedBlobHash, retry, timeout, true),
                null,
                StepChooser(HybridErrors.CopyPackageBlob));
            blobHashing = HashLocalBlob();
            yield return HybridDataOperator.WaitFor(blobHashing);
            blobHash = blobHashing.Result;
        }
        Log("PrepareLocalData finish LocalManifest.HashIn=" + LocalManifest?.HashIn + " LocalManifest.HashOut=" + LocalManifest?.HashOut);
    }

    // A large blob takes longer than a frame to hash.
    private static Task<string> HashLocalBlob()
    {
        var path = LocalDataFile;
        return WorkerPool.Run(() => GetMD5Safe(path, NoLocalBlobHash));
    }

    // A local manifest that cannot be read, decrypted or understood counts as missing, so the package's copy
    // replaces it instead of the start-up waiting on it forever.
    private IEnumerator ReadLocalManifestOrTreatAsMissing() =>
        LoadStoredManifest(manifest =>
        {
            if (string.IsNullOrEmpty(manifest.HashOut))
                return false;
            LocalManifest = manifest;
            return true;
        }, Unusable.GiveUp);
}
