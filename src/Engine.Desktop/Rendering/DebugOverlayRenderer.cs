using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Zemba.Engine.Desktop;

/// <summary>Draws the frame's debug lines and labels over the scene, in the window's own 2D drawing.</summary>
internal static class DebugOverlayRenderer
{
    private const int LabelSize = 20;
    private const int Margin = 8;

    public static void Draw(DebugDrawList list, int screenHeight)
    {
        if (list.HasCamera)
        {
            foreach (var line in list.Lines)
                DrawLine(list, line, screenHeight);
        }
        var y = Margin;
        foreach (var label in list.Labels)
        {
            // A dark copy under the text keeps it readable on any scene.
            Raylib.DrawText(label, Margin + 1, y + 1, LabelSize, new RlColor(0, 0, 0, 200));
            Raylib.DrawText(label, Margin, y, LabelSize, new RlColor(255, 255, 255, 255));
            y += LabelSize + 4;
        }
    }

    private static void DrawLine(DebugDrawList list, GizmoLine line, int screenHeight)
    {
        var a = list.ViewProjection * new Vector4(line.From, 1);
        var b = list.ViewProjection * new Vector4(line.To, 1);
        // Cut the segment at the near plane, where w would reach zero and the projection flip.
        const float Near = 1e-4f;
        if (a.W < Near && b.W < Near)
            return;
        if (a.W < Near)
            a = Lerp(a, b, (Near - a.W) / (b.W - a.W));
        else if (b.W < Near)
            b = Lerp(b, a, (Near - b.W) / (a.W - b.W));
        var color = new RlColor(GlRenderDevice.ToByte(line.Color.R), GlRenderDevice.ToByte(line.Color.G), GlRenderDevice.ToByte(line.Color.B), GlRenderDevice.ToByte(line.Color.A));
        Raylib.DrawLineV(ToScreen(list, a, screenHeight), ToScreen(list, b, screenHeight), color);
    }

    private static System.Numerics.Vector2 ToScreen(DebugDrawList list, Vector4 clip, int screenHeight)
    {
        var rect = list.PixelRect;
        var x = rect.X + (clip.X / clip.W * 0.5f + 0.5f) * rect.Width;
        var y = rect.Y + (clip.Y / clip.W * 0.5f + 0.5f) * rect.Height;
        // The window's 2D drawing counts rows from the top.
        return new System.Numerics.Vector2(x, screenHeight - y);
    }

    private static Vector4 Lerp(Vector4 a, Vector4 b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t);
}
