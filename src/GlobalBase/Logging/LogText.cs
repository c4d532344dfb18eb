using System.Globalization;

/// <summary>The text of what is logged. Logging never throws into its caller, whatever it is handed.</summary>
internal static class LogText
{
    public static string Of(object? message)
    {
        try
        {
            return message?.ToString() ?? "Null";
        }
        catch (Exception e)
        {
            return (message?.GetType().FullName ?? "Null") + " (text failed: " + e.GetType().Name + ")";
        }
    }

    /// <summary>The formatted text; for a format that does not fit its arguments, the format and the arguments as text.</summary>
    public static string Format(string? format, object?[]? args)
    {
        if (format is not null && args is not null)
        {
            try
            {
                return string.Format(CultureInfo.InvariantCulture, format, args);
            }
            catch (Exception)
            {
                // A format that does not fit, or an argument whose text fails: both are written out below.
            }
        }
        var text = format ?? "Null";
        return args is { Length: > 0 } ? text + " " + string.Join(", ", args.Select(Of)) : text;
    }
}
