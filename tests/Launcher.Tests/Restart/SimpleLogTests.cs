/*
 * Tests that SimpleLog writes time-stamped lines of the right kind to the engine console, even
 * while Logger is off, and that an exception gives two entries. Each test captures the console
 * first and then reads the entries back in order.
 */
using System.Text.RegularExpressions;
using Zemba.Engine;
using ZembaHybrid;

namespace Launcher.Tests.Restart;

[Collection("Engine")]
public sealed class SimpleLogTests
{
    public SimpleLogTests() => EngineRuntime.ResetForTests();

    [Fact]
    public void Lines_carry_the_local_time_and_are_written_with_logging_off()
    {
        using var console = EngineConsole.Capture();

        SimpleLog.Log("one");
        SimpleLog.LogWarning("two");
        SimpleLog.LogError("three");

        Assert.False(Logger.Available);
        Assert.Equal([LogKind.Log, LogKind.Warning, LogKind.Error], console.Entries.Select(e => e.Kind));
        Assert.All(console.Texts, t => Assert.Matches(new Regex(@"^\[\d{2}\.\d{2}\.\d{2}\.\d{3}\](one|two|three)$"), t));
    }

    [Fact]
    public void Exception_is_announced_by_a_warning_before_its_entry()
    {
        using var console = EngineConsole.Capture();
        var context = new SceneObject("context");

        SimpleLog.LogException(new InvalidOperationException("boom"), context);

        // Assert.Collection demands exactly two entries in this order. The warning carries the
        // time stamp; the exception entry carries the message and the context object.
        Assert.Collection(console.Entries,
            warning =>
            {
                Assert.Equal(LogKind.Warning, warning.Kind);
                Assert.EndsWith("]Exception Occurred:", warning.Text, StringComparison.Ordinal);
            },
            entry =>
            {
                Assert.Equal(LogKind.Exception, entry.Kind);
                Assert.Contains("boom", entry.Text, StringComparison.Ordinal);
                Assert.Same(context, entry.Context);
            });
    }
}
