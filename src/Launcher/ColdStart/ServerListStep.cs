using System.Collections;
using System.Globalization;
using System.Text;
using Zemba.Engine;

namespace ZembaHybrid;

/// <summary>
/// The server-list query: one run after another until an answer is applied and any upgrade offer is passed. It
/// owns the state of its run; the answer itself is applied by the launcher, whose fields keep what it gives.
/// </summary>
internal sealed class ServerListStep(HybridStart launcher)
{
    private const float FirstRerunPause = 1f;
    private const float LongestRerunPause = 10f;

    // The state of one query run.
    private string url = "";
    private HybridStart.RespondObject? resultObject;
    private bool weakUpgradePass;
    private bool _queryAgain;

    private void ResetRun()
    {
        url = "";
        resultObject = null;
        weakUpgradePass = false;
        _queryAgain = false;
    }

    public IEnumerator Run()
    {
        var pause = FirstRerunPause;
        while (true)
        {
            ResetRun();
            yield return QuerySSO();
            if (!_queryAgain)
                yield break;
            launcher.Log(string.Format(CultureInfo.InvariantCulture, "SSO query again in {0} s", pause));
            yield return new WaitRealSeconds(pause);
            pause = Math.Min(pause + 1, LongestRerunPause);
        }
    }

    private IEnumerator QuerySSO()
    {
        BaseDefine.AppsFlyerTrackingTime = 0;
        Tracker.PostAppsFlyerDataTime("SSOConnectStart", null);
        // Built again for every run, so a key stored by an earlier answer is the one sent.
        launcher.ForgetUrlParam();

        HybridWebDataReader NewTry(int retry, int timeout)
        {
            url = launcher.GetSSOUrl();
            launcher.Log("SSO Connect URL:" + SecretMask.Address(url));
            // The answer is read on the pool when it is long: its size is the server's to choose, within the cap.
            return new HybridWebDataReader(url, "", retry * 2, timeout + 10, checkInput: false)
            {
                MaxLength = HybridWebDataReader.ListingCap,
                ReadBody = body => HybridStart.RespondObject.Parse(Encoding.UTF8.GetString(body)),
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
                    launcher.Log(string.Format(CultureInfo.InvariantCulture, "{0} returns {1} bytes, converted: {2}",
                        SecretMask.Address(url), bytes.Length, SecretMask.Answer(Encoding.UTF8.GetString(bytes))));
                }
                var parsed = read.BodyRead as HybridStart.RespondObject;
                if (parsed is null)
                {
                    launcher.Log("resultObject: null", LogKind.Error);
                    return false;
                }
                resultObject = parsed;
                if (Logger.Available)
                    launcher.Log("resultObject: " + parsed.Print());
            }
            else
            {
                launcher.Log(SecretMask.Address(url) + " returns nothing");
            }
            return launcher.OnSSOResultResponse(resultObject);
        }

        yield return WaitUntilSuccess<HybridWebDataReader>.Run(NewTry, Judge, launcher.StepChooser(HybridErrors.QuerySSO, "ssoGetCBundleUrl?ch=" + RuntimeData.Channel),
            3 * RuntimeData.ServerSSOUrls.Count, -1, 0, 0, -1);

        var answer = resultObject!;
        switch (answer.err)
        {
            case 0:
                break;
            case HttpProtocol.ErrorCreateUserTimeLimit:
                launcher.ShowPrompt("err_17", null, new LauncherButton("leave_game", LauncherButton.Red, true, AppHost.Quit));
                while (true)
                    yield return null;
            case HttpProtocol.ErrorMustUpgrade when answer.c_d_url is { } store:
                // The player must upgrade whatever the address holds; the button only where the device can open it.
                var upgradeButtons = new List<LauncherButton> { new("leave_game", LauncherButton.Red, true, AppHost.Quit) };
                if (HybridStart.IsOpenableAddress(store))
                    upgradeButtons.Add(new LauncherButton("upgrade", LauncherButton.Blue, false, () => AppHost.OpenUrl(store)));
                else
                    launcher.Log("Upgrade demand without an address that can be opened", LogKind.Warning);
                launcher.ShowPrompt("upgrade_msg", null, upgradeButtons.ToArray());
                while (true)
                    yield return null;
            case HttpProtocol.ErrorServerClosed:
                ShowServerClosed(answer.err_t);
                while (true)
                    yield return null;
            default:
                // 203 without a store address, or a code of no meaning here: ask again.
                _queryAgain = true;
                yield break;
        }

        weakUpgradePass = true;
        if (!string.IsNullOrEmpty(answer.c_d_url))
        {
            var store = answer.c_d_url;
            answer.c_d_url = null;
            if (HybridStart.IsOpenableAddress(store))
            {
                weakUpgradePass = false;
                launcher.ShowPrompt("upgrade_msg", null,
                    new LauncherButton("upgrade", LauncherButton.Blue, false, () => AppHost.OpenUrl(store)),
                    new LauncherButton("update_later", LauncherButton.Blue, true, () => weakUpgradePass = true));
            }
            else
            {
                launcher.Log("Upgrade offer without a web address ignored", LogKind.Warning);
            }
        }
        while (!weakUpgradePass)
            yield return null;
    }

    private void ShowServerClosed(int countDown)
    {
        launcher.ShowPrompt("server_closed", countDown, new LauncherButton("leave_game", LauncherButton.Blue, true, () =>
            launcher.ShowPrompt("ask_leave_game", null,
                new LauncherButton("yes", LauncherButton.Red, true, AppHost.Quit),
                // Nothing else can follow while the servers are closed: the notice comes back.
                new LauncherButton("no", LauncherButton.Blue, true, () => ShowServerClosed(countDown)))));
    }
}
