using System.Text.Json;
using Zemba.Engine;
using ZembaHot;

/// <summary>The iOS game-service entry points; on this platform they answer at once with empty results.</summary>
public static class SocialNetworkConnector_Split
{
    private static readonly JsonSerializerOptions FieldsOptions = new() { IncludeFields = true };
    private static readonly string _EMPTY_DATA = JsonSerializer.Serialize(new GameCenterVerificationSignature(), FieldsOptions);

    public static void LoginGameCenter(Callback<string>? resultCallback) => resultCallback?.Invoke("");

    /// <summary>Answers an empty text and the JSON of an empty identity proof.</summary>
    public static void LoginGameCenterWithVerificationSignature(Callback2<string, string>? resultCallback, bool useFetchApi)
    {
        EngineConsole.Log("LoginGameCenterWithVerificationSignature 0 useFetchApi = " + (useFetchApi ? "True" : "False"));
        if (resultCallback is null)
        {
            EngineConsole.Log("LoginGameCenterWithVerificationSignature 1");
            return;
        }
        EngineConsole.Log("LoginGameCenterWithVerificationSignature 8");
        resultCallback("", _EMPTY_DATA);
    }

    public static bool IsLoggin() => false;

    /// <summary>An iOS game-service identity proof.</summary>
    [Serializable]
    public sealed class GameCenterVerificationSignature
    {
        public string PublicKeyUrl = "";
        public string Signature = "";
        public string Salt = "";
        public ulong Timestamp;
        public string Error = "";
        public string PlayerId = "";
        public string TeamPlayerId = "";
        public string GamePlayerId = "";
    }
}
