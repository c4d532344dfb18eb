using Zemba.Engine;

namespace ABEncrypt;

public static class Defines
{
    public const int HEAD_LENGTH = 34;

    /// <summary>The byte offset at which the first-scene bundle is read.</summary>
    public static ulong Offset;

    static Defines() => EngineRuntime.RegisterResetHook(() => Offset = 0);

    public static bool Enabled => false;
}
