using Zemba.Engine;

/// <summary>
/// The one tracking facade: every operation sends the same event to the attribution SDK, then to the
/// analytics SDK. Main thread only.
/// </summary>
public sealed class Tracker
{
    private Tracker()
    {
    }

    public static void SetUserID(string id)
    {
        Tracker_AF.SetUserID(id);
        Tracker_FA.SetUserId(id);
    }

    /// <summary>Both halves report the same interval, measured from the timestamp as it stood before the call.</summary>
    public static void PostAppsFlyerDataTime(string eventName, string? extData)
    {
        var now = Clock.RealTimeSinceStartup;
        var seconds = now - BaseDefine.AppsFlyerTrackingTime;
        Tracker_AF.PostDataTime(eventName, extData, now, seconds);
        Tracker_FA.PostDataTime(eventName, extData, now, seconds);
    }

    public static void PostAppsFlyerData(string name, string value)
    {
        Tracker_AF.PostData(name, value);
        Tracker_FA.PostData(name, value);
    }

    public static void PostAppsFlyerData2(string name, string? messages)
    {
        Tracker_AF.PostData2(name, messages);
        Tracker_FA.PostData2(name, messages);
    }

    public static void PostAppsFlyerData3(string name, Dictionary<string, string>? messages)
    {
        Tracker_AF.PostData3(name, messages);
        Tracker_FA.PostData3(name, messages);
    }

    public static void PostAppsFlyerRecharge(string eventName, string key, string value)
    {
        Tracker_AF.PostRecharge(eventName, key, value);
        Tracker_FA.PostRecharge(eventName, key, value);
    }
}
