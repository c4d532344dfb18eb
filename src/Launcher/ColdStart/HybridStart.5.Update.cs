using System.Globalization;
using System.Collections;
using System.Text;
using ChangeList;
using Zemba.Engine;
using ZembaHot;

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

    private string RemotePath(string name) => CurrentRemoteDataRoot + "/" + RuntimeData.HybridID + "/" + name;

    // The root that many places after the manifest's, in turn.
    private string RemotePathFromRoot(int offset, string name) =>
        _remoteDataRoots is { Count: > 0 } roots && _currentRemoteDataRootIndex >= 0
            ? roots[(_currentRemoteDataRootIndex + offset) % roots.Count] + "/" + RuntimeData.HybridID + "/" + name
            : RemotePath(name);

    /// <summary>Ends when the local files are the content server's copy.</summary>
    public IEnumerator UpdateHybridData()
    {
        SetProcess("Checking resource", 0.2f);
        Log("UpdateHybridData 0 RemoteDataRoot=" + string.Join(",", _remoteDataRoots ?? []));

        // Remote manifest: every try moves to the next root and downloads again.
        byte[]? latestManifestData = null;
        HybridManifest? latestManifest = null;
        var manifestUnusable = false;
        HybridFetchAndDecrypt? lastManifestFetch = null;
        var manifestExtend = string.Create(CultureInfo.InvariantCulture, $"{_rdrCount}=={_rdrDesc}=={RuntimeData.HybridID}/m");
        yield return WaitUntilSuccess<HybridFetchAndDecrypt>.Run(
            (retry, timeout) =>
            {
                if (_remoteDataRoots is not { Count: > 0 } roots)
                    return null;
                _currentRemoteDataRootIndex = (_currentRemoteDataRootIndex + 1) % roots.Count;
                var url = RemotePath("m");
                Log("UpdateHybridData 1 manifestUrl=" + url);
                manifestUnusable = false;
                return lastManifestFetch = new HybridFetchAndDecrypt(url, "", -1, retry, timeout) { MaxLength = HybridWebDataReader.ListingCap, ReadsManifest = true };
            },
            fetch =>
            {
                Log(string.Format(CultureInfo.InvariantCulture, "UpdateHybridData 2 latestManifestData.Length={0}", fetch.Downloaded!.Length));
                // Stored only when it can describe a blob: both lists, a plain hash, ranges inside the blob.
                var manifest = fetch.Manifest;
                manifestUnusable = manifest is null || !manifest.IsComplete;
                if (manifestUnusable)
                    return false;
                latestManifestData = fetch.Downloaded;
                latestManifest = manifest;
                return true;
            },
            (error, answer) =>
            {
                // Bytes that arrived but are no usable manifest are reported as the check, not as the read.
                var unusable = manifestUnusable || lastManifestFetch?.Undecryptable == true;
                StepChooser(unusable ? HybridErrors.CheckRemoteManifest : HybridErrors.ReadRemoteManifest,
                    unusable ? "" : manifestExtend)(error, answer);
            });
        if (latestManifest is null || latestManifestData is null)
            yield break;
        Log("UpdateHybridData 3 latestManifest.HashIn=" + latestManifest.HashIn + " latestManifest.HashOut=" + latestManifest.HashOut);

        var localHashOut = LocalManifest?.HashOut ?? NoLocalManifestHash;
        if (latestManifest.HashOut == localHashOut)
        {
            Log("UpdateHybridData finish no need to update LocalManifest.HashOut=" + localHashOut + " latestManifest.HashOut=" + latestManifest.HashOut);
            yield break;
        }
        SetProcess("Checking resource", 0.3f);

        // Patch list.
        string? patchContent = null;
        var patchListUrl = RemotePath("patch/__list");
        Log("UpdateHybridData 4 patchListUrl=" + patchListUrl);
        yield return WaitUntilSuccess<HybridWebDataReader>.Run(
            (retry, timeout) => new HybridWebDataReader(patchListUrl, "", retry, timeout, true) { MaxLength = HybridWebDataReader.ListingCap },
            reader =>
            {
                patchContent = reader.Data is { Length: > 0 } data ? Encoding.UTF8.GetString(data) : null;
                return true;
            },
            // Without a list there is no patch to look for; the whole blob serves as well.
            FallBackToFullDownload(HybridErrors.ReadPatchList, patchListUrl));

        var (patchHashOut, patchLength) = ChoosePatch(patchContent);
        Log(string.Format(CultureInfo.InvariantCulture, "UpdateHybridData 9 patchHashOut={0} patchLength={1}", patchHashOut, patchLength));
        SetProcess("Checking resource", 0.4f);

        byte[]? latestDataBytesOut = null;
        if (patchLength >= 1)
            yield return ApplyPatch(latestManifest, patchHashOut!, patchLength, bytes => latestDataBytesOut = bytes);

        // Full download, when no patch is listed or the patch did not give the listed blob.
        SetProcess("Refreshing resource", 0.65f);
        Log(string.Format(CultureInfo.InvariantCulture, "UpdateHybridData 15 latestDataBytesOut.Length={0}", latestDataBytesOut?.Length ?? -1));
        if (latestDataBytesOut is null)
        {
            // The manifest's root first, then the others in turn: every copy is checked against the manifest's hash.
            var dataUrl = "";
            var blobTries = 0;
            yield return WaitUntilSuccess<HybridWebDataReader>.Run(
                (retry, timeout) =>
                {
                    dataUrl = RemotePathFromRoot(blobTries++, "h");
                    Log("UpdateHybridData 16 latestDataUrl=" + dataUrl);
                    return new HybridWebDataReader(dataUrl, latestManifest.HashOut!, retry, timeout, true) { ExpectedLength = latestManifest.LengthOut };
                },
                reader =>
                {
                    if (reader.Data is not { } data || data.Length != latestManifest.LengthOut)
                        return false;
                    latestDataBytesOut = data;
                    return true;
                },
                (error, answer) => StepChooser(HybridErrors.ReadRemoteBlob, dataUrl)(error, answer));
            Log(string.Format(CultureInfo.InvariantCulture, "UpdateHybridData 17 latestDataBytesOut.Length={0}", latestDataBytesOut?.Length ?? -1));
        }
        if (latestDataBytesOut is null)
            yield break;

        // Manifest first, then the blob, each through a checked temporary file: a crash in between leaves a
        // new manifest beside the old blob, which the next start's preparation finds and repairs.
        SetProcess("Preparing resource", 0.8f);
        Log("UpdateHybridData 18");
        yield return Store(LocalManifestFile, latestManifestData, HybridErrors.SaveManifest);
        BetweenManifestAndBlobForTests?.Invoke();
        // Both roads checked the blob against the manifest's hash already.
        yield return Store(LocalDataFile, latestDataBytesOut, HybridErrors.SaveBlob, latestManifest.HashOut);
        Log("UpdateHybridData 19");
    }

    private (string? HashOut, int Length) ChoosePatch(string? patchContent)
    {
        // Counted only for the log: a long list costs the frame nothing it does not need.
        if (Logger.Available)
            Log(string.Format(CultureInfo.InvariantCulture, "UpdateHybridData 5 patchLines.Length={0}", patchContent is null ? -1 : PatchLines(patchContent).Count()));
        var targetStart = (LocalManifest?.HashOut ?? NoLocalManifestHash) + "@-@" + (LocalManifest?.LengthOut ?? -1).ToString(CultureInfo.InvariantCulture) + "@-@";
        Log("UpdateHybridData 6 targetStart=" + targetStart);
        var found = patchContent is null ? default
            : PatchLines(patchContent).FirstOrDefault(l => patchContent.AsSpan(l.Start, l.Length).StartsWith(targetStart, StringComparison.Ordinal));
        if (found.Length == 0)
            return (null, -1);
        var line = patchContent!.Substring(found.Start, found.Length);
        Log("UpdateHybridData 7 patchLine=" + line);
        var fields = line.Split("@-@");
        // The hash guards the patch's bytes: a line without a real one is unusable, never a patch without a check.
        if (fields.Length < 4 || !IsMD5Text(fields[2])
            || !int.TryParse(fields[3], NumberStyles.None, CultureInfo.InvariantCulture, out var length))
        {
            Log("UpdateHybridData 8");
            return (null, -1);
        }
        Log(string.Format(CultureInfo.InvariantCulture, "UpdateHybridData 7 patchHashOut={0} patchLength={1}", fields[2], length));
        return (fields[2], length);
    }

    // Where the list's non-empty lines lie, split on line feeds and carriage returns, one at a time: the search
    // stops at its line, and only that line becomes a text of its own.
    private static IEnumerable<(int Start, int Length)> PatchLines(string content)
    {
        var start = 0;
        while (start < content.Length)
        {
            var end = content.AsSpan(start).IndexOfAny('\n', '\r');
            var length = end < 0 ? content.Length - start : end;
            if (length > 0)
                yield return (start, length);
            start += length + 1;
        }
    }

    // The form of MD5Helper: 32 upper-case hexadecimal digits.
    private static bool IsMD5Text(string text) =>
        text.Length == 32 && text.All(c => char.IsAsciiDigit(c) || c is >= 'A' and <= 'F');

    // The patch road. A patch that cannot be had, or does not give the listed blob, falls back to the full download.
    private IEnumerator ApplyPatch(HybridManifest latestManifest, string patchHashOut, int patchLength, Action<byte[]> onPatched)
    {
        SetProcess("Applying resource change", 0.45f);
        var localHashOut = LocalManifest?.HashOut ?? NoLocalManifestHash;
        var patchUrl = RemotePath("patch/" + localHashOut);
        Log("UpdateHybridData 10 patchDataUrl=" + patchUrl);
        byte[]? patchData = null;
        HybridFetchAndDecrypt? lastPatchFetch = null;
        // A patch that no root gives, or whose listed bytes do not decrypt, is not needed: the whole blob can be.
        var readFailed = FallBackToFullDownload(HybridErrors.ReadPatch, patchUrl);
        var undecryptable = FallBackToFullDownload(HybridErrors.CheckPatch);
        yield return WaitUntilSuccess<HybridFetchAndDecrypt>.Run(
            (retry, timeout) => lastPatchFetch = new HybridFetchAndDecrypt(patchUrl, patchHashOut, patchLength, retry, timeout),
            fetch =>
            {
                Log(string.Format(CultureInfo.InvariantCulture, "UpdateHybridData 11 patchData.Length1={0}", fetch.Downloaded!.Length));
                patchData = fetch.Plain;
                return true;
            },
            (error, answer) => (lastPatchFetch?.Undecryptable == true ? undecryptable : readFailed)(error, answer));
        if (patchData is null)
            yield break;
        Log(string.Format(CultureInfo.InvariantCulture, "UpdateHybridData 12 patchData.Length2={0}", patchData.Length));
        SetProcess("Applying resource change", 0.5f);
        SetProcess("Applying resource change", 0.55f);

        // The local blob's road starts here and runs on the pool, each stage from the accepted result of the one
        // before it; each operator below takes its stage in turn. It ends with this step, whichever way.
        var road = BlobPipeline.ForPatch(LocalDataFile, localHashOut, patchData, latestManifest.LengthIn, latestManifest.HashOut!, latestManifest.LengthOut);
        try
        {
            byte[]? localDataOut = null;
            yield return LoadSafeFile(LocalDataFile, null, localHashOut, bytes =>
            {
                localDataOut = bytes;
                return bytes.Length > 0;
            }, Unusable.ReportAndGiveUp, road);
            if (localDataOut is null)
            {
                // Changed, unreadable or failing its hash: the whole blob replaces it, as when it is missing.
                Log("UpdateHybridData local blob unusable, full download", LogKind.Error);
                yield break;
            }

            var started = Clock.RealTimeSinceStartupAsDouble;
            byte[]? latestDataBytesIn = null;
            yield return WaitUntilSuccess<HybridDataBSDiffPatcher>.Run(
                // The manifest's plain length caps the result: a patch that claims more is corrupt.
                (retry, timeout) => new HybridDataBSDiffPatcher(localDataOut, patchData, "", retry, timeout, true)
                {
                    MaxResultLength = latestManifest.LengthIn,
                    Ahead = road?.Patch,
                },
                patcher =>
                {
                    if (patcher.Result is not { } result || result.Length != latestManifest.LengthIn)
                        return false;
                    latestDataBytesIn = result;
                    return true;
                },
                FallBackToFullDownload(HybridErrors.ApplyPatch));
            if (latestDataBytesIn is null)
                yield break;
            SetProcess("Applying resource change", 0.6f);
            Log(string.Format(CultureInfo.InvariantCulture, "UpdateHybridData 13 latestDataBytesIn.Length={0}, patch spent {1:F2}ms", latestDataBytesIn.Length, MillisecondsSince(started)));

            started = Clock.RealTimeSinceStartupAsDouble;
            byte[]? latestDataBytesOut = null;
            yield return WaitUntilSuccess<HybridDataCryptor>.Run(
                (retry, timeout) => new HybridDataCryptor(true, latestDataBytesIn, latestManifest.HashOut!, retry, timeout, true) { Ahead = road?.Encrypt },
                cryptor =>
                {
                    if (cryptor.Result is not { } result || result.Length != latestManifest.LengthOut)
                        return false;
                    latestDataBytesOut = result;
                    return true;
                },
                FallBackToFullDownload(HybridErrors.CheckPatchedBlob));
            if (latestDataBytesOut is null)
                yield break;
            Log(string.Format(CultureInfo.InvariantCulture, "Encrypt {0}bytes to {1}bytes {2:F2}ms spent", latestDataBytesIn.Length, latestDataBytesOut.Length, MillisecondsSince(started)));
            Log(string.Format(CultureInfo.InvariantCulture, "UpdateHybridData 14 latestDataBytesOut.Length={0}", latestDataBytesOut.Length));
            onPatched(latestDataBytesOut);
        }
        finally
        {
            road?.Cancel();
        }
    }

    // The batch failed like any other, so it is reported like any other; the whole blob then serves instead.
    private Action<string, Action<bool>> FallBackToFullDownload(string error, string errorExtend = "") => (detail, answer) =>
    {
        Log(error + " " + detail + ", downloading the whole blob", LogKind.Error);
        PostErrorReport(0, HybridDuplicate.GetUserId() ?? "", error, errorExtend);
        answer(true);
    };

    private IEnumerator Store(string path, byte[] data, string error, string? knownHash = null)
    {
        yield return WaitUntilSuccess<HybridDataStore>.Run(
            (retry, timeout) => new HybridDataStore(path, data, retry, timeout) { KnownDataMD5 = knownHash },
            null,
            StepChooser(error));
    }
}
