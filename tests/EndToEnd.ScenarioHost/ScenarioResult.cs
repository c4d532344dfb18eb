namespace Zemba.EndToEnd;

/// <summary>
/// What one scenario process saw, written as JSON into its root for the test that started it. The scenario
/// host fills it; the tests only read it.
/// </summary>
public sealed record ScenarioResult
{
    public const string FileName = "result.json";

    public string Scenario { get; init; } = "";

    /// <summary>The scenario's script ran to its end (its last wait was met before the clock ran out).</summary>
    public bool Reached { get; init; }

    /// <summary>The exception that broke the script, if one did.</summary>
    public string? Failure { get; init; }

    public string ActiveScene { get; init; } = "";
    public int GameEntryStarts { get; init; }
    public int? LoadedGameVersion { get; init; }
    public int LoadedAssemblies { get; init; }
    public bool QuitRequested { get; init; }
    public List<string> OpenedUrls { get; init; } = [];

    /// <summary>Frames run and the clock's seconds over them, from the first frame to the end of the script.</summary>
    public int Frames { get; init; }
    public double ClockSeconds { get; init; }
    public double WallMilliseconds { get; init; }
    public double LongestFrameMilliseconds { get; init; }
    public List<SlowFrame> SlowFrames { get; init; } = [];

    /// <summary>The frame in which the game's entry first started (the hand-over); the frames before it are the launcher's alone.</summary>
    public int? GameStartFrame { get; init; }

    /// <summary>Every frame's cost in milliseconds, in order.</summary>
    public List<double> FrameMilliseconds { get; init; } = [];

    /// <summary>What the player saw and did, in order: progress, prompts with their captions, clicks, scenes.</summary>
    public List<ScenarioStep> Transcript { get; init; } = [];

    /// <summary>Every request the server-list service received, in arrival order.</summary>
    public List<ServerListCall> ServerList { get; init; } = [];

    /// <summary>Every content request as "root/path", in arrival order.</summary>
    public List<string> ContentRequests { get; init; } = [];

    /// <summary>Every console line of the process.</summary>
    public List<string> Console { get; init; } = [];

    /// <summary>Values a scenario notes along the way, by name.</summary>
    public Dictionary<string, string> Facts { get; init; } = [];

    public string PersistentDataPath { get; init; } = "";
}

/// <summary>One line of the transcript: kinds "progress", "prompt" (its text key and captions), "dialog" (its labels), "closed", "click", "scene", "mark".</summary>
public sealed record ScenarioStep(int Frame, double Seconds, string Kind, string Text);

/// <summary>A frame that cost more than 1/60 s, by its number (the first frame is 0).</summary>
public sealed record SlowFrame(int Frame, double Milliseconds);

public sealed record ServerListCall(string List, string Operation, Dictionary<string, string> Query, Dictionary<string, string> Form);
