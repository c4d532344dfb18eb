using Zemba.Engine;

namespace ZembaGame;

/// <summary>
/// Shows its camera's screen effects one at a time, each for a few seconds, and names the one showing in the
/// caption and on the console. A camera carries one effect at a time, the one enabled last, so the others stay off.
/// </summary>
public sealed class EffectCycle : Component
{
    /// <summary>Four seconds at sixty frames a second; counted in frames, so a busy machine shows each as many frames.</summary>
    public const int FramesEach = 240;

    private int _frames;
    private int _showing = -1;

    public (CommonRender_ScreenEffect Effect, string Name)[] Effects { get; set; } = [];

    public UIText? Caption { get; set; }

    protected override void OnStart() => Show(0);

    protected override void OnUpdate()
    {
        if (Effects.Length > 0 && ++_frames % FramesEach == 0)
            Show(_frames / FramesEach % Effects.Length);
    }

    private void Show(int index)
    {
        if (index == _showing || index >= Effects.Length)
            return;
        // All off first: turning one off removes the camera's entry, whichever effect made it.
        for (var i = 0; i < Effects.Length; i++)
            Effects[i].Effect.Enabled = false;
        Effects[index].Effect.Enabled = true;
        _showing = index;
        if (Caption is not null)
            Caption.Text = Effects[index].Name;
        EngineConsole.Log("Effect view: " + Effects[index].Name);
    }
}
