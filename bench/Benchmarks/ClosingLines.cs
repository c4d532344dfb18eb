namespace Zemba.Benchmarks;

/// <summary>
/// Lines that a benchmark's own process prints when it ends (a figure of its own beside the table), gathered by
/// the program that started it and printed again after the summary, where a reader looks for them last.
/// </summary>
internal static class ClosingLines
{
    private const string FileVariable = "ZEMBA_BENCH_CLOSING_LINES";

    /// <summary>Prints the line now and keeps it for the end of the run.</summary>
    public static void Add(string line)
    {
        Console.WriteLine(line);
        if (Environment.GetEnvironmentVariable(FileVariable) is { Length: > 0 } file)
            File.AppendAllLines(file, [line]);
    }

    /// <summary>Runs <paramref name="run"/> (whose benchmark processes inherit the file's name), then prints their lines.</summary>
    public static T Around<T>(Func<T> run)
    {
        var file = Path.Combine(Path.GetTempPath(), $"zemba-bench-closing-{Environment.ProcessId}.txt");
        Environment.SetEnvironmentVariable(FileVariable, file);
        try
        {
            return run();
        }
        finally
        {
            if (File.Exists(file))
            {
                foreach (var line in File.ReadAllLines(file))
                    Console.WriteLine(line);
                File.Delete(file);
            }
        }
    }
}
