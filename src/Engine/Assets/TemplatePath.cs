namespace Zemba.Engine;

/// <summary>An object's path for messages: "Root/Child"; a deep or long one keeps its end, so a path costs no more than its last name.</summary>
internal static class TemplatePath
{
    private const int MaxLength = 160;

    public static string Of(string parentPath, string name)
    {
        var path = parentPath.Length == 0 ? name : string.Concat(parentPath, "/", name);
        return path.Length <= MaxLength ? path : "..." + path[^(MaxLength - 3)..];
    }
}
