/*
 * Tests the text sent to and logged from the server list: how HttpRequestBuilder encodes and
 * orders parameters, which query SSOGetServerList builds from them, how SecretMask and Print hide
 * the auth key, and which texts RespondObject.Parse accepts. No server runs; the constructor
 * resets the static state and sets the version and channel that the expected queries begin with.
 * Parse returns null for a text it cannot take as an answer.
 */
using Zemba.Engine;
using ZembaHybrid;

namespace Launcher.Tests.ServerList;

[Collection("Engine")]
public sealed class QueryTextTests
{
    public QueryTextTests()
    {
        EngineRuntime.ResetForTests();
        BaseDefine.ResetForTests();
        RuntimeData.Use(RuntimeData.FromJson("""{ "_version": "1.0.0", "_channel": "desk" }"""));
    }

    /// <summary>
    /// Encoding works on UTF-8 bytes, so "é" becomes the two bytes %C3%A9. A space becomes %20, not
    /// "+", and the hex digits are upper case.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("", "")]
    [InlineData("a b&c=d", "a%20b%26c%3Dd")]
    [InlineData("-._~", "-._~")]
    [InlineData("{\"k\":\"v,w\"}", "%7B%22k%22%3A%22v%2Cw%22%7D")]
    [InlineData("é/+", "%C3%A9%2F%2B")]
    public void Values_are_percent_encoded_as_utf8_with_only_unreserved_characters_kept(string value, string encoded)
    {
        var builder = new HttpRequestBuilder("op");
        builder.AddURlParam("k", value);

        Assert.Equal("op?k=" + encoded, builder.GetUrlParam());
    }

    [Fact]
    public void Absent_values_drop_their_key_and_pairs_keep_their_order()
    {
        var builder = new HttpRequestBuilder("op");
        // Without parameters there is no question mark either.
        Assert.Equal("op", builder.GetUrlParam());
        builder.AddURlParam("z", "1");
        // Null drops the pair while an empty text keeps it, so "gone" vanishes and "a" stays as
        // "a=". Adding "z" a second time throws instead of replacing the value.
        builder.AddURlParam("gone", null);
        builder.AddURlParam("a", "");

        Assert.Equal("op?z=1&a=", builder.GetUrlParam());
        Assert.Throws<ArgumentException>(() => builder.AddURlParam("z", "2"));
    }

    [Fact]
    public void Query_without_attribution_ends_with_the_platform_type()
    {
        var query = HttpServerApis.SSOGetServerList();

        Assert.StartsWith("ssoGetServerList?v=1.0.0&ch=desk&au_k=", query);
        Assert.Contains("&dev_id=", query);
        // With no attribution text the query must end here, so no empty "media_source" may follow.
        Assert.EndsWith("&bd_t=" + BaseDefine.GetServerPlatformType(), query);
    }

    [Fact]
    public void Attribution_text_comes_last_percent_encoded()
    {
        // Set after the constructor's reset, which would otherwise clear the way for a query
        // without it. The query carries this JSON as one encoded value, so its own "&" cannot
        // split the query.
        AppsFlyerObjectScript.appsFlyerConversionData = "{\"act\":101,\"ext\":\"a&b\"}";

        var query = HttpServerApis.SSOGetServerList();

        Assert.EndsWith("&media_source=%7B%22act%22%3A101%2C%22ext%22%3A%22a%26b%22%7D", query);
    }

    /// <summary>
    /// The mask covers the value up to the next "&amp;" or the end of the address, and has the same
    /// six stars whatever the key's length. An address without the key comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("http://h/sso/ssoGetServerList?v=1&au_k=SECRET&dev_id=d", "http://h/sso/ssoGetServerList?v=1&au_k=******&dev_id=d")]
    [InlineData("http://h/ssoGetServerList?au_k=SECRET", "http://h/ssoGetServerList?au_k=******")]
    [InlineData("http://h/ssoGetServerList?v=1", "http://h/ssoGetServerList?v=1")]
    public void Logged_addresses_mask_the_key(string address, string logged) =>
        Assert.Equal(logged, SecretMask.Address(address));

    /// <summary>
    /// The second answer has an escaped quote inside the key, and the mask must run past it or
    /// "CRET" would stay readable. Spaces around the colon are kept. In the last text "au_k" is no
    /// JSON field, so nothing is masked.
    /// </summary>
    [Theory]
    [InlineData("""{"succ":true,"au_k":"SECRET","uid":1}""", """{"succ":true,"au_k":"******","uid":1}""")]
    [InlineData("""{"au_k" : "SE\"CRET"}""", """{"au_k" : "******"}""")]
    [InlineData("<html>au_k</html>", "<html>au_k</html>")]
    public void Logged_answers_mask_the_key(string answer, string logged) =>
        Assert.Equal(logged, SecretMask.Answer(answer));

    [Fact]
    public void Print_masks_the_key_and_writes_empty_lists_as_empty()
    {
        // "s_url_list" is left out, and Print must still write it as [Empty]; the unknown field
        // must not stop the parsing.
        var answer = HybridStart.RespondObject.Parse("""{"succ":true,"au_k":"SECRET","uid":7,"bd_url_list":["a","b"],"crn":true,"unknown":1}""")!;

        var text = answer.Print();

        Assert.DoesNotContain("SECRET", text);
        Assert.Contains("authKey = ******, id = 7", text);
        Assert.Contains("serverUrlList = [Empty]", text);
        Assert.Contains("bundleUrlList = a,b", text);
        Assert.Contains("createNew = True, dma = False", text);
        Assert.StartsWith("success = True, error = 0, errorTime = 0, errorText = , antiIndulged = 0", text);
    }

    // Judged only on what the launcher reads: unread fields may hold any value, and null reads as absent.
    [Fact]
    public void Answer_with_odd_values_in_fields_never_read_is_read_and_nulls_count_as_absent()
    {
        var answer = HybridStart.RespondObject.Parse("""
            {"succ":true,"err":null,"err_t":null,"err_text":404,"ai":"no","action":"7","s_url":null,"s_url_6":6,
             "s_url_list":[1,null],"bd_url":{"x":1},"bd_url_list":["a"],"mf_d_md5":[],"dma":null,"ck_bd":"yes","bundle_size":1.5}
            """);

        Assert.NotNull(answer);
        Assert.True(answer.succ);
        // The null "err" and "err_t" read as 0, and so do the unreadable "ai" and "action", though
        // they hold text where a number would stand.
        Assert.Equal((0, 0, null, 0, 0), (answer.err, answer.err_t, answer.s_url, answer.ai, answer.action));
        Assert.Equal(["a"], answer.bd_url_list);
        // A null "dma" counts as not given, which matters because a failed answer without it
        // leaves the stored consent alone.
        Assert.False(answer.HasDma);
    }

    /// <summary>
    /// In turn: no JSON, JSON that is not an object, a code given as text, a flag given as text,
    /// and a bundle list with a number in it. One bad entry rejects the whole answer, because these
    /// fields are read.
    /// </summary>
    [Theory]
    [InlineData("<html>")]
    [InlineData("[1,2]")]
    [InlineData("{\"err\":\"seventeen\"}")]
    [InlineData("{\"succ\":\"true\"}")]
    [InlineData("{\"succ\":true,\"bd_url_list\":[\"a\",7]}")]
    public void Text_that_is_not_an_answer_reads_as_none(string text) =>
        Assert.Null(HybridStart.RespondObject.Parse(text));
}
