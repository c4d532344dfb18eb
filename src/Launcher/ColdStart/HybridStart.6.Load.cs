using System.Globalization;
using System.Collections;
using ChangeList;
using Zemba.Engine;
using ZembaHot;

namespace ZembaHybrid;

// The local manifest and code blob read back and the code loaded.
public sealed partial class HybridStart
{
    internal const int ItemAttemptsBeforePrompt = 3;

    private static readonly WaitRealSeconds _itemRetrySpan = new(0.2f);

    internal static string LocalManifestFile => _LOCAL_MANIFEST_PATH ?? "";
    internal static string LocalDataFile => _LOCAL_DATA_PATH ?? "";

    /// <summary>Ends when every metadata image and code assembly of the local blob is loaded.</summary>
    public IEnumerator LoadData() => new LoadStep(this).Run();

    /// <summary>
    /// Cuts each item out of the stream on a pool task and hands it to <paramref name="onDataLoaded"/>. An item
    /// is tried a few times, then the retry box asks before the next tries.
    /// </summary>
    public IEnumerator DoLoadData(MemoryStream ms, IReadOnlyList<HybridManifestItem?> items, Func<int, byte[], bool> onDataLoaded) =>
        DoLoadData(ms, items, onDataLoaded, cuts: null);

    /// <summary>
    /// The cut carried from one list of items to the next: <see cref="Next"/>, the cut of the next list's first
    /// item, started on the pool while the item before it loads.
    /// </summary>
    internal sealed class ItemCuts
    {
        public Task<byte[]?>? Next;

        /// <summary>The first item of the list after the one running.</summary>
        public HybridManifestItem? FirstOfNext;
    }

    internal IEnumerator DoLoadData(MemoryStream ms, IReadOnlyList<HybridManifestItem?> items, Func<int, byte[], bool> onDataLoaded, ItemCuts? cuts)
    {
        // The next item's cut starts on the pool as soon as this one's ends, so the main thread finds it cut once
        // it has loaded this one: one item ahead, never more. Only over a buffer that cuts share without a position.
        var cutsAhead = ms.TryGetBuffer(out _);
        var next = cutsAhead ? cuts?.Next : null;
        if (cuts is not null)
            cuts.Next = null;
        for (var index = 0; index < items.Count; index++)
        {
            var attempts = 0;
            while (true)
            {
                var read = next ?? CutOnPool(ms, items[index], after: null);
                next = null;
                var nextItem = index + 1 < items.Count ? items[index + 1] : cuts?.FirstOfNext;
                var following = cutsAhead && read is not null && nextItem is not null ? CutOnPool(ms, nextItem, after: read) : null;

                if (read is null)
                {
                    yield return _itemRetrySpan;
                }
                else
                {
                    yield return HybridDataOperator.WaitFor(read);
                    if (read.IsCompletedSuccessfully && read.Result is { } bytes && onDataLoaded(index, bytes))
                    {
                        next = following;
                        break;
                    }
                    yield return null;
                }

                if (++attempts >= ItemAttemptsBeforePrompt)
                {
                    attempts = 0;
                    Log(HybridErrors.LoadCodeItem + " index=" + index, LogKind.Error);
                    yield return AskUntilRetried(HybridErrors.LoadCodeItem);
                }
            }
        }
        if (cuts is not null)
            cuts.Next = next;
    }

    // The buffer is made on the pool as well: zeroing a large item takes longer than a frame.
    private static Task<byte[]?>? CutOnPool(MemoryStream ms, HybridManifestItem? item, Task? after)
    {
        if (item is null || !item.FitsIn(ms.Length))
            return null;
        byte[]? Cut()
        {
            if (ms.TryGetBuffer(out var whole))
                return CutOf(whole, item);
            var buffer = new byte[item.Length];
            ms.Position = item.Start;
            return ms.Read(buffer, 0, buffer.Length) == buffer.Length ? buffer : null;
        }
        return after is null ? WorkerPool.Run(Cut) : after.ContinueWith(_ => Cut(), TaskScheduler.Default);
    }

    /// <summary>The item's bytes out of the plain blob; null when they do not lie inside it.</summary>
    internal static byte[]? CutOf(ArraySegment<byte> plain, HybridManifestItem item)
    {
        if (!item.FitsIn(plain.Count))
            return null;
        var buffer = new byte[item.Length];
        Buffer.BlockCopy(plain.Array!, plain.Offset + item.Start, buffer, 0, item.Length);
        return buffer;
    }

    /// <summary>
    /// Reads one local file and decrypts it; ends at once when the file is missing. <paramref name="dataHashOut"/>
    /// is the stored file's MD5, <paramref name="dataHashIn"/> the plain bytes' MD5; none for no check.
    /// </summary>
    public IEnumerator LoadSafeFile(string pathToFile, string? dataHashIn, string? dataHashOut, Func<byte[], bool> onSuccess) =>
        LoadSafeFile(pathToFile, dataHashIn, dataHashOut, onSuccess, Unusable.Ask);

    /// <summary>What a batch that could not read or decrypt the file leads to.</summary>
    internal enum Unusable
    {
        /// <summary>The retry box, until the file can be had.</summary>
        Ask,
        /// <summary>The end, silently: the caller treats the file as missing.</summary>
        GiveUp,
        /// <summary>The end after an error report: the caller has another way to the same bytes.</summary>
        ReportAndGiveUp,
    }

    private Action<string, Action<bool>> UnusableChooser(Unusable unusable, string error) => unusable switch
    {
        Unusable.GiveUp => GiveUp,
        Unusable.ReportAndGiveUp => FallBackToFullDownload(error),
        _ => StepChooser(error),
    };

    /// <param name="road">The file's road on the pool, whose read and decryption the operators take in turn.</param>
    internal IEnumerator LoadSafeFile(string pathToFile, string? dataHashIn, string? dataHashOut, Func<byte[], bool> onSuccess,
        Unusable unusable, BlobPipeline? road = null)
    {
        Log("[LoadSafeFile] 0 pathToFile=" + pathToFile);
        if (!File.Exists(pathToFile))
        {
            Log("[LoadSafeFile] 1");
            yield break;
        }
        Log("[LoadSafeFile] 2");
        var started = Clock.RealTimeSinceStartupAsDouble;
        byte[]? fileBytes = null;
        yield return WaitUntilSuccess<HybridLocalDataReader>.Run(
            (retry, timeout) => new HybridLocalDataReader(pathToFile, dataHashOut ?? "", retry, timeout, true) { Ahead = road?.Read },
            reader =>
            {
                Log("[LoadSafeFile] 3");
                if (reader.Data is not { Length: > 0 } data)
                {
                    Log("[LoadSafeFile] 5");
                    road?.Cancel();
                    return false;
                }
                Log("[LoadSafeFile] 4");
                fileBytes = data;
                return true;
            },
            UnusableChooser(unusable, HybridErrors.ReadLocalFile));
        if (fileBytes is null)
            yield break;

        // A read with a hash to check kept the bytes only when theirs was that one.
        var fileHash = dataHashOut ?? "";
        if (fileHash.Length == 0)
            yield return HashForLog(fileBytes, hash => fileHash = hash);
        Log(string.Format(CultureInfo.InvariantCulture, "[LoadSafeFile] 6 fileBytes length={0} hash={1}", fileBytes.Length, fileHash));
        yield return WaitUntilSuccess<HybridDataCryptor>.Run(
            (retry, timeout) => new HybridDataCryptor(false, fileBytes, dataHashIn ?? "", retry, timeout, true) { Ahead = road?.Decrypt },
            cryptor =>
            {
                Log("[LoadSafeFile] 7");
                if (cryptor.Result is { } plain && onSuccess(plain))
                    return true;
                // The plain bytes are refused: the road goes no further.
                road?.Cancel();
                return false;
            },
            UnusableChooser(unusable, HybridErrors.CheckLocalFile));
        Log(string.Format(CultureInfo.InvariantCulture, "[LoadSafeFile] 8 {0} spent {1:F2}ms", pathToFile, MillisecondsSince(started)));
    }

    /// <summary>
    /// Reads the stored manifest, on the pool from the read to the manifest record; <paramref name="accept"/> judges
    /// the record on the main thread. Only a decryption retried by the main thread reads its record there.
    /// </summary>
    internal IEnumerator LoadStoredManifest(Func<HybridManifest, bool> accept, Unusable unusable)
    {
        var road = BlobPipeline.ForLoad(LocalManifestFile, "", readManifest: true);
        yield return LoadSafeFile(LocalManifestFile, null, null, plain =>
        {
            var manifest = road?.ManifestOf(plain) ?? BinarySerializer.ConvertFromBytes<HybridManifest>(plain);
            return manifest is not null && accept(manifest);
        }, unusable, road);
    }

    // A hash that only a log line shows: taken on the pool, since a large blob takes longer than a frame, and
    // not at all while logging is off.
    internal static IEnumerator HashForLog(byte[] bytes, Action<string> onHash)
    {
        if (!Logger.Available)
            yield break;
        var hash = HybridDataReader.HashOnPoolIfLarge(bytes);
        yield return HybridDataOperator.WaitFor(hash);
        onHash(hash.IsCompletedSuccessfully ? hash.Result : "");
    }

    /// <summary>The file's MD5 text, or <paramref name="defaultResult"/> when it is missing or cannot be read.</summary>
    public static string GetMD5Safe(string path, string defaultResult)
    {
        try
        {
            return File.Exists(path) ? MD5Helper.File2MD5(path) : defaultResult;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return defaultResult;
        }
    }

    private static void GiveUp(string error, Action<bool> answer) => answer(true);

    internal IEnumerator AskUntilRetried(string error)
    {
        var answered = false;
        StepChooser(error)("", _ => answered = true);
        yield return new WaitUntil(() => answered);
    }
}
