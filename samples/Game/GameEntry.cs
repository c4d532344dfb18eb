using Zemba.Engine;

namespace ZembaGame;

/// <summary>
/// The component of the game's first scene "InitialScene". The garden with its shadows fills the window; the
/// game's name and version stand in the sky above it, the effect views in the corners and down the right side,
/// the services' lines along the bottom, and the news, once downloaded, in a message box on the left.
/// </summary>
public sealed class GameEntry : Component
{
    /// <summary>How many entry components have started in this process.</summary>
    public static int Starts { get; private set; }

    static GameEntry() => EngineRuntime.RegisterResetHook(() => Starts = 0);

    protected override void OnStart()
    {
        Starts++;
        var root = UIElements.CreateCanvas("GameCanvas", Owner).Owner;
        Owner.AddComponent<EffectsDemo>().Captions = root;
        ShadowDemo.Build(GameInfo.Version >= 2 ? "#3A7BD5" : "#87CEEB");

        var title = UIElements.CreateText("Title", root, GameInfo.Name, 52);
        title.Color = UIColor.White;
        title.Owner.GetComponent<UIRect>()!.Place(0.5f, 1f, 0, -16, 520, 70);

        var version = UIElements.CreateText("Version", root, "Version " + GameInfo.Version, 32);
        version.Color = UIColor.White;
        version.Owner.GetComponent<UIRect>()!.Place(0.5f, 1f, 0, -88, 520, 44);

        ServicesDemo.Start(this, root);
    }
}
