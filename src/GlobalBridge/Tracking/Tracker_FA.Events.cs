/*
 * Sends user ids, events and crash reports to the analytics SDK, and drops them without queuing
 * while SupportFirebase is false. List text and dictionaries are first turned into
 * AnalyticsParameter lists, with EventListText splitting the text. Timed events measure from
 * BaseDefine.AppsFlyerTrackingTime, which Tracker_AF moves too, so a caller feeding both halves
 * has to take the interval once and pass it to each.
 */
using Zemba.Engine;
using Zemba.Platform.Sdk;

public static partial class Tracker_FA
{
    public static void SetUserId(string userId)
    {
        if (!SupportFirebase)
            return;
        var analytics = PlatformSdks.Analytics;
        analytics.SetUserId(userId);
        Logger.Log("Tracker_FA analytics user id set: " + userId);
        analytics.SetCrashUserId(userId);
        // The address is read at this moment only; a later change of SSOUrlIndex reaches the crash
        // key with the next SetUserId.
        analytics.SetCrashCustomKey("SSO", ServerListAddressInUse());
        analytics.SetCrashCustomKey("OPEN_LOG", "FALSE");
        analytics.SetCrashCustomKey("ZEMBA_PLAYFORM", "ZEMBA_RELEASE");
    }

    public static void PostData(string name, string value)
    {
        if (!SupportFirebase)
            return;
        PlatformSdks.Analytics.LogEvent(name, [new AnalyticsParameter("v", value)]);
    }

    public static void PostData2(string name, string? messages)
    {
        if (!SupportFirebase)
            return;
        // Null or empty text still sends the event, with no parameters.
        PlatformSdks.Analytics.LogEvent(name, Message2ParamArray(messages));
    }

    public static void PostData3(string name, Dictionary<string, string>? messages)
    {
        if (!SupportFirebase)
            return;
        PlatformSdks.Analytics.LogEvent(name, Dictionary2ParamArray(messages));
    }

    public static void PostRecharge(string eventName, string key, string value)
    {
        if (!SupportFirebase)
            return;
        var analytics = PlatformSdks.Analytics;
        // The currency is reported as USD whatever the value holds; only its parameter name comes
        // from the SDK.
        analytics.LogEvent(eventName, [new AnalyticsParameter(key, value), new AnalyticsParameter(analytics.CurrencyParameterName, "USD")]);
    }

    /// <summary>Reports the seconds since the previous timed event and moves the shared timestamp to now.</summary>
    public static void PostDataTime(string eventName, string? extData)
    {
        var now = Clock.RealTimeSinceStartup;
        PostDataTime(eventName, extData, now, now - BaseDefine.AppsFlyerTrackingTime);
    }

    /// <summary>
    /// The caller supplies now and seconds because Tracker runs the attribution half first, which
    /// has already moved the timestamp; measuring again here would give an interval near zero.
    /// </summary>
    internal static void PostDataTime(string eventName, string? extData, float now, float seconds)
    {
        // Returning here leaves the timestamp alone, so this half moves it only for events it
        // sends.
        if (!SupportFirebase)
            return;
        // Extra data "lv,3,time,9" parses to lv and time; that time is removed below, then isFirst
        // and the measured time are appended after lv.
        var parameters = Message2ParamList(extData);
        // The measured interval and flag are the event's own: extra data may not replace them.
        if (parameters.RemoveAll(p => p.Name is TimedEventText.TimeKey or TimedEventText.IsFirstKey) > 0)
            EngineConsole.LogWarning($"Timed event \"{eventName}\" has extra data under \"{TimedEventText.TimeKey}\" or \"{TimedEventText.IsFirstKey}\"; it is dropped.");
        parameters.Add(new AnalyticsParameter(TimedEventText.IsFirstKey, TimedEventText.IsFirst()));
        parameters.Add(new AnalyticsParameter(TimedEventText.TimeKey, TimedEventText.Seconds(seconds)));
        BaseDefine.AppsFlyerTrackingTime = now;
        PlatformSdks.Analytics.LogEvent(eventName, parameters);
    }

    public static void LoggerError(string err)
    {
        if (SupportFirebase)
            PlatformSdks.Analytics.CrashLog(err);
    }

    public static void LoggerException(Exception e)
    {
        if (SupportFirebase)
            PlatformSdks.Analytics.RecordException(e);
    }

    private static List<AnalyticsParameter> Message2ParamList(string? messages) =>
        EventListText.Pairs(messages).Select(p => new AnalyticsParameter(p.Key, p.Value)).ToList();

    private static AnalyticsParameter[] Message2ParamArray(string? messages) => Message2ParamList(messages).ToArray();

    private static List<AnalyticsParameter> Dictionary2ParamList(Dictionary<string, string>? messages)
    {
        var parameters = new List<AnalyticsParameter>();
        // A null dictionary gives an empty list, so PostData3 still sends the event.
        if (messages is null)
            return parameters;
        foreach (var key in messages.Keys.ToArray())
            parameters.Add(new AnalyticsParameter(key, messages[key]));
        return parameters;
    }

    private static AnalyticsParameter[] Dictionary2ParamArray(Dictionary<string, string>? messages) => Dictionary2ParamList(messages).ToArray();

    // The launcher sets a valid index before the first user id; an empty address list must not crash it.
    private static string ServerListAddressInUse()
    {
        var addresses = RuntimeData.ServerSSOUrls;
        var index = BaseDefine.SSOUrlIndex;
        // With two addresses, index 0 or 1 picks an entry, while -1 or 2 gives an empty text.
        return index >= 0 && index < addresses.Count ? addresses[index] : "";
    }
}
