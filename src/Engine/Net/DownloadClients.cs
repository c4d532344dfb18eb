namespace Zemba.Engine;

/// <summary>Makes the download clients the system uses: HTTP ones unless a test has put a factory of its own in place.</summary>
public static class DownloadClients
{
    private static Func<IDownloadClient>? _factory;

    static DownloadClients() => EngineRuntime.RegisterResetHook(() => Volatile.Write(ref _factory, null));

    public static IDownloadClient Create() => Volatile.Read(ref _factory)?.Invoke() ?? new HttpDownloadClient();

    public static void Use(Func<IDownloadClient> factory) => Volatile.Write(ref _factory, factory ?? throw new ArgumentNullException(nameof(factory)));
}
