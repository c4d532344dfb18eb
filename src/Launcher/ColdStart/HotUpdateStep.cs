using System.Globalization;
using System.Collections;
using System.Text;
using Zemba.Engine;

namespace ZembaHybrid;

/// <summary>The content-server roots that the server-list answer gave, as the update gets them.</summary>
/// <param name="Index">The root of the last manifest try before this update; -1 before the first.</param>
internal sealed record ContentRoots(IReadOnlyList<string>? Roots, int Count, string Desc, int Index);

/// <summary>
/// The update of the local manifest and blob to the content server's copy, by a patch or a full download. It
/// owns the run's state; the launcher gives it the roots and the local manifest, and it hands back the root
/// that delivered the manifest.
/// </summary>
internal sealed class HotUpdateStep(HybridStart launcher, ContentRoots roots, HybridManifest? localManifest, Action<int> onRootChosen)
{
    private int _rootIndex = roots.Index;

    // The run's state, each set once its step has accepted it.
    private byte[]? _latestManifestData;
    private HybridManifest? _latestManifest;
    private bool _manifestUnusable;
    private HybridFetchAndDecrypt? _lastManifestFetch;
    private string? _patchContent;
    private byte[]? _patchData;
    private HybridFetchAndDecrypt? _lastPatchFetch;
    private byte[]? _localDataOut;
    private byte[]? _latestDataBytesIn;
    private byte[]? _latestDataBytesOut;
    private string _dataUrl = "";
    private int _blobTries;

    private void SetProcess(string text, float process) => launcher.SetProcess(text, process);

    private void Log(string text, LogKind kind = LogKind.Log) => launcher.Log(text, kind);

    private string CurrentRemoteDataRoot =>
        roots.Roots is { Count: > 0 } list && _rootIndex >= 0 ? list[_rootIndex % list.Count] : "";

    private string RemotePath(string name) => CurrentRemoteDataRoot + "/" + RuntimeData.HybridID + "/" + name;

    // The root that many places after the manifest's, in turn.
    private string RemotePathFromRoot(int offset, string name) =>
        roots.Roots is { Count: > 0 } list && _rootIndex >= 0
            ? list[(_rootIndex + offset) % list.Count] + "/" + RuntimeData.HybridID + "/" + name
            : RemotePath(name);

    // The stored blob's road on the pool, from the moment an update is known to be needed until this step ends.
    private BlobPipeline? _road;
    private TaskCompletionSource<byte[]?>? _patchSource;

    /// <summary>Ends when the local files are the content server's copy.</summary>
    public IEnumerator Run()
    {
        try
        {
            yield return Update();
        }
        finally
        {
            EndRoad();
        }
    }

    // The stored blob needs no patch to be read, checked and decrypted, so that starts as soon as the manifests
    // differ, while the patch list and the patch are fetched; the patch stage waits for the patch.
    private void StartRoad(HybridManifest latest, string localHashOut)
    {
        _patchSource = new TaskCompletionSource<byte[]?>(TaskCreationOptions.RunContinuationsAsynchronously);
        _road = BlobPipeline.ForPatch(HybridStart.LocalDataFile, localHashOut, _patchSource.Task, latest.LengthIn, latest.HashOut!, latest.LengthOut);
    }

    private void EndRoad()
    {
        _patchSource?.TrySetResult(null);
        _road?.Cancel();
    }

    private IEnumerator Update()
    {
        SetProcess("Checking resource", 0.2f);
        Log("UpdateHybridData 0 RemoteDataRoot=" + string.Join(",", roots.Roots ?? []));

        // Remote manifest: every try moves to the next root and downloads again.
        var manifestExtend = string.Create(CultureInfo.InvariantCulture, $"{roots.Count}=={roots.Desc}=={RuntimeData.HybridID}/m");
        yield return WaitUntilSuccess<HybridFetchAndDecrypt>.Run(
            (retry, timeout) =>
            {
                if (roots.Roots is not { Count: > 0 } list)
                    return null;
                _rootIndex = (_rootIndex + 1) % list.Count;
                onRootChosen(_rootIndex);
                var url = RemotePath("m");
                Log("UpdateHybridData 1 manifestUrl=" + url);
                _manifestUnusable = false;
                return _lastManifestFetch = new HybridFetchAndDecrypt(url, "", -1, retry, timeout) { MaxLength = HybridWebDataReader.ListingCap, ReadsManifest = true };
            },
            fetch =>
            {
                Log(string.Format(CultureInfo.InvariantCulture, "UpdateHybridData 2 latestManifestData.Length={0}", fetch.Downloaded!.Length));
                // Stored only when it can describe a blob: both lists, a plain hash, ranges inside the blob.
                var manifest = fetch.Manifest;
                _manifestUnusable = manifest is null || !manifest.IsComplete;
                if (_manifestUnusable)
                    return false;
                _latestManifestData = fetch.Downloaded;
                _latestManifest = manifest;
                return true;
            },
            (error, answer) =>
            {
                // Bytes that arrived but are no usable manifest are reported as the check, not as the read.
                var unusable = _manifestUnusable || _lastManifestFetch?.Undecryptable == true;
                launcher.StepChooser(unusable ? HybridErrors.CheckRemoteManifest : HybridErrors.ReadRemoteManifest,
                    unusable ? "" : manifestExtend)(error, answer);
            });
        if (_latestManifest is null || _latestManifestData is null)
            yield break;
        Log("UpdateHybridData 3 latestManifest.HashIn=" + _latestManifest.HashIn + " latestManifest.HashOut=" + _latestManifest.HashOut);

        var localHashOut = localManifest?.HashOut ?? HybridStart.NoLocalManifestHash;
        if (_latestManifest.HashOut == localHashOut)
        {
            Log("UpdateHybridData finish no need to update LocalManifest.HashOut=" + localHashOut + " latestManifest.HashOut=" + _latestManifest.HashOut);
            yield break;
        }
        SetProcess("Checking resource", 0.3f);
        StartRoad(_latestManifest, localHashOut);

        // Patch list.
        var patchListUrl = RemotePath("patch/__list");
        Log("UpdateHybridData 4 patchListUrl=" + patchListUrl);
        yield return WaitUntilSuccess<HybridWebDataReader>.Run(
            (retry, timeout) => new HybridWebDataReader(patchListUrl, "", retry, timeout, true) { MaxLength = HybridWebDataReader.ListingCap },
            reader =>
            {
                _patchContent = reader.Data is { Length: > 0 } data ? Encoding.UTF8.GetString(data) : null;
                return true;
            },
            // Without a list there is no patch to look for; the whole blob serves as well.
            launcher.FallBackToFullDownload(HybridErrors.ReadPatchList, patchListUrl));

        var (patchHashOut, patchLength) = ChoosePatch(_patchContent);
        Log(string.Format(CultureInfo.InvariantCulture, "UpdateHybridData 9 patchHashOut={0} patchLength={1}", patchHashOut, patchLength));
        SetProcess("Checking resource", 0.4f);

        if (patchLength >= 1)
            yield return ApplyPatch(_latestManifest, patchHashOut!, patchLength);
        else
            EndRoad();

        // Full download, when no patch is listed or the patch did not give the listed blob.
        SetProcess("Refreshing resource", 0.65f);
        Log(string.Format(CultureInfo.InvariantCulture, "UpdateHybridData 15 latestDataBytesOut.Length={0}", _latestDataBytesOut?.Length ?? -1));
        if (_latestDataBytesOut is null)
        {
            // The manifest's root first, then the others in turn: every copy is checked against the manifest's hash.
            yield return WaitUntilSuccess<HybridWebDataReader>.Run(
                (retry, timeout) =>
                {
                    _dataUrl = RemotePathFromRoot(_blobTries++, "h");
                    Log("UpdateHybridData 16 latestDataUrl=" + _dataUrl);
                    return new HybridWebDataReader(_dataUrl, _latestManifest.HashOut!, retry, timeout, true) { ExpectedLength = _latestManifest.LengthOut };
                },
                reader =>
                {
                    if (reader.Data is not { } data || data.Length != _latestManifest.LengthOut)
                        return false;
                    _latestDataBytesOut = data;
                    return true;
                },
                (error, answer) => launcher.StepChooser(HybridErrors.ReadRemoteBlob, _dataUrl)(error, answer));
            Log(string.Format(CultureInfo.InvariantCulture, "UpdateHybridData 17 latestDataBytesOut.Length={0}", _latestDataBytesOut?.Length ?? -1));
        }
        if (_latestDataBytesOut is null)
            yield break;

        // Manifest first, then the blob, each through a checked temporary file: a crash in between leaves a
        // new manifest beside the old blob, which the next start's preparation finds and repairs.
        SetProcess("Preparing resource", 0.8f);
        Log("UpdateHybridData 18");
        yield return Store(HybridStart.LocalManifestFile, _latestManifestData, HybridErrors.SaveManifest);
        HybridStart.BetweenManifestAndBlobForTests?.Invoke();
        // Both roads checked the blob against the manifest's hash already.
        yield return Store(HybridStart.LocalDataFile, _latestDataBytesOut, HybridErrors.SaveBlob, _latestManifest.HashOut);
        Log("UpdateHybridData 19");
    }

    private (string? HashOut, int Length) ChoosePatch(string? content)
    {
        // Counted only for the log: a long list costs the frame nothing it does not need.
        if (Logger.Available)
            Log(string.Format(CultureInfo.InvariantCulture, "UpdateHybridData 5 patchLines.Length={0}", content is null ? -1 : PatchLines(content).Count()));
        var targetStart = (localManifest?.HashOut ?? HybridStart.NoLocalManifestHash) + "@-@" + (localManifest?.LengthOut ?? -1).ToString(CultureInfo.InvariantCulture) + "@-@";
        Log("UpdateHybridData 6 targetStart=" + targetStart);
        var found = content is null ? default
            : PatchLines(content).FirstOrDefault(l => content.AsSpan(l.Start, l.Length).StartsWith(targetStart, StringComparison.Ordinal));
        if (found.Length == 0)
            return (null, -1);
        var line = content!.Substring(found.Start, found.Length);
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
    private IEnumerator ApplyPatch(HybridManifest latestManifest, string patchHashOut, int patchLength)
    {
        SetProcess("Applying resource change", 0.45f);
        var localHashOut = localManifest?.HashOut ?? HybridStart.NoLocalManifestHash;
        // The stored blob's road is under way; each operator below takes its stage in turn, and the patch stage
        // starts once the patch has come. The road ends with this step, whichever way.
        var road = _road;
        try
        {
            var patchUrl = RemotePath("patch/" + localHashOut);
            Log("UpdateHybridData 10 patchDataUrl=" + patchUrl);
            // A patch that no root gives, or whose listed bytes do not decrypt, is not needed: the whole blob can be.
            var readFailed = launcher.FallBackToFullDownload(HybridErrors.ReadPatch, patchUrl);
            var undecryptable = launcher.FallBackToFullDownload(HybridErrors.CheckPatch);
            yield return WaitUntilSuccess<HybridFetchAndDecrypt>.Run(
                (retry, timeout) => _lastPatchFetch = new HybridFetchAndDecrypt(patchUrl, patchHashOut, patchLength, retry, timeout),
                fetch =>
                {
                    Log(string.Format(CultureInfo.InvariantCulture, "UpdateHybridData 11 patchData.Length1={0}", fetch.Downloaded!.Length));
                    _patchData = fetch.Plain;
                    return true;
                },
                (error, answer) => (_lastPatchFetch?.Undecryptable == true ? undecryptable : readFailed)(error, answer));
            if (_patchData is null)
                yield break;
            _patchSource?.TrySetResult(_patchData);
            Log(string.Format(CultureInfo.InvariantCulture, "UpdateHybridData 12 patchData.Length2={0}", _patchData.Length));
            SetProcess("Applying resource change", 0.5f);
            SetProcess("Applying resource change", 0.55f);

            yield return launcher.LoadSafeFile(HybridStart.LocalDataFile, null, localHashOut, bytes =>
            {
                _localDataOut = bytes;
                return bytes.Length > 0;
            }, HybridStart.Unusable.ReportAndGiveUp, road);
            if (_localDataOut is null)
            {
                // Changed, unreadable or failing its hash: the whole blob replaces it, as when it is missing.
                Log("UpdateHybridData local blob unusable, full download", LogKind.Error);
                yield break;
            }

            var started = Clock.RealTimeSinceStartupAsDouble;
            yield return WaitUntilSuccess<HybridDataBSDiffPatcher>.Run(
                // The manifest's plain length caps the result: a patch that claims more is corrupt.
                (retry, timeout) => new HybridDataBSDiffPatcher(_localDataOut, _patchData, "", retry, timeout, true)
                {
                    MaxResultLength = latestManifest.LengthIn,
                    Ahead = road?.Patch,
                },
                patcher =>
                {
                    if (patcher.Result is not { } result || result.Length != latestManifest.LengthIn)
                        return false;
                    _latestDataBytesIn = result;
                    return true;
                },
                launcher.FallBackToFullDownload(HybridErrors.ApplyPatch));
            if (_latestDataBytesIn is null)
                yield break;
            SetProcess("Applying resource change", 0.6f);
            Log(string.Format(CultureInfo.InvariantCulture, "UpdateHybridData 13 latestDataBytesIn.Length={0}, patch spent {1:F2}ms", _latestDataBytesIn.Length, HybridStart.MillisecondsSince(started)));

            started = Clock.RealTimeSinceStartupAsDouble;
            yield return WaitUntilSuccess<HybridDataCryptor>.Run(
                (retry, timeout) => new HybridDataCryptor(true, _latestDataBytesIn, latestManifest.HashOut!, retry, timeout, true) { Ahead = road?.Encrypt },
                cryptor =>
                {
                    if (cryptor.Result is not { } result || result.Length != latestManifest.LengthOut)
                        return false;
                    _latestDataBytesOut = result;
                    return true;
                },
                launcher.FallBackToFullDownload(HybridErrors.CheckPatchedBlob));
            if (_latestDataBytesOut is null)
                yield break;
            Log(string.Format(CultureInfo.InvariantCulture, "Encrypt {0}bytes to {1}bytes {2:F2}ms spent", _latestDataBytesIn.Length, _latestDataBytesOut.Length, HybridStart.MillisecondsSince(started)));
            Log(string.Format(CultureInfo.InvariantCulture, "UpdateHybridData 14 latestDataBytesOut.Length={0}", _latestDataBytesOut.Length));
        }
        finally
        {
            EndRoad();
        }
    }

    private IEnumerator Store(string path, byte[] data, string error, string? knownHash = null)
    {
        yield return WaitUntilSuccess<HybridDataStore>.Run(
            (retry, timeout) => new HybridDataStore(path, data, retry, timeout) { KnownDataMD5 = knownHash },
            null,
            launcher.StepChooser(error));
    }
}
