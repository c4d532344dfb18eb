/*
 * Checks how text is split into lines and how a line is placed, using a fixed character width in
 * place of a font.
 */
namespace Zemba.Engine.Desktop.Tests;

public sealed class TextLayoutTests
{
    // Every character 10 pixels wide: widths are easy to work out by hand.
    private static float Measure(string text) => text.Length * 10;

    [Fact]
    public void Long_text_breaks_between_words_and_keeps_explicit_breaks()
    {
        // The first two words are 14 characters, 140 wide; adding " sso" would make 180, over the
        // limit of 150.
        var lines = TextLayout.Wrap("[HT-001] query sso failed\nClient error", 150, Measure);

        Assert.Equal(["[HT-001] query", "sso failed", "Client error"], lines);
    }

    [Fact]
    public void Word_longer_than_the_width_stays_whole()
    {
        Assert.Equal(["abcdefghijkl", "x"], TextLayout.Wrap("abcdefghijkl x", 50, Measure));
    }

    /// <summary>
    /// MiddleCenter halves the free space: 100 + (200 - 50) / 2 = 175 and 50 + (60 - 20) / 2 = 70.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.UpperLeft, 100f, 50f)]
    [InlineData(TextAlignment.MiddleCenter, 175f, 70f)]
    [InlineData(TextAlignment.LowerRight, 250f, 90f)]
    public void Single_line_is_placed_by_its_alignment(TextAlignment alignment, float x, float y)
    {
        // Rectangle 100..300 by 50..110; the line is 50 wide and 20 high.
        var line = Assert.Single(TextLayout.Arrange("hello", new ScreenRect(100, 50, 200, 60), 20, alignment, Measure));

        Assert.Equal((x, y), (line.X, line.Y));
    }
}
