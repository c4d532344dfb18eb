using System.Text;

namespace ZembaHybrid;

/// <summary>An ordered query: the operation name, then its pairs in the order they were added, values percent-encoded.</summary>
public sealed class HttpRequestBuilder
{
    public readonly string apiName;
    public Dictionary<string, string>? urlParams;
    private List<string>? _order;

    public HttpRequestBuilder(string apiName) => this.apiName = apiName ?? "";

    /// <summary>Adds the pair when <paramref name="value"/> is present; an empty value is sent empty.</summary>
    public void AddURlParam(string name, string? value)
    {
        if (value is null)
            return;
        urlParams ??= [];
        _order ??= [];
        urlParams.Add(name, value);
        _order.Add(name);
    }

    public string GetUrlParam()
    {
        if (urlParams is null || _order is null || _order.Count == 0)
            return apiName;
        var text = new StringBuilder(apiName).Append('?');
        for (var i = 0; i < _order.Count; i++)
        {
            if (i > 0)
                text.Append('&');
            text.Append(_order[i]).Append('=');
            AppendEncoded(text, urlParams[_order[i]]);
        }
        return text.ToString();
    }

    // Only the unreserved characters travel as they are; every other UTF-8 byte is written as %XX.
    private static void AppendEncoded(StringBuilder text, string value)
    {
        foreach (var b in Encoding.UTF8.GetBytes(value))
        {
            if (b is >= (byte)'A' and <= (byte)'Z' or >= (byte)'a' and <= (byte)'z' or >= (byte)'0' and <= (byte)'9'
                or (byte)'-' or (byte)'.' or (byte)'_' or (byte)'~')
                text.Append((char)b);
            else
                text.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}
