namespace Zemba.Engine;

/// <summary>On-screen debug labels, for use inside a component's OnGUI.</summary>
public static class DebugGUI
{
    /// <summary>A label on the next line; ignored outside the debug callbacks.</summary>
    public static void Label(string text) => DebugOverlay.Current?.AddLabel(text ?? "");
}
