using System.Globalization;

/// <summary>The interval and first-start flag of a timed event, as the senders print them.</summary>
internal static class TimedEventText
{
    public const string TimeKey = "time";
    public const string IsFirstKey = "isFirst";

    public static string Seconds(float seconds) => seconds.ToString(CultureInfo.InvariantCulture);

    public static string IsFirst() => BaseDefine.FirstLoadGame ? "True" : "False";
}
