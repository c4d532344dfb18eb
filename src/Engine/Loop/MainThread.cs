using System.Collections.Concurrent;

namespace Zemba.Engine;

/// <summary>Hands work from pool threads back to the frame loop.</summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> _posted = new();
    private static int _threadId = Environment.CurrentManagedThreadId;

    public static bool IsCurrent => Environment.CurrentManagedThreadId == _threadId;

    /// <summary>Runs the action on the main thread at the start of the next frame.</summary>
    public static void Post(Action action) => _posted.Enqueue(action ?? throw new ArgumentNullException(nameof(action)));

    internal static void Bind() => _threadId = Environment.CurrentManagedThreadId;

    internal static void RunPosted()
    {
        // Only what was posted before this frame began; later posts wait for the next one.
        var count = _posted.Count;
        for (var i = 0; i < count && _posted.TryDequeue(out var action); i++)
        {
            var piece = FrameRecorder.BeginPiece();
            try
            {
                action();
            }
            catch (Exception e)
            {
                EngineConsole.LogException(e);
            }
            FrameRecorder.EndPiece(piece, "posted", action);
        }
    }

    internal static void Reset()
    {
        _posted.Clear();
        Bind();
    }
}
