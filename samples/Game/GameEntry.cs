using Zemba.Engine;

namespace ZembaGame;

/// <summary>
/// The component of the game's first scene "InitialScene": it draws the game's name, its version and a small
/// garden of shapes, so a person sees at once which version the launcher loaded.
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
        var canvas = UIElements.CreateCanvas("GameCanvas", Owner);
        var root = canvas.Owner;

        ShadowDemo.Build(GameInfo.Version >= 2 ? "#3A7BD5" : "#87CEEB");

        var ground = UIElements.CreateImage("Ground", root);
        ground.Color = UIColor.FromHex("#4CAF50");
        ground.Owner.GetComponent<UIRect>()!.Place(0.5f, 0f, 0, 110, 1280, 220);

        var sun = UIElements.CreateImage("Sun", root);
        sun.Color = UIColor.FromHex("#FFD54F");
        sun.Owner.GetComponent<UIRect>()!.Place(1f, 1f, -160, -140, 140, 140);

        for (var i = 0; i < 2 + GameInfo.Version; i++)
        {
            var flower = UIElements.CreateImage("Flower" + i, root);
            flower.Color = UIColor.FromHex(i % 2 == 0 ? "#E91E63" : "#FF9800");
            flower.Owner.GetComponent<UIRect>()!.Place(0f, 0f, 180 + i * 220, 250, 70, 70);
        }

        var title = UIElements.CreateText("Title", root, GameInfo.Name, 64);
        title.Color = UIColor.White;
        title.Owner.GetComponent<UIRect>()!.Place(0.5f, 0.5f, 0, 120, 900, 90);

        var version = UIElements.CreateText("Version", root, "Version " + GameInfo.Version, 36);
        version.Color = UIColor.White;
        version.Owner.GetComponent<UIRect>()!.Place(0.5f, 0.5f, 0, 40, 600, 50);

        ServicesDemo.Start(this, root);
    }
}
