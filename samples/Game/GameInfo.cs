namespace ZembaGame;

/// <summary>What the player sees of this build of the game.</summary>
public static class GameInfo
{
    public const string Name = "Zemba Garden";

#if GAME_V2
    public const int Version = 2;
#else
    public const int Version = 1;
#endif

    public static string Title => $"{Name} v{Version}";
}
