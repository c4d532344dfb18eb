using System.Collections;
using Zemba.Engine;
using ZembaHot.SSOTester;

namespace ZembaHybrid;

public sealed partial class HybridStart
{
    private const int RoundsPerSet = 3;

    /// <summary>Probes every server-list address at once, round after round, until one passes.</summary>
    public IEnumerator SSOTest()
    {
        var testCount = RoundsPerSet;
        yield return _GENERAL_SPAN;
        while (true)
        {
            SSOTesterHttpWebRequest.Init(RuntimeData.ServerSSOUrls.ToArray());
            yield return _GENERAL_SPAN;
            SSOTesterHttpWebRequest.TestUrls();
            while (!SSOTesterHttpWebRequest.AllFinished && !SSOTesterHttpWebRequest.AnyPassed)
                yield return null;

            testCount--;
            if (SSOTesterHttpWebRequest.AnyPassed)
                yield break;
            if (testCount > 0)
            {
                yield return _GENERAL_SPAN;
                continue;
            }

            Tracker.PostAppsFlyerData2("SSOConnectFailed", ConnectFailTracking());
            var chooseFinish = false;
            ShowPrompt("connect_fail", null,
                new LauncherButton("TryAgain", LauncherButton.Blue, true, () =>
                {
                    Tracker.PostAppsFlyerData2("SSOConnectFailed_Retry", ConnectFailTracking());
                    chooseFinish = true;
                }),
                new LauncherButton("leave_game", LauncherButton.Red, true, () =>
                {
                    Tracker.PostAppsFlyerData2("SSOConnectFailed_LeaveGame", ConnectFailTracking());
                    AppHost.Quit();
                }));
            while (!chooseFinish)
                yield return null;
            testCount = RoundsPerSet;
            yield return _GENERAL_SPAN;
        }
    }

    private static string ConnectFailTracking() => "uid," + BaseDefine.GetUserId() + ",deviceId," + BaseDefine.GetDeviceId();
}
