using System.Diagnostics;

namespace Zemba.Engine;

/// <summary>One frame: posted work, scene work, starts, updates, routines, late updates, rendering, destroys.</summary>
public static class FrameLoop
{
    /// <summary>Scene loading and other engine work that must run before the frame's updates.</summary>
    public static event Action? BeforeUpdate;

    /// <summary>Raised after the late updates; the host draws here.</summary>
    public static event Action? Render;

    // The copies the outermost frame walks; a frame run from inside a frame makes its own.
    private static readonly List<Component> _components = [];
    private static readonly List<Routine> _routines = [];
    private static int _depth;

    // The timestamp at which the running frame began; 0 between frames.
    private static long _frameStarted;

    /// <summary>Wall time since the running frame began; zero between frames.</summary>
    public static TimeSpan TimeInFrame => Volatile.Read(ref _frameStarted) is var started and not 0 ? Stopwatch.GetElapsedTime(started) : TimeSpan.Zero;

    public static void RunFrame(double realSecondsElapsed)
    {
        Volatile.Write(ref _frameStarted, Stopwatch.GetTimestamp());
        MainThread.Bind();
        FrameRecorder.BeginFrame();
        Clock.Advance(realSecondsElapsed);
        MainThread.RunPosted();
        Raise(BeforeUpdate, "before update");

        // Walked over copies, as a component may add or destroy others while it runs; the copies are kept
        // from frame to frame so that a steady frame allocates nothing.
        var outermost = _depth++ == 0;
        var components = outermost ? _components : [];
        var routines = outermost ? _routines : [];
        try
        {
            Snapshot(World.Components, components);
            foreach (var component in components)
            {
                var piece = FrameRecorder.BeginPiece();
                component.RunStart();
                FrameRecorder.EndPiece(piece, "start", component);
            }
            foreach (var component in components)
            {
                var piece = FrameRecorder.BeginPiece();
                component.RunUpdate();
                FrameRecorder.EndPiece(piece, "update", component);
            }

            foreach (var routine in Snapshot(World.Routines, routines))
            {
                var piece = FrameRecorder.BeginPiece();
                routine.Resume();
                FrameRecorder.EndPiece(piece, "resume", routine);
            }
            routines.Clear();
            World.PruneRoutines();

            foreach (var component in Snapshot(World.Components, components))
            {
                var piece = FrameRecorder.BeginPiece();
                component.RunLateUpdate();
                FrameRecorder.EndPiece(piece, "late update", component);
            }
        }
        finally
        {
            // Nothing held past the frame: destroyed components are not kept alive by the copies.
            components.Clear();
            routines.Clear();
            _depth--;
        }

        Raise(Render, "render");
        var destroy = FrameRecorder.BeginPiece();
        World.FlushDestroyed();
        FrameRecorder.EndPiece(destroy, "destroy", null);
        FrameRecorder.EndFrame();
        Volatile.Write(ref _frameStarted, 0);
    }

    private static List<T> Snapshot<T>(IReadOnlyList<T> live, List<T> copy)
    {
        copy.Clear();
        for (var i = 0; i < live.Count; i++)
            copy.Add(live[i]);
        return copy;
    }

    private static void Raise(Action? handlers, string kind)
    {
        if (handlers is null)
            return;
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            var piece = FrameRecorder.BeginPiece();
            try
            {
                handler();
            }
            catch (Exception e)
            {
                EngineConsole.LogException(e);
            }
            FrameRecorder.EndPiece(piece, kind, handler);
        }
    }

    internal static void Reset()
    {
        _depth = 0;
        BeforeUpdate = null;
        Render = null;
        Volatile.Write(ref _frameStarted, 0);
    }
}
