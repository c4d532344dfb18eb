/*
 * Pins the exact texts NetworkLogCollect makes of network errors and how it keeps and clears its
 * list. The log is static, so the constructor resets the engine, loads a version and a channel and
 * fixes the clock before each test. Tests add entries with AddErrorLog and read them back as short
 * text, detailed records or both joined.
 */
using System.Globalization;
using Zemba.Engine;
using static NetworkLogCollect;

namespace Zemba.GlobalBridge.Tests.NetworkErrorLog;

[Collection("Engine")]
public sealed class NetworkLogCollectTests
{
    public NetworkLogCollectTests()
    {
        EngineRuntime.ResetForTests();
        RuntimeData.Use(RuntimeData.FromJson("""{"_version":"1.4.2","_channel":"store-7"}"""));
        // 1,234,567 ticks of 100 ns are 0.1234567 s, of which the texts show the first four
        // digits. The one-digit month, day, hour, minute and second show that nothing is padded
        // with zeros.
        NetworkLogCollect.UtcNow = () => new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc).AddTicks(1234_567);
    }

    [Fact]
    public void One_error_gives_the_short_and_detailed_texts_with_the_ids_as_they_are_at_the_call()
    {
        // Added before the ids are set, so its uid stays empty although the texts are read later.
        AddErrorLog(NetworkLinkType.CDN, "HTTP/1.1 404 Not Found", "http://cdn.example/r0/m", "ignored header");
        global::GlobalBridge.GetUserId = () => "u-77";
        global::GlobalBridge.GetDeviceId = () => "d-9";
        AddErrorLog(NetworkLinkType.SSO, "timeout", "http://sso.example/", null);

        Assert.Equal(
            "[CDN 3/4 5:6:7.1234] uid: version:1.4.2\nurl:http://cdn.example/r0/m\n" +
            "[SSO 3/4 5:6:7.1234] uid:u-77 version:1.4.2\nurl:http://sso.example/\n",
            GetAbstractInfo());
        Assert.Equal(
            "[SSO 3/4 5:6:7.1234] uid:u-77 version:1.4.2 did:d-9 channel:store-7 responseHeader: N/A\nurl:http://sso.example/\nerror:timeout",
            GetDetailErrors()[1].DetailedMsg);
        // Two lines an entry. Without the trim the last line feed would add an empty fifth piece.
        Assert.Equal(4, GetAbstractInfo().TrimEnd('\n').Split('\n').Length);
        Assert.Equal([NetworkLinkType.CDN.ToString(), NetworkLinkType.SSO.ToString()], GetDetailErrors().Select(e => e.commonHeader[1..4].TrimEnd()));
    }

    [Fact]
    public void All_text_is_the_short_text_a_line_feed_and_the_detailed_text()
    {
        AddErrorLog(NetworkLinkType.SERVER, null, null, null);

        var record = GetDetailErrors().Single();
        Assert.Equal("", record.url);
        Assert.Equal("", record.error);
        // The first line feed ends the short text and the second is the separator, which is all
        // that remains after a clear.
        Assert.Equal(record.AbstractMsg + "\n\n" + record.DetailedMsg + "\n", GetAllErrStr());
    }

    [Fact]
    public void After_a_clear_the_texts_are_empty_and_the_list_is_the_same_empty_list()
    {
        AddErrorLog(NetworkLinkType.CDN, "e", "u", "");
        var list = GetDetailErrors();

        ClearOldLog();

        Assert.Equal("", GetAbstractInfo());
        Assert.Equal("\n", GetAllErrStr());
        Assert.Same(list, GetDetailErrors());
        Assert.Empty(list);
    }

    [Fact]
    public void Times_are_written_the_same_way_whatever_the_current_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // Finnish writes times with dots, so a format bound to the culture would lose the
            // colons.
            CultureInfo.CurrentCulture = new CultureInfo("fi-FI");
            AddErrorLog((NetworkLinkType)7, "e", "u", "");
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        Assert.StartsWith("[7 3/4 5:6:7.1234] ", GetAbstractInfo());
    }

    [Fact]
    public void The_log_keeps_every_entry()
    {
        for (var i = 0; i < 5000; i++)
            AddErrorLog(NetworkLinkType.CDN, "e", "u" + i, "");

        Assert.Equal(5000, GetDetailErrors().Count);
        Assert.Equal("u4999", GetDetailErrors()[^1].url);
    }
}
