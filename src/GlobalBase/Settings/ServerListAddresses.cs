using Zemba.Engine;

namespace ZembaHot.Config;

/// <summary>Where the run-time settings and the testers read the package's server-list addresses.</summary>
internal static class ServerListAddresses
{
    private static Func<string[]?> _read = Default;

    static ServerListAddresses() => EngineRuntime.RegisterResetHook(() => _read = Default);

    public static string[] Current => _read() ?? [];

    /// <summary>For tests: reads the addresses from elsewhere until the next engine reset.</summary>
    internal static void Use(Func<string[]?> read) => _read = read;

    private static string[]? Default() => [.. RuntimeData.ServerSSOUrls];
}
