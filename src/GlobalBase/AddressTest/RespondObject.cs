using System.Globalization;
using System.Text.Json.Serialization;

namespace ZembaHot.SSOTester;

/// <summary>The probe's JSON answer; a missing key keeps the default. Only <see cref="succ"/> is read.</summary>
public sealed class RespondObject
{
    public int action;
    public bool succ;
    public int err;
    public int err_t;
    public string? ip;

    public string Print() => string.Format(CultureInfo.InvariantCulture, "action={0} succ={1} err={2} err_t={3} ip={4}", action, succ, err, err_t, ip);
}

// Generated at build: the probe answers are read on pool threads without reflection.
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(RespondObject))]
internal sealed partial class ProbeAnswerJson : JsonSerializerContext;
