using System.Text.Json;
using Zemba.Engine;

namespace ZembaBuild;

/// <summary>
/// Secrets and addresses fixed when the package is built, kept out of code: the AES key text of the identity
/// store, the hot-update key and IV, the default game-server address. Read from "PackageSettings.json" in the
/// package's resource folder and checked once; never logged.
/// </summary>
public sealed class PackageSettings
{
    public const string FileName = "PackageSettings.json";

    /// <summary>The largest download when a package does not set one: well above any hot-update blob.</summary>
    public const long DefaultLargestDownloadBytes = 512L << 20;

    /// <summary>The largest body held in memory when a package does not set one: far above any text the game fetches.</summary>
    public const long DefaultLargestInMemoryDownloadBytes = 32L << 20;

    /// <summary>The largest listing when a package does not set one: many times a real manifest or patch list.</summary>
    public const long DefaultLargestListingBytes = 4L << 20;

    private static PackageSettings? _current;

    static PackageSettings() => EngineRuntime.RegisterResetHook(() => _current = null);

    public PackageSettings(string aesKeyText, byte[] hotUpdateKey, byte[] hotUpdateIv, string defaultGameServerUrl)
    {
        if (aesKeyText is null || aesKeyText.Length != 16)
            throw new InvalidDataException("Package setting aesKeyText must be 16 characters.");
        if (hotUpdateKey is null || hotUpdateKey.Length != 32)
            throw new InvalidDataException("Package setting hotUpdateKey must be 32 bytes.");
        if (hotUpdateIv is null || hotUpdateIv.Length != 16)
            throw new InvalidDataException("Package setting hotUpdateIv must be 16 bytes.");
        AesKeyText = aesKeyText;
        HotUpdateKey = hotUpdateKey;
        HotUpdateIv = hotUpdateIv;
        DefaultGameServerUrl = defaultGameServerUrl ?? "";
    }

    public string AesKeyText { get; }
    public byte[] HotUpdateKey { get; }
    public byte[] HotUpdateIv { get; }
    public string DefaultGameServerUrl { get; }

    /// <summary>The push-messaging sender id stored for the notification service; empty when the package has none.</summary>
    public string PushSenderId { get; init; } = "";

    /// <summary>The most bytes a download may bring when its length is not known beforehand.</summary>
    public long LargestDownloadBytes { get; init; } = DefaultLargestDownloadBytes;

    /// <summary>The most bytes a download into memory may bring, and the most its gzip body may inflate to.</summary>
    public long LargestInMemoryDownloadBytes { get; init; } = DefaultLargestInMemoryDownloadBytes;

    /// <summary>
    /// The most bytes of a file whose length nobody lists beforehand: the hot-update manifest, the patch list and
    /// the server-list answer.
    /// </summary>
    public long LargestListingBytes { get; init; } = DefaultLargestListingBytes;

    /// <summary>The package's settings, read on first use.</summary>
    public static PackageSettings Current => _current ??= Load(Path.Combine(AppPaths.ResourcesPath, FileName));

    /// <summary>Replaces the settings in use (tests, tools).</summary>
    public static void Use(PackageSettings settings) => _current = settings;

    public static PackageSettings Load(string path)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException($"Package settings file is missing: {path}", path);
        return Parse(File.ReadAllText(path), path);
    }

    private static readonly JsonSerializerOptions ReadOptions = new() { PropertyNameCaseInsensitive = true };

    public static PackageSettings Parse(string json, string source = FileName)
    {
        try
        {
            var stored = JsonSerializer.Deserialize<Stored>(json, ReadOptions)
                ?? throw new InvalidDataException("empty document");
            if (stored.LargestDownloadBytes is <= 0)
                throw new InvalidDataException("Package setting LargestDownloadBytes must be positive.");
            if (stored.LargestInMemoryDownloadBytes is <= 0)
                throw new InvalidDataException("Package setting LargestInMemoryDownloadBytes must be positive.");
            if (stored.LargestListingBytes is <= 0)
                throw new InvalidDataException("Package setting LargestListingBytes must be positive.");
            return new PackageSettings(
                stored.AesKeyText ?? "",
                Convert.FromBase64String(stored.HotUpdateKey ?? ""),
                Convert.FromBase64String(stored.HotUpdateIv ?? ""),
                stored.DefaultGameServerUrl ?? "")
            {
                PushSenderId = stored.PushSenderId ?? "",
                LargestDownloadBytes = stored.LargestDownloadBytes ?? DefaultLargestDownloadBytes,
                LargestInMemoryDownloadBytes = stored.LargestInMemoryDownloadBytes ?? DefaultLargestInMemoryDownloadBytes,
                LargestListingBytes = stored.LargestListingBytes ?? DefaultLargestListingBytes,
            };
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException)
        {
            // The message names the setting, never its value.
            throw new InvalidDataException($"Package settings {source} are malformed: {e.Message}", e);
        }
    }

    /// <summary>Fixed values for tests: any test may rely on them.</summary>
    internal static PackageSettings ForTests { get; } = new(
        "ZmbTestAesKey016",
        Enumerable.Range(1, 32).Select(i => (byte)(i * 7)).ToArray(),
        Enumerable.Range(1, 16).Select(i => (byte)(i * 11)).ToArray(),
        "http://127.0.0.1:9/game/")
    {
        PushSenderId = "100200300400",
    };

    public override string ToString() => "PackageSettings (values hidden)";

    private sealed record Stored(string? AesKeyText, string? HotUpdateKey, string? HotUpdateIv, string? DefaultGameServerUrl,
        string? PushSenderId, long? LargestDownloadBytes, long? LargestInMemoryDownloadBytes, long? LargestListingBytes);
}
