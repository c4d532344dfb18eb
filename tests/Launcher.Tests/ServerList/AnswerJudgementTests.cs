/*
 * Tests how HybridStart.OnSSOResultResponse judges one parsed server-list answer and what it
 * stores from it, with no server involved. The constructor resets the static state, installs the
 * settings and builds a launcher on an inactive object; Judge then parses a JSON text and passes
 * it in. True means that the answer is final, either good or a listed error, and false that it
 * cannot be used. Effects are read from BaseDefine, DMABridge, Preferences and the launcher's own
 * fields.
 */
using Zemba.Engine;
using ZembaHybrid;

namespace Launcher.Tests.ServerList;

[Collection("Engine")]
public sealed class AnswerJudgementTests
{
    private readonly HybridStart _launcher;

    public AnswerJudgementTests()
    {
        EngineRuntime.ResetForTests();
        BaseDefine.ResetForTests();
        ZembaBuild.PackageSettings.Use(ZembaBuild.PackageSettings.ForTests);
        RuntimeData.Use(RuntimeData.FromJson("""{ "_version": "1.0.0", "_channel": "desk", "_serverSSOUrls": ["http://a/"] }"""));
        var holder = new SceneObject("launcher");
        // Switched off before the component is added, so the launcher does not wake and start its
        // own run.
        holder.SetActive(false);
        _launcher = holder.AddComponent<HybridStart>();
    }

    private bool Judge(string json) => _launcher.OnSSOResultResponse(HybridStart.RespondObject.Parse(json));

    /// <summary>
    /// The values are the answer, the consent before, the consent after and the expected result. A
    /// failed answer without "dma" keeps the consent as it was (true stays true for 5 and 17),
    /// whereas a successful one without it sets false. Codes 17, 203 and 214 give true, while 5 and
    /// 215 give false, as does success with an empty bundle list.
    /// </summary>
    [Theory]
    [InlineData("""{"succ":false,"err":5,"dma":true}""", false, true, false)]
    [InlineData("""{"succ":false,"err":5,"dma":false}""", true, false, false)]
    [InlineData("""{"succ":false,"err":5}""", true, true, false)]
    [InlineData("""{"succ":false,"err":17}""", true, true, true)]
    [InlineData("""{"succ":false,"err":203,"dma":true}""", false, true, true)]
    [InlineData("""{"succ":false,"err":214}""", false, false, true)]
    [InlineData("""{"succ":false,"err":215}""", false, false, false)]
    [InlineData("""{"succ":true,"bd_url_list":[]}""", true, false, false)]
    [InlineData("""{"succ":true,"dma":true,"bd_url_list":["http://c/"],"crn":true}""", false, true, true)]
    public void Consent_follows_the_answer_only_where_it_says_and_only_listed_codes_stop(string json, bool before, bool after, bool stops)
    {
        // Set before judging, so that a value kept can be told from a value written.
        DMABridge.IsGdprUser = before;

        Assert.Equal(stops, Judge(json));
        Assert.Equal(after, DMABridge.IsGdprUser);
    }

    [Fact]
    public void Failed_answer_fills_the_reconnect_errors_and_applies_nothing_else()
    {
        // The answer carries a game address and a bundle list on purpose: with "succ" false
        // neither may be taken over. Only the error details are filled in, with numbers stored as
        // text, so err 5 becomes "5".
        Assert.False(Judge("""{"succ":false,"err":5,"bd_url_list":["http://c/"],"s_url":"http://game/"}"""));

        Assert.Equal(["error", "uid", "ssoUrlIndex", "deviceId", "channelName"], _launcher.reconnectErrors.Keys);
        Assert.Equal(("5", "0", "desk"), (_launcher.reconnectErrors["error"], _launcher.reconnectErrors["ssoUrlIndex"], _launcher.reconnectErrors["channelName"]));
        Assert.NotEqual("http://game/", BaseDefine.SERVER_GAME_URL);
        Assert.Null(_launcher._remoteDataRoots);
    }

    [Theory]
    [InlineData("http://img/down", "http://img/down/")]
    [InlineData("http://img/down/", "http://img/down/")]
    public void Download_image_address_ends_with_one_slash(string given, string stored)
    {
        // The slash is added only where it is missing, so both spellings are stored alike.
        Assert.True(Judge($$"""{"succ":true,"bd_url_list":["http://c/"],"crn":true,"down_icon":"{{given}}"}"""));

        Assert.Equal(stored, BaseDefine.DownloadHeaderImageURL);
    }

    [Fact]
    public void Good_answer_sets_the_notify_preferences_and_the_manifest_only_when_valid()
    {
        // A marker value: the text "not base64!" cannot be decoded, so the marker must remain, and
        // the answer as a whole still passes.
        BaseDefine.ManifestFromSSO = [9];
        Assert.True(Judge("""{"succ":true,"uid":7,"au_k":"K","bd_url_list":["http://c/"],"crn":true,"s_h_url":"http://n/","mf_d":"not base64!"}"""));
        Assert.Equal([9], BaseDefine.ManifestFromSSO);
        Assert.Equal(("http://n/", "7"), (Preferences.GetString("NotifyUrl"), Preferences.GetString("UserId")));

        Assert.True(Judge("""{"succ":true,"uid":7,"au_k":"K","bd_url_list":["http://c/"],"crn":true,"mf_d":"AQID"}"""));
        // "AQID" is base64 for the bytes 1, 2, 3, which replace the marker.
        Assert.Equal([1, 2, 3], BaseDefine.ManifestFromSSO);
    }

    [Fact]
    public void Sender_id_stored_with_the_notify_address_is_the_package_setting()
    {
        // Replaces the settings from the constructor, so the id expected below can come only from
        // here. The answer must bring "s_h_url", since the id is stored along with that address.
        ZembaBuild.PackageSettings.Use(new ZembaBuild.PackageSettings("ZmhVmxnEddZpg919", new byte[32], new byte[16], "") { PushSenderId = "55501" });

        Assert.True(Judge("""{"succ":true,"uid":7,"au_k":"K","bd_url_list":["http://c/"],"crn":true,"s_h_url":"http://n/"}"""));

        Assert.Equal("55501", Preferences.GetString("SenderId"));
    }

    [Fact]
    public void Permission_is_asked_once_after_the_first_good_answer_of_an_existing_account()
    {
        // With "crn" true the account is a new one, so the permission is not asked and the stored
        // flag stays 0. The next answer leaves "crn" out and sets the flag to 1.
        Assert.True(Judge("""{"succ":true,"uid":7,"au_k":"K","bd_url_list":["http://c/"],"crn":true}"""));
        Assert.Equal(0, Preferences.GetInt("loa_checkPermission"));

        Assert.True(Judge("""{"succ":true,"uid":7,"au_k":"K","bd_url_list":["http://c/"]}"""));
        Assert.Equal(1, Preferences.GetInt("loa_checkPermission"));
    }
}
