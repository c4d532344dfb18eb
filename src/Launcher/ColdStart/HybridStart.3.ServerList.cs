using System.Collections;
using System.Globalization;
using System.Text;
using Zemba.Engine;
using ZembaHot.SSOTester;

namespace ZembaHybrid;

public sealed partial class HybridStart
{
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
    public IEnumerator CommunicateWithSSO() => new ServerListStep(this).Run();

    /// <summary>Resets the query text, so that the next run builds it with the auth key stored by then.</summary>
    internal void ForgetUrlParam() => _urlParam = null;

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
    internal static bool IsOpenableAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == StoreScheme);

    // The index in use follows the address queried, so tracking and error events name the right one.
    private static void UseSSOIndex(int index, int count)
    {
        for (var i = 0; i < count && BaseDefine.SSOUrlIndex != index; i++)
            BaseDefine.ChangeSSOPath();
    }
}
