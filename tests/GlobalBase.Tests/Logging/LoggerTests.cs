using Zemba.Engine;

namespace GlobalBase.Tests.Logging;

[Collection("Engine")]
public sealed class LoggerTests
{
    public LoggerTests() => EngineRuntime.ResetForTests();

    private static string LogFile => Path.Combine(AppPaths.PersistentDataPath, "_LOG.log");

    private static string[] FileLines()
    {
        using var stream = new FileStream(LogFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void Silent_before_switched_on_and_creates_no_file()
    {
        using var console = EngineConsole.Capture();
        Logger.Log("hidden");
        Logger.LogError("hidden");
        Logger.LogRed("hidden");
        Assert.Empty(console.Entries);
        Assert.False(File.Exists(LogFile));
    }

    [Fact]
    public void Switch_line_is_written_on_a_change_only()
    {
        using var console = EngineConsole.Capture();
        Logger.SetDebug(true);
        Logger.SetDebug(true);
        Logger.SetDebug(false);
        Assert.Equal(["<color=yellow>Game Open LOG True</color>", "<color=yellow>Game Open LOG False</color>"], console.Texts);
    }

    [Fact]
    public void With_file_switch_off_the_file_is_created_but_stays_empty()
    {
        Logger.SetDebug(true);
        Logger.Log("to console");
        Assert.True(File.Exists(LogFile));
        Assert.Empty(FileLines());
    }

    public static TheoryData<Action, string?> FileLineCases => new()
    {
        { () => Logger.LogRed("red text"), "[Debug]red text" },
        { () => Logger.LogWarning("w", new SceneObject("Holder")), "[Warning]Content: Holder Message : w" },
        { () => Logger.LogError(null), "[Error]Null" },
        { () => Logger.LogOrange("orange"), null },
        { () => Logger.LogFormat("{0}-{1}", 1, 2), null },
        { () => Logger.LogByType(LogKind.Warning, "typed"), null },
        { () => Logger.LogException(new InvalidOperationException("x")), null },
    };

    [Theory]
    [MemberData(nameof(FileLineCases))]
    public void Each_operation_writes_its_file_line_or_none(Action log, string? expectedLine)
    {
        Logger.SetDebug(true);
        FileDebug.Open = true;
        log();
        var lines = FileLines();
        if (expectedLine is null)
            Assert.Empty(lines);
        else
            Assert.Equal([expectedLine], lines);
    }

    [Fact]
    public void File_lines_from_many_threads_never_interleave()
    {
        Logger.SetDebug(true);
        FileDebug.Open = true;
        Parallel.For(0, 200, i => Logger.Log($"line-{i:D3}-" + new string('x', 200)));
        var lines = FileLines();
        Assert.Equal(200, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^\[Debug\]line-\d{3}-x{200}$", l));
    }

    [Fact]
    public void File_from_an_earlier_process_is_cut_at_first_use()
    {
        File.WriteAllText(LogFile, "old content from last run\n");
        Logger.SetDebug(true);
        FileDebug.Open = true;
        Logger.Log("new");
        Assert.Equal(["[Debug]new"], FileLines());
    }

    // A format that does not fit its arguments is the caller's slip; the line still says what was meant.
    public static TheoryData<string?, object?[]?, string> MisfitFormats => new()
    {
        { "{0} and {1}", [1], "{0} and {1} 1" },
        { "{name}", [1, "b"], "{name} 1, b" },
        { "{0", [], "{0" },
        { null, [7, null], "Null 7, Null" },
        { "{0}", null, "{0}" },
    };

    [Theory]
    [MemberData(nameof(MisfitFormats))]
    public void Misfit_format_logs_the_format_and_the_arguments_as_text(string? format, object?[]? args, string expected)
    {
        Logger.SetDebug(true);
        FileDebug.Open = true;
        using var console = EngineConsole.Capture();

        Logger.LogFormat(format!, args!);
        FileDebug.LogFormat(format!, DebugType.Warning, args!);

        Assert.Equal(expected, console.Texts.Single());
        Assert.Equal(["[Warning]" + expected], FileLines());
    }

    private sealed class Unprintable
    {
        public override string ToString() => throw new InvalidOperationException("no text");
    }

    public static TheoryData<Action> CallsWithBrokenInput => new()
    {
        () => Logger.Log(new Unprintable()),
        () => Logger.LogWarning(new Unprintable(), new SceneObject("Holder")),
        () => Logger.LogRed(new Unprintable()),
        () => Logger.LogFormat("{0}", new Unprintable()),
        () => Logger.LogException(null!),
        () => FileDebug.LogFormat("{0}", DebugType.Error, new Unprintable()),
    };

    [Theory]
    [MemberData(nameof(CallsWithBrokenInput))]
    public void Logging_never_throws_into_its_caller(Action log)
    {
        Logger.SetDebug(true);
        FileDebug.Open = true;
        using var console = EngineConsole.Capture();

        Assert.Null(Record.Exception(log));
    }
}
