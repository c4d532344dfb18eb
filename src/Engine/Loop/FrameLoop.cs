namespace Zemba.Engine;

/// <summary>One frame: posted work, scene work, starts, updates, routines, late updates, rendering, destroys.</summary>
public static class FrameLoop
{
    /// <summary>Scene loading and other engine work that must run before the frame's updates.</summary>
    public static event Action? BeforeUpdate;

    /// <summary>Raised after the late updates; the host draws here.</summary>
    public static event Action? Render;

    public static void RunFrame(double realSecondsElapsed)
    {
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
    }
}
