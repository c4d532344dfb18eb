namespace GlobalBase.Tests;

/// <summary>A theory that compares against outside programs: reported as skipped where one of them is not installed.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ToolTheoryAttribute : TheoryAttribute
{
    public ToolTheoryAttribute(params string[] tools)
    {
        var missing = tools.Where(tool => !ExternalTool.IsInstalled(tool)).ToArray();
        if (missing.Length > 0)
            Skip = "Needs " + string.Join(" and ", missing) + ", which is not installed.";
    }
}
