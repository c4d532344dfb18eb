using System.Text.Json;
using Zemba.EndToEnd;
using Zemba.EndToEnd.ScenarioHost;

// One scenario per process: the launcher's state is process-wide, as on the device.
string? scenario = null, root = null, argument = null;
var realClock = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--scenario" when i + 1 < args.Length: scenario = args[++i]; break;
        case "--root" when i + 1 < args.Length: root = args[++i]; break;
        case "--arg" when i + 1 < args.Length: argument = args[++i]; break;
        case "--real-clock": realClock = true; break;
        default:
            Console.Error.WriteLine($"Unknown option {args[i]}.");
            return 2;
    }
}
if (scenario is null || root is null)
{
    Console.Error.WriteLine("Usage: EndToEnd.ScenarioHost --scenario NAME --root DIR [--arg VALUE] [--real-clock]");
    Console.Error.WriteLine("Scenarios: " + string.Join(", ", Scenarios.Names));
    return 2;
}

(Scenarios.Start Start, Scenarios.Script Play) found;
try
{
    found = Scenarios.Find(scenario, argument);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

// As the Client does: the launcher's code compiles while the world is set up.
ZembaHybrid.LauncherWarmUp.StartBeforeFirstFrame();
root = Path.GetFullPath(root);
// The console goes to standard output too, as in the window, for the test that reads it.
Zemba.Engine.EngineConsole.EchoToStandardOutput = true;
Directory.CreateDirectory(root);
var clock = new FrameClock(realClock);
ScenarioResult result;
await using (var world = await found.Start(clock, root))
{
    try
    {
        // Frames over half a frame's time keep what ran in them.
        Zemba.Engine.FrameRecorder.Start(slowFrameMilliseconds: 8);
        world.Launch();
        result = world.Result(scenario, found.Play(world));
    }
    catch (Exception e)
    {
        result = world.Result(scenario, reached: false, failure: e.ToString());
    }
}
Zemba.Engine.FrameRecorder.Stop();
File.WriteAllText(Path.Combine(root, ScenarioResult.FileName), JsonSerializer.Serialize(result, new JsonSerializerOptions { WriteIndented = true }));
FrameRecordFile.Write(Path.Combine(root, FrameRecordFile.FileName), scenario, result.Transcript, clock);
Console.WriteLine($"{scenario}: {(result.Reached ? "reached its end" : "did not reach its end")} after {result.Frames} frames, "
    + $"{result.ClockSeconds:F2} s on the clock, {result.WallMilliseconds:F0} ms wall, longest frame {result.LongestFrameMilliseconds:F1} ms, "
    + $"99th percentile {FrameRecordFile.Percentile(result.FrameMilliseconds, 0.99):F1} ms");
if (result.Failure is not null)
    Console.Error.WriteLine(result.Failure);
return result.Reached ? 0 : 1;
