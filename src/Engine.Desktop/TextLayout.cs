namespace Zemba.Engine.Desktop;

// Inside the namespace, so System.Numerics wins over any engine type of the same name.
using System.Numerics;

/// <summary>
/// Breaks a label's text into lines that fit its rectangle and places them by its alignment, in window pixels:
/// y down from the window's top-left corner, as the drawing library takes them.
/// </summary>
internal static class TextLayout
{
    public readonly record struct Line(string Text, float X, float Y);

    /// <param name="measure">Width of a one-line text at the given size, in pixels.</param>
    public static IReadOnlyList<Line> Arrange(string text, ScreenRect rect, float fontSize, TextAlignment alignment, Func<string, float> measure)
    {
        var lineHeight = fontSize * 1.2f;
        var lines = Wrap(text, rect.Width, measure);
        var blockHeight = lines.Count * lineHeight - (lineHeight - fontSize);
        var top = alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => rect.Y,
            TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => rect.Y + rect.Height - blockHeight,
            _ => rect.Y + (rect.Height - blockHeight) / 2,
        };
        var placed = new List<Line>(lines.Count);
        for (var i = 0; i < lines.Count; i++)
        {
            var width = measure(lines[i]);
            var x = alignment switch
            {
                TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => rect.X,
                TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => rect.Right - width,
                _ => rect.X + (rect.Width - width) / 2,
            };
            placed.Add(new Line(lines[i], MathF.Round(x), MathF.Round(top + i * lineHeight)));
        }
        return placed;
    }

    /// <summary>Keeps explicit line breaks and breaks longer lines between words; a single word too long stays whole.</summary>
    public static IReadOnlyList<string> Wrap(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            var current = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && measure(candidate) > maxWidth)
                {
                    lines.Add(current);
                    current = word;
                }
                else
                {
                    current = candidate;
                }
            }
            lines.Add(current);
        }
        return lines;
    }

    public static Vector2 Position(Line line) => new(line.X, line.Y);
}
