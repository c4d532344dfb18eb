/*
 * Sends each tracking event to the attribution SDK as a name with string pairs, without a
 * readiness check of its own. List texts and timed events both go through PostData2, where
 * EventListText turns comma-separated text into pairs. Timed events share
 * BaseDefine.AppsFlyerTrackingTime with the analytics half, so each one sent here starts the next
 * interval.
 */
using Zemba.Engine;
using Zemba.Platform.Sdk;

/// <summary>The attribution half of every tracking event; always sends (the SDK is started before any event).</summary>
public static class Tracker_AF
{
    public static void SetUserID(string id) => PlatformSdks.Attribution.SetCustomerUserId(id);

    public static void PostData(string name, string value)
    {
        Logger.Log($"Tracker_AF.PostData {name} {value}");
        PlatformSdks.Attribution.SendEvent(name, new Dictionary<string, string> { ["v"] = value });
    }

    public static void PostData2(string name, string? messages)
    {
        Logger.Log($"Tracker_AF.PostData2 {name} {messages}");
        // Pairs has already dropped repeated keys under the same ordinal comparison; a duplicate
        // reaching this constructor would make it throw.
        PlatformSdks.Attribution.SendEvent(name, new OrderedDictionary<string, string>(EventListText.Pairs(messages), StringComparer.Ordinal));
    }

    public static void PostData3(string name, Dictionary<string, string>? messages)
    {
        Logger.Log($"Tracker_AF.PostData3 {name}");
        PlatformSdks.Attribution.SendEvent(name, messages ?? []);
    }

    public static void PostRecharge(string eventName, string key, string value)
    {
        Logger.Log($"Tracker_AF.PostRecharge {key} {value}");
        PlatformSdks.Attribution.SendEvent(eventName, new Dictionary<string, string> { [key] = value });
    }

    /// <summary>Reports the seconds since the previous timed event and moves the shared timestamp to now.</summary>
    public static void PostDataTime(string eventName, string? extData)
    {
        var now = Clock.RealTimeSinceStartup;
        PostDataTime(eventName, extData, now, now - BaseDefine.AppsFlyerTrackingTime);
    }

    internal static void PostDataTime(string eventName, string? extData, float now, float seconds)
    {
        // With 1.5 seconds, no first load and extData "lv,3", the text becomes
        // "time,1.5,isFirst,False,lv,3". The measured pairs lead because Pairs keeps the first
        // occurrence of a key.
        var text = TimedEventText.TimeKey + "," + TimedEventText.Seconds(seconds) + "," + TimedEventText.IsFirstKey + "," + TimedEventText.IsFirst();
        BaseDefine.AppsFlyerTrackingTime = now;
        if (extData is not null)
            text += "," + extData;
        PostData2(eventName, text);
    }
}
