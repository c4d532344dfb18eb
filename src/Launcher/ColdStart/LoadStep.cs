using System.Collections;
using System.Globalization;
using Zemba.Engine;

namespace ZembaHybrid;

/// <summary>
/// The load: the stored manifest and blob read back, checked and decrypted, then the metadata images and the
/// code assemblies loaded in the manifest's order.
/// </summary>
internal sealed class LoadStep(HybridStart launcher)
{
    /// <summary>Ends when every metadata image and code assembly of the local blob is loaded.</summary>
    public IEnumerator Run()
    {
        launcher.SetProcess("Almost done", 0.90f);
        HybridManifest? manifest = null;
        while (manifest is null)
        {
            // Both lists, both hashes and every range inside the stored blob, checked before any read.
            yield return launcher.LoadStoredManifest(read =>
            {
                if (!read.IsComplete)
                    return false;
                manifest = read;
                return true;
            }, HybridStart.Unusable.Ask);
            if (manifest is null)
                yield return launcher.AskUntilRetried(HybridErrors.ReadLocalFile);
        }
        launcher.Log(string.Format(CultureInfo.InvariantCulture, "LoadData 0 load manifest finish HashOut={0} LengthOut={1} HashIn={2} LengthIn={3}",
            manifest.HashOut, manifest.LengthOut, manifest.HashIn, manifest.LengthIn));

        byte[]? plain = null;
        Task<byte[]?>? firstCut = null;
        BlobPipeline? road = null;
        while (plain is null)
        {
            road = BlobPipeline.ForLoad(HybridStart.LocalDataFile, manifest.HashOut ?? "");
            // The first code item is cut on the pool as soon as the road has decrypted the blob.
            var firstItem = manifest.MetaItems!.Count > 0 ? manifest.MetaItems[0] : manifest.DataItems!.Count > 0 ? manifest.DataItems[0] : null;
            firstCut = firstItem is null ? null : road?.Decrypt.Work.ContinueWith(
                done => done.IsCompletedSuccessfully && done.Result is { Accepted: true } made ? HybridStart.CutOf(made.Bytes, firstItem) : null,
                CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            yield return launcher.LoadSafeFile(HybridStart.LocalDataFile, null, manifest.HashOut, bytes =>
            {
                // The hash against HashOut proved the bytes; a listed plain length that is off must not make the
                // stored pair unloadable, as long as every item lies inside the real blob.
                if (bytes.Length == 0 || !manifest.ItemsFitIn(bytes.Length))
                    return false;
                if (bytes.Length != manifest.LengthIn)
                    launcher.Log(string.Format(CultureInfo.InvariantCulture, "LoadData plain length {0} differs from LengthIn {1}", bytes.Length, manifest.LengthIn), LogKind.Warning);
                plain = bytes;
                return true;
            }, HybridStart.Unusable.Ask, road);
            if (plain is null)
                yield return launcher.AskUntilRetried(HybridErrors.ReadLocalFile);
        }

        string plainHash = "";
        yield return HybridStart.HashForLog(plain, hash => plainHash = hash);
        launcher.Log(string.Format(CultureInfo.InvariantCulture, "LoadData 1 open file finish length={0} hash={1}", plain.Length, plainHash));
        launcher.SetProcess("Almost done", 0.95f);

        using var stream = new MemoryStream(plain, 0, plain.Length, writable: false, publiclyVisible: true);
        // A cut of the road's blob serves only when the blob loaded is the road's.
        var roadsBlob = road is not null && road.Decrypt.Work.IsCompletedSuccessfully && ReferenceEquals(road.Decrypt.Work.Result?.Bytes, plain);
        var cuts = new HybridStart.ItemCuts { Next = roadsBlob ? firstCut : null, FirstOfNext = manifest.DataItems!.Count > 0 ? manifest.DataItems[0] : null };
        if (manifest.MetaItems!.Count == 0)
            cuts.FirstOfNext = null;
        yield return launcher.DoLoadData(stream, manifest.MetaItems!, LoadMetadataItem, cuts);
        cuts.FirstOfNext = null;
        yield return launcher.DoLoadData(stream, manifest.DataItems!, LoadAssemblyItem, cuts);
    }

    private bool LoadMetadataItem(int index, byte[] bytes)
    {
        MetadataImageResult result;
        try
        {
            result = CodeLoader.LoadMetadataImage(bytes, MetadataImageMode.SuperSet);
        }
        catch (Exception e)
        {
            launcher.Log(string.Format(CultureInfo.InvariantCulture, "LoadData 2 index={0} throws exception: {1} bytes.Length={2}", index, e.Message, bytes.Length));
            result = MetadataImageResult.Failed;
        }
        launcher.Log(string.Format(CultureInfo.InvariantCulture, "LoadData 3 index={0} result={1}", index, result));
        return result is MetadataImageResult.Loaded or MetadataImageResult.AlreadyLoaded;
    }

    private bool LoadAssemblyItem(int index, byte[] bytes)
    {
        try
        {
            CodeLoader.LoadAssembly(bytes);
            launcher.Log(string.Format(CultureInfo.InvariantCulture, "LoadData 4 index={0} success", index));
            return true;
        }
        catch (Exception e)
        {
            launcher.Log(string.Format(CultureInfo.InvariantCulture, "LoadData 5 index={0} failed:\n{1}:{2}\n{3}", index, e.GetType().Name, e.Message, e.StackTrace));
            return false;
        }
    }
}
