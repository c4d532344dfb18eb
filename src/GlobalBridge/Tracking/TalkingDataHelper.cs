/// <summary>Analytics hooks the downloaded game calls; this system has nothing behind them.</summary>
public sealed class TalkingDataHelper
{
    /// <summary>
    /// The body is empty, as in the other hooks here, so arguments, null included, are ignored and
    /// a call neither throws nor records anything.
    /// </summary>
    public static void OnRegister(string userId) { }
    public static void OnLogin(string userId) { }
    public static void OnPlay(string userId, string orderId, int amount, string currency, string payType) { }
    /// <summary>
    /// The numbered events take no arguments and touch no state, so the order and repetition of
    /// calls make no difference.
    /// </summary>
    public static void TalkingData_OnCustEvent1() { }
    public static void TalkingData_OnCustEvent2() { }
    public static void TalkingData_OnCustEvent3() { }
    public static void TalkingData_OnCustEvent4() { }
    public static void TalkingData_OnCustEvent5() { }
    public static void TalkingData_OnCustEvent6() { }
    public static void TalkingData_OnCustEvent7() { }
    public static void TalkingData_OnCustEvent8() { }
    public static void TalkingData_OnCustEvent9() { }
    public static void TalkingData_OnCustEvent10() { }
}
