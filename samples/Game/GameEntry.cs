using Zemba.Engine;

namespace ZembaGame;

/// <summary>
/// The component of the game's first scene "InitialScene". The 3D ground with its shadows fills the window; the
/// game's name and version stand in the sky above it, the effects view and a message box in its upper corners,
/// and the services' lines along the bottom, so that nothing covers the shadows.
/// </summary>
public sealed class GameEntry : Component
{
    /// <summary>How many entry components have started in this process.</summary>
    public static int Starts { get; private set; }

    static GameEntry() => EngineRuntime.RegisterResetHook(() => Starts = 0);

    protected override void OnStart()
    {
        Starts++;
        Owner.AddComponent<EffectsDemo>();
        ShadowDemo.Build(GameInfo.Version >= 2 ? "#3A7BD5" : "#87CEEB");

        var root = UIElements.CreateCanvas("GameCanvas", Owner).Owner;
        var title = UIElements.CreateText("Title", root, GameInfo.Name, 52);
        title.Color = UIColor.White;
        title.Owner.GetComponent<UIRect>()!.Place(0.5f, 1f, 0, -16, 520, 70);

        var version = UIElements.CreateText("Version", root, "Version " + GameInfo.Version, 32);
        version.Color = UIColor.White;
        version.Owner.GetComponent<UIRect>()!.Place(0.5f, 1f, 0, -88, 520, 44);

        ServicesDemo.Start(this, root);
    }
}
