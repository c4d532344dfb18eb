using System.Collections;
using Zemba.Engine;

namespace ZembaHybrid;

public sealed partial class HybridStart
{
    private const int FirstNetworkPromptPolls = 15;
    private const int NetworkPromptPollsGrowth = 10;

    /// <summary>Holds the start-up while the device reports no network; tells the player after a while.</summary>
    public IEnumerator CheckNetwork()
    {
        LauncherPrompt? messageBox = null;
        var uiShowCounter = 0;
        var counterLimit = FirstNetworkPromptPolls;
        while (DeviceInfo.Reachability == NetworkReachability.NotReachable)
        {
            yield return _SMALL_SPAN;
            uiShowCounter++;
            if (messageBox is null && uiShowCounter > counterLimit)
            {
                messageBox = ShowPrompt("connect_not_reachable", null, new LauncherButton("TryAgain", LauncherButton.Blue, true, () =>
                {
                    messageBox = null;
                    uiShowCounter = 0;
                    counterLimit += NetworkPromptPollsGrowth;
                }));
            }
        }
        messageBox?.Close();
    }
}
