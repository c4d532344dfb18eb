using Zemba.Engine;

/// <summary>The component of a toast template; the end of its animation removes it.</summary>
public sealed class ToastUI : Component
{
    public void TweenReverse()
    {
    }

    // Called by the animation's end event.
    private void Destroy() => EngineObject.Destroy(Owner);
}
