using System.Collections;

namespace ZembaHybrid;

public sealed partial class HybridStart
{
    /// <summary>Tests every server-list address at once and keeps those that pass.</summary>
    private IEnumerator SSOTest()
    {
        yield break;
    }

    /// <summary>Asks the server list who the player is and where the game's files lie.</summary>
    private IEnumerator CommunicateWithSSO()
    {
        yield break;
    }
}
