/*
 * Holds the quit flag and the requested addresses until Reset. The address list is guarded by a
 * lock and handed out as a copy, so a caller's list does not change with later requests.
 */
namespace Zemba.Engine;

/// <summary>Quitting and opening addresses: recorded here; the desktop host acts on them.</summary>
public static class AppHost
{
    private static readonly List<string> _openedUrls = [];
    private static readonly Lock _gate = new();

    public static bool QuitRequested { get; private set; }

    public static event Action? Quitting;

    public static IReadOnlyList<string> OpenedUrls
    {
        get
        {
            lock (_gate)
                return _openedUrls.ToArray();
        }
    }

    public static void Quit()
    {
        if (QuitRequested)
            return;
        // Set before the event, so a handler that calls Quit again returns at once.
        QuitRequested = true;
        Quitting?.Invoke();
    }

    public static void OpenUrl(string url)
    {
        lock (_gate)
            _openedUrls.Add(url);
        EngineConsole.Log($"Open address: {url}");
    }

    internal static void Reset()
    {
        QuitRequested = false;
        Quitting = null;
        lock (_gate)
            _openedUrls.Clear();
    }
}
