using Zemba.Engine;

/// <summary>The receiver of the replay state that the Java side sends to "game_replay_obj".</summary>
public sealed class GameReplayBehavior : Component
{
    public void ReplayStateCallback(string state) => PlatformUtilies.NotifyReplayState(state);
}
