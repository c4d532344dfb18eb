using System.Collections;
using System.Globalization;
using System.Text;
using Zemba.Engine;
using ZembaHot.SSOTester;

namespace ZembaHybrid;

public sealed partial class HybridStart
{
    private const float FirstRerunPause = 1f;
    private const float LongestRerunPause = 10f;

    // The scheme of the platform's app store (the engine reports Android).
    private const string StoreScheme = "market";

    /// <summary>The query text of the current run, built with the auth key stored at the run's start.</summary>
    public string UrlParam => _urlParam ??= HttpServerApis.SSOGetServerList();

    /// <summary>The address of the next try: the next passed server-list address, followed by the query.</summary>
    public string GetSSOUrl()
    {
        var addresses = RuntimeData.ServerSSOUrls;
        var index = SSOTesterHttpWebRequest.NextSafeIndex();
        if (index < 0 || index >= addresses.Count)
            return "";
        UseSSOIndex(index, addresses.Count);
        return addresses[index] + UrlParam;
    }

    /// <summary>
    /// Asks the server list who the player is and where the game's files lie; ends once an answer is applied and
    /// any upgrade offer is passed. An answer that asks for a new query starts one after a pause, in this loop.
    /// </summary>
    public IEnumerator CommunicateWithSSO()
    {
        var pause = FirstRerunPause;
        while (true)
        {
            var run = new SSOQueryRun();
            yield return QuerySSO(run);
            if (!run.QueryAgain)
                yield break;
            Log(string.Format(CultureInfo.InvariantCulture, "SSO query again in {0} s", pause));
            yield return new WaitRealSeconds(pause);
            pause = Math.Min(pause + 1, LongestRerunPause);
        }
    }

    private IEnumerator QuerySSO(SSOQueryRun run)
    {
        BaseDefine.AppsFlyerTrackingTime = 0;
        Tracker.PostAppsFlyerDataTime("SSOConnectStart", null);
        // Built again for every run, so a key stored by an earlier answer is the one sent.
        _urlParam = null;

        HybridWebDataReader NewTry(int retry, int timeout)
        {
            run.url = GetSSOUrl();
            Log("SSO Connect URL:" + SecretMask.Address(run.url));
            // The answer is read on the pool when it is long: its size is the server's to choose, within the cap.
            return new HybridWebDataReader(run.url, "", retry * 2, timeout + 10, checkInput: false)
            {
                MaxLength = HybridWebDataReader.ListingCap,
                ReadBody = body => RespondObject.Parse(Encoding.UTF8.GetString(body)),
            };
        }

        bool Judge(HybridWebDataReader read)
        {
            var bytes = read.Data;
            if (bytes is { Length: > 0 })
            {
                // The masked answer and its print cost as much as the answer is long: only for a log that shows them.
                if (Logger.Available)
                {
                    Log(string.Format(CultureInfo.InvariantCulture, "{0} returns {1} bytes, converted: {2}",
                        SecretMask.Address(run.url), bytes.Length, SecretMask.Answer(Encoding.UTF8.GetString(bytes))));
                }
                var parsed = read.BodyRead as RespondObject;
                if (parsed is null)
                {
                    Log("resultObject: null", LogKind.Error);
                    return false;
                }
                run.resultObject = parsed;
                if (Logger.Available)
                    Log("resultObject: " + parsed.Print());
            }
            else
            {
                Log(SecretMask.Address(run.url) + " returns nothing");
            }
            return OnSSOResultResponse(run.resultObject);
        }

        yield return WaitUntilSuccess<HybridWebDataReader>.Run(NewTry, Judge, StepChooser(HybridErrors.QuerySSO, "ssoGetCBundleUrl?ch=" + RuntimeData.Channel),
            3 * RuntimeData.ServerSSOUrls.Count, -1, 0, 0, -1);

        var answer = run.resultObject!;
        switch (answer.err)
        {
            case 0:
                break;
            case HttpProtocol.ErrorCreateUserTimeLimit:
                ShowPrompt("err_17", null, new LauncherButton("leave_game", LauncherButton.Red, true, AppHost.Quit));
                while (true)
                    yield return null;
            case HttpProtocol.ErrorMustUpgrade when answer.c_d_url is { } store:
                // The player must upgrade whatever the address holds; the button only where the device can open it.
                var upgradeButtons = new List<LauncherButton> { new("leave_game", LauncherButton.Red, true, AppHost.Quit) };
                if (IsOpenableAddress(store))
                    upgradeButtons.Add(new LauncherButton("upgrade", LauncherButton.Blue, false, () => AppHost.OpenUrl(store)));
                else
                    Log("Upgrade demand without an address that can be opened", LogKind.Warning);
                ShowPrompt("upgrade_msg", null, upgradeButtons.ToArray());
                while (true)
                    yield return null;
            case HttpProtocol.ErrorServerClosed:
                ShowServerClosed(answer.err_t);
                while (true)
                    yield return null;
            default:
                // 203 without a store address, or a code of no meaning here: ask again.
                run.QueryAgain = true;
                yield break;
        }

        var upgradePassed = true;
        if (!string.IsNullOrEmpty(answer.c_d_url))
        {
            var store = answer.c_d_url;
            answer.c_d_url = null;
            if (IsOpenableAddress(store))
            {
                upgradePassed = false;
                ShowPrompt("upgrade_msg", null,
                    new LauncherButton("upgrade", LauncherButton.Blue, false, () => AppHost.OpenUrl(store)),
                    new LauncherButton("update_later", LauncherButton.Blue, true, () => upgradePassed = true));
            }
            else
            {
                Log("Upgrade offer without a web address ignored", LogKind.Warning);
            }
        }
        while (!upgradePassed)
            yield return null;
    }

    private void ShowServerClosed(int countDown)
    {
        ShowPrompt("server_closed", countDown, new LauncherButton("leave_game", LauncherButton.Blue, true, () =>
            ShowPrompt("ask_leave_game", null,
                new LauncherButton("yes", LauncherButton.Red, true, AppHost.Quit),
                // Nothing else can follow while the servers are closed: the notice comes back.
                new LauncherButton("no", LauncherButton.Blue, true, () => ShowServerClosed(countDown)))));
    }

    /// <summary>Judges one answer and applies a good one; true when the run may stop retrying.</summary>
    public bool OnSSOResultResponse(RespondObject? resultObject)
    {
        if (resultObject is null)
        {
            Log("Server SSO Error resultObject is null ", LogKind.Error);
            return false;
        }
        // A failed answer that does not say leaves the player's consent as it was.
        if (resultObject.succ || resultObject.HasDma)
            DMABridge.IsGdprUser = resultObject.dma;

        if (!resultObject.succ)
        {
            reconnectErrors.Clear();
            reconnectErrors["error"] = resultObject.err.ToString(CultureInfo.InvariantCulture);
            reconnectErrors["uid"] = BaseDefine.GetUserId();
            reconnectErrors["ssoUrlIndex"] = BaseDefine.SSOUrlIndex.ToString(CultureInfo.InvariantCulture);
            reconnectErrors["deviceId"] = BaseDefine.GetDeviceId();
            reconnectErrors["channelName"] = RuntimeData.Channel;
            Tracker.PostAppsFlyerData3("SSOConnectError", reconnectErrors);
            if (resultObject.err is HttpProtocol.ErrorCreateUserTimeLimit or HttpProtocol.ErrorMustUpgrade or HttpProtocol.ErrorServerClosed)
                return true;
            Log(string.Format(CultureInfo.InvariantCulture, "Server SSO Error Code : {0}", resultObject.err), LogKind.Error);
            return false;
        }

        Tracker.PostAppsFlyerDataTime("SSOConnectSuccess", null);
        if (resultObject.open_log)
            CheckReporter();
        if (resultObject.bd_url_list is not { Count: > 0 } roots)
        {
            Log("Server SSO Error bd_url_list is null", LogKind.Error);
            return false;
        }

        BaseDefine.FirstLoadGame = resultObject.crn;
        BaseDefine.SetCDNPath(roots.ToArray());
        BaseDefine.SERVER_GAME_URL = resultObject.s_url ?? "";
        BaseDefine.OpenLOG = resultObject.open_log;
        SetRemoteDataRoots(new List<string>(roots));
        if (text_UserId is not null)
            text_UserId.Text = string.Format(CultureInfo.InvariantCulture, "UserId:{0}", resultObject.uid);
        BaseDefine.SaveAuthKey(resultObject.au_k ?? "", resultObject.uid);
        Tracker.SetUserID(BaseDefine.UserId.ToString(CultureInfo.InvariantCulture));

        if (resultObject.s_h_url is { } notifyUrl)
        {
            BaseDefine.OfflineNotifyUrl = notifyUrl;
            Log("Offline Notification Server Url: " + notifyUrl);
            Preferences.SetString("NotifyUrl", notifyUrl);
            Preferences.SetString("UserId", BaseDefine.UserId.ToString(CultureInfo.InvariantCulture));
            Preferences.SetString("SenderId", ZembaBuild.PackageSettings.Current.PushSenderId);
            Preferences.Save();
        }
        if (resultObject.up_icon is { } uploadUrl)
        {
            BaseDefine.UploadHeaderImageURL = uploadUrl;
            Log("Upload Image Server Url: " + uploadUrl);
        }
        if (resultObject.down_icon is { } downloadUrl)
        {
            BaseDefine.DownloadHeaderImageURL = downloadUrl.EndsWith('/') ? downloadUrl : downloadUrl + "/";
            Log("Download Image Server Url: " + BaseDefine.DownloadHeaderImageURL);
        }
        BaseDefine.Extra0 = resultObject.ext0;

        Log("Get manifest from SSO");
        if (DecodeManifest(resultObject.mf_d) is { } manifest)
            BaseDefine.ManifestFromSSO = manifest;
        else
            Log("Get manifest from SSO failed");

        if (resultObject.crn)
            return true;
        if (Preferences.GetInt("loa_checkPermission", 0) == 0)
        {
            try
            {
                ZembaHot.Utils.ExecutionAndroidApi(Zemba.Platform.Java.JavaClassNames.AppActivity, "checkPermission");
                Preferences.SetInt("loa_checkPermission", 1);
            }
            catch (Exception e)
            {
                EngineConsole.Log("loa_checkPermission exception : " + e.Message);
            }
        }
        return true;
    }

    private static byte[]? DecodeManifest(string? base64)
    {
        if (base64 is null)
            return null;
        try
        {
            return Convert.FromBase64String(base64);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    // Only web addresses and the store's own go to the system; any other would open nothing useful or something unsafe.
    private static bool IsOpenableAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == StoreScheme);

    // The index in use follows the address queried, so tracking and error events name the right one.
    private static void UseSSOIndex(int index, int count)
    {
        for (var i = 0; i < count && BaseDefine.SSOUrlIndex != index; i++)
            BaseDefine.ChangeSSOPath();
    }

    /// <summary>The state of one query run.</summary>
    private sealed class SSOQueryRun
    {
        public string url = "";
        public RespondObject? resultObject;
        public bool QueryAgain;
    }
}
