namespace Zemba.Engine.Desktop.Tests;

public sealed class WindowAxisTests
{
    [Theory]
    // A strip along the bottom of a 720-high screen fills the window's last 40 rows; one along the top its first.
    [InlineData(0f, 680f)]
    [InlineData(680f, 0f)]
    [InlineData(300f, 380f)]
    public void Screen_rectangles_land_in_the_window_upside_down(float screenY, float windowTop)
    {
        var window = WindowAxis.ToWindow(new ScreenRect(10, screenY, 200, 40), 720);

        Assert.Equal(new ScreenRect(10, windowTop, 200, 40), window);
    }

    [Fact]
    public void Mouse_over_a_drawn_rectangle_is_inside_it_on_the_screen()
    {
        // A button near the bottom of the screen, drawn in the window's lower rows; the mouse over it hits it.
        var button = new ScreenRect(100, 20, 100, 40);
        var drawn = WindowAxis.ToWindow(button, 720);
        var mouseRow = drawn.Y + drawn.Height / 2;

        Assert.True(button.Contains(150, WindowAxis.ToScreenY(mouseRow, 720)));
        Assert.True(mouseRow > 600);
    }
}
