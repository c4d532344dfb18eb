using System.Collections;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Zemba.Engine;
using ZembaHot.SSOTester;

namespace ZembaHybrid;

/// <summary>
/// Sends the start-up's error reports to the server list's "ssoCBundleError", one at a time and in order, once an
/// address has passed the address test. Lives on its own kept object until the game declares the start-up
/// finished and the queue is empty. Main thread only.
/// </summary>
public sealed class HybridErrorPoster : Component
{
    public const string ObjectName = "HybridErrorPoster";

    /// <summary>Reports waiting beyond this are dropped, oldest first, so a long outage cannot exhaust memory.</summary>
    internal const int MaximumQueuedForms = 100;

    private const string ReportPath = "ssoCBundleError";
    private const int SendRetryCount = 3;
    private const float SendTimeout = 10f;

    private static readonly WaitRealSeconds _WAIT = new(0.5f);

    private static readonly JsonSerializerOptions _detailOptions = new()
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static HybridErrorPoster? _instance;

    private readonly Queue<IReadOnlyList<KeyValuePair<string, string>>> _forms = new();
    private bool _destroyOnFinish;
    private Routine? _service;

    static HybridErrorPoster() => EngineRuntime.RegisterResetHook(() => _instance = null);

    /// <summary>Starts sending on the live poster, creating it when needed.</summary>
    public static void StartService() => Instance.StartSending();

    /// <summary>Queues a report on the live poster, creating and starting it when needed; never throws.</summary>
    public static void PostError(int type, string? userID, string? error, string? errorExtend)
    {
        var form = FillinForm(type, userID, error, errorExtend);
        if (form is null)
            return;
        var poster = Instance;
        poster.Enqueue(form);
        // Started here too, so reports made after Finished, by a new poster, still go out.
        poster.StartSending();
    }

    /// <summary>The live poster sends what it holds and then removes itself; the next report makes a new one.</summary>
    public static void Finished()
    {
        if (IsAlive(_instance))
            _instance!._destroyOnFinish = true;
        _instance = null;
    }

    private static HybridErrorPoster Instance
    {
        get
        {
            if (IsAlive(_instance))
                return _instance!;
            var holder = new SceneObject(ObjectName);
            World.Keep(holder);
            _instance = holder.AddComponent<HybridErrorPoster>();
            return _instance;
        }
    }

    /// <summary>The live poster, for tests.</summary>
    internal static HybridErrorPoster? Live => IsAlive(_instance) ? _instance : null;

    /// <summary>The reports waiting, first to be sent first.</summary>
    internal IReadOnlyCollection<IReadOnlyList<KeyValuePair<string, string>>> QueuedForms => _forms;

    /// <summary>The report form, fields in the order the service reads them; null when it cannot be built.</summary>
    internal static IReadOnlyList<KeyValuePair<string, string>>? FillinForm(int type, string? userID, string? error, string? errorExtend)
    {
        try
        {
            var detail = new JsonObject
            {
                d = FormatTime(DateTime.UtcNow),
                e = error ?? "",
                x = errorExtend ?? "",
                h = RuntimeData.HybridID,
                s = DeviceInfo.OperatingSystem + "@@" + OperatingSystemFamily(DeviceInfo.Platform),
                t = Clock.RealTimeSinceStartup,
            };
            return
            [
                new("ch", RuntimeData.Channel),
                new("d_id", BaseDefine.GetDeviceId()),
                new("d_m", DeviceInfo.DeviceModel),
                new("c_v", RuntimeData.Version),
                new("e_t", JsonSerializer.Serialize(detail, _detailOptions)),
                new("t", type.ToString(CultureInfo.InvariantCulture)),
                new("l_u", userID ?? ""),
            ];
        }
        catch (Exception)
        {
            // A report must never break the step that reports: one that cannot be built is dropped.
            return null;
        }
    }

    /// <summary>"yyyy-MM-dd HH-mm-ss-fff" on the Gregorian calendar, whatever the device's culture.</summary>
    internal static string FormatTime(DateTime utc) =>
        utc.ToString("yyyy'-'MM'-'dd' 'HH'-'mm'-'ss'-'fff", CultureInfo.InvariantCulture);

    // The engine's family names; an Android device reports none of its own.
    private static string OperatingSystemFamily(DevicePlatform platform) => platform switch
    {
        DevicePlatform.WindowsPlayer or DevicePlatform.WindowsEditor => "Windows",
        DevicePlatform.OSXPlayer or DevicePlatform.OSXEditor => "MacOSX",
        DevicePlatform.LinuxPlayer => "Linux",
        _ => "Other",
    };

    private void Enqueue(IReadOnlyList<KeyValuePair<string, string>> form)
    {
        while (_forms.Count >= MaximumQueuedForms)
        {
            _forms.Dequeue();
            Logger.LogWarning(string.Create(CultureInfo.InvariantCulture, $"[HybridErrorPoster]: {MaximumQueuedForms} reports are waiting; the oldest is dropped"));
        }
        _forms.Enqueue(form);
    }

    // One sending loop per poster: a second would break the order and the pause between reports.
    private void StartSending()
    {
        if (_service is null || _service.IsDone)
            _service = StartRoutine(Service());
    }

    private IEnumerator Service()
    {
        List<string> addresses = [];
        while (addresses.Count == 0)
        {
            if (SSOTesterHttpWebRequest.AnyPassed)
                addresses = ReportAddresses();
            if (addresses.Count == 0)
                yield return null;
        }

        var current = 0;
        while (true)
        {
            if (_forms.Count > 0)
            {
                var form = _forms.Dequeue();
                var poster = new HybridWebDataPoster(addresses[current] + ReportPath, form, SendRetryCount, SendTimeout, checkInput: true);
                yield return poster.Operation();
                if (!poster.Success)
                {
                    if (poster.ResultCode is WebOutcome.ConnectionError or WebOutcome.ProtocolError)
                        current = (current + 1) % addresses.Count;
                    Enqueue(form);
                }
            }
            yield return _WAIT;
            if (_forms.Count == 0 && _destroyOnFinish)
            {
                Destroy(Owner);
                yield break;
            }
        }
    }

    // The addresses that have passed by now, in address order.
    private static List<string> ReportAddresses()
    {
        var urls = RuntimeData.ServerSSOUrls;
        return SSOTesterHttpWebRequest.PassedCollection
            .Order()
            .Where(i => i >= 0 && i < urls.Count && !string.IsNullOrEmpty(urls[i]))
            .Select(i => urls[i])
            .ToList();
    }

    /// <summary>The error detail sent as "e_t".</summary>
    public sealed class JsonObject
    {
        [JsonPropertyOrder(0)] public string d = "";
        [JsonPropertyOrder(1)] public string e = "";
        [JsonPropertyOrder(2)] public string x = "";
        [JsonPropertyOrder(3)] public string h = "";
        [JsonPropertyOrder(4)] public string s = "";
        [JsonPropertyOrder(5)] public float t;
    }
}
