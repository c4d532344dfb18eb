namespace Zemba.ContentServer.ServerList;

/// <summary>One request the service received: which operation, at which list name, with its query or form fields.</summary>
public sealed record ServerListRequest(string List, string Operation, IReadOnlyDictionary<string, string> Query, IReadOnlyDictionary<string, string> Form)
{
    /// <summary>The raw query text as it arrived ("?v=1.0.0&ch=..."), percent-encoding kept.</summary>
    public string RawQuery { get; init; } = "";
}
