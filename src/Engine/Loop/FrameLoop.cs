using System.Diagnostics;

namespace Zemba.Engine;

/// <summary>One frame: posted work, scene work, starts, updates, routines, late updates, rendering, destroys.</summary>
public static class FrameLoop
{
    /// <summary>Scene loading and other engine work that must run before the frame's updates.</summary>
    public static event Action? BeforeUpdate;

    /// <summary>Raised after the late updates; the host draws here.</summary>
    public static event Action? Render;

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

        var components = World.Components.ToArray();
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

        foreach (var routine in World.Routines.ToArray())
        {
            var piece = FrameRecorder.BeginPiece();
            routine.Resume();
            FrameRecorder.EndPiece(piece, "resume", routine);
        }
        World.PruneRoutines();

        foreach (var component in World.Components.ToArray())
        {
            var piece = FrameRecorder.BeginPiece();
            component.RunLateUpdate();
            FrameRecorder.EndPiece(piece, "late update", component);
        }

        Raise(Render, "render");
        var destroy = FrameRecorder.BeginPiece();
        World.FlushDestroyed();
        FrameRecorder.EndPiece(destroy, "destroy", null);
        FrameRecorder.EndFrame();
        Volatile.Write(ref _frameStarted, 0);
    }

    private static void Raise(Action? handlers, string kind)
    {
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            var piece = FrameRecorder.BeginPiece();
            try
            {
                ((Action)handler)();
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
        BeforeUpdate = null;
        Render = null;
        Volatile.Write(ref _frameStarted, 0);
    }
}
