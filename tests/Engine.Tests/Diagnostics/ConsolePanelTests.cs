/*
 * Checks the on-screen console: log entries go through EngineConsole to a ConsolePanel, which
 * keeps a limited number of lines and shows a window of them. Most panel tests build the panel
 * from a template, log, and step a frame before reading ShownText, since the display is brought up
 * to date by the frame. ConsoleLineBuffer is also tested alone for splitting, marking, cutting and
 * dropping lines.
 */
namespace Zemba.Engine.Tests.Diagnostics;

[Collection("Engine")]
public sealed class ConsolePanelTests
{
    /// <summary>
    /// Three lines are visible and five are kept, so the panel can scroll back by at most two
    /// lines.
    /// </summary>
    private const string Template = """
        { "name": "Reporter",
          "components": [ { "type": "Zemba.Engine.ConsolePanel", "values": { "VisibleLines": 3, "KeptLines": 5 } } ] }
        """;

    public ConsolePanelTests() => EngineRuntime.ResetForTests();

    private static ConsolePanel CreatePanel() =>
        ObjectTemplate.FromJson("Reporter", Template).Instantiate().GetComponent<ConsolePanel>()!;

    [Fact]
    public void Panel_from_its_template_shows_the_newest_lines_at_the_bottom()
    {
        EngineConsole.Log("before the panel");
        var panel = CreatePanel();
        for (var i = 1; i <= 4; i++)
            EngineConsole.Log($"line {i}");

        TestFrames.Step();

        Assert.Equal("line 2\nline 3\nline 4", panel.ShownText);
        Assert.Contains("line 2\nline 3\nline 4", UIQuery.VisibleTexts());
    }

    [Fact]
    public void Lines_logged_on_other_threads_show_on_the_next_frame()
    {
        var panel = CreatePanel();

        var threads = Enumerable.Range(0, 4).Select(i => new Thread(() => EngineConsole.LogWarning($"pool {i}"))).ToArray();
        foreach (var thread in threads)
            thread.Start();
        // Joining first ensures that all four entries are logged before the frame. Their order
        // depends on the threads, so the check below looks only at count and prefix.
        foreach (var thread in threads)
            thread.Join();
        TestFrames.Step();

        Assert.Equal(4, panel.Lines.Count);
        Assert.All(panel.Lines, line => Assert.StartsWith("[Warning] pool ", line));
    }

    /// <summary>
    /// Markup tags are removed, and both newline forms split the text. The kind is marked on the
    /// first line only and plain logs get no mark. A final newline adds no empty line.
    /// </summary>
    [Theory]
    [InlineData(LogKind.Log, "<color=yellow>Game Open LOG True</color>", new[] { "Game Open LOG True" })]
    [InlineData(LogKind.Error, "failed\n  at Step()\n", new[] { "[Error] failed", "  at Step()" })]
    [InlineData(LogKind.Exception, "Boom: <b>bad</b>\r\nat A", new[] { "[Exception] Boom: bad", "at A" })]
    public void Entries_become_plain_lines_marked_by_kind(LogKind kind, string text, string[] expected)
    {
        var buffer = new ConsoleLineBuffer(10);

        buffer.Add(new ConsoleEntry(kind, text, null));

        Assert.Equal(expected, buffer.Snapshot());
    }

    [Fact]
    public void Long_lines_are_cut_and_only_the_newest_lines_are_kept()
    {
        // The third entry exceeds the capacity of two, so the long first line is dropped.
        var buffer = new ConsoleLineBuffer(2);

        buffer.Add(new ConsoleEntry(LogKind.Log, new string('x', 1000), null));
        buffer.Add(new ConsoleEntry(LogKind.Log, "b", null));
        buffer.Add(new ConsoleEntry(LogKind.Log, "c", null));
        // A separate buffer of one keeps the long line, so its cut length can be read.
        var withLong = new ConsoleLineBuffer(1);
        withLong.Add(new ConsoleEntry(LogKind.Log, new string('x', 1000), null));

        Assert.Equal(["b", "c"], buffer.Snapshot());
        Assert.Equal(ConsoleLineBuffer.MaxLineLength, withLong.Snapshot()[0].Length);
    }

    [Fact]
    public void Scrolling_stops_at_the_oldest_and_the_newest_screenful()
    {
        var panel = CreatePanel();
        for (var i = 1; i <= 5; i++)
            EngineConsole.Log($"{i}");

        panel.ScrollOlder(100);
        TestFrames.Step();
        Assert.Equal("1\n2\n3", panel.ShownText);

        UIQuery.Click("Newer");
        TestFrames.Step();
        // One click brings the view from two lines back to the newest lines, and ScrollBack ends
        // at zero, not below.
        Assert.Equal("3\n4\n5", panel.ShownText);
        Assert.Equal(0, panel.ScrollBack);
    }

    [Fact]
    public void Panel_leaves_the_pointer_to_the_screen_below_except_its_buttons()
    {
        // The screen is made before the panel and has a button of its own, so the tap on "Below"
        // must get past the panel's canvas to set the flag.
        var screen = UIElements.CreateCanvas("Screen");
        var clicked = false;
        var below = UIElements.CreateButton("Below", screen.Owner, "Below");
        below.Owner.GetComponent<UIRect>()!.Place(0, 0, 20, 20, 200, 80);
        below.OnClick.AddListener(() => clicked = true);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        CreatePanel();
        TestFrames.Step();

        UIQuery.Tap("Below");
        UIQuery.Tap("Older");

        Assert.True(clicked);
    }

    [Fact]
    public void Destroyed_panel_stops_listening()
    {
        var panel = CreatePanel();
        EngineObject.Destroy(panel.Owner);
        // The frame lets the destruction take effect before the next entry is logged.
        TestFrames.Step();

        EngineConsole.Log("after");

        Assert.Empty(panel.Lines);
    }
}
