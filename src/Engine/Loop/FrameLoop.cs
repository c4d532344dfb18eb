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
        Clock.Advance(realSecondsElapsed);
        MainThread.RunPosted();
        Raise(BeforeUpdate);

        var components = World.Components.ToArray();
        foreach (var component in components)
            component.RunStart();
        foreach (var component in components)
            component.RunUpdate();

        foreach (var routine in World.Routines.ToArray())
            routine.Resume();
        World.PruneRoutines();

        foreach (var component in World.Components.ToArray())
            component.RunLateUpdate();

        Raise(Render);
        World.FlushDestroyed();
    }

    private static void Raise(Action? handlers)
    {
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                EngineConsole.LogException(e);
            }
        }
    }

    internal static void Reset()
    {
        BeforeUpdate = null;
        Render = null;
    }
}
