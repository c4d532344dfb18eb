namespace Zemba.Tests.Shared;

/// <summary>A test that compares against outside programs: reported as skipped where one of them is not installed.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ToolFactAttribute : FactAttribute
{
    public ToolFactAttribute(params string[] tools) => Skip = OutsideTools.SkipReason(tools);
}

/// <summary>A table of cases compared against outside programs: reported as skipped where one of them is not installed.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ToolTheoryAttribute : TheoryAttribute
{
    public ToolTheoryAttribute(params string[] tools) => Skip = OutsideTools.SkipReason(tools);
}

public static class OutsideTools
{
    /// <summary>Whether a program of that name is on the PATH.</summary>
    public static bool IsInstalled(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, name)));

    /// <summary>Why a test needing <paramref name="tools"/> cannot run here, or null when all are installed.</summary>
    public static string? SkipReason(IEnumerable<string> tools)
    {
        var missing = tools.Where(tool => !IsInstalled(tool)).ToArray();
        return missing.Length == 0 ? null : "Needs " + string.Join(" and ", missing) + ", which is not installed (.ci/run installs it).";
    }
}
