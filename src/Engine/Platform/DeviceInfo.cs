/*
 * Holds process-wide device facts as plain static properties that start out describing an Android
 * phone on a local network. Setting one raises no event, so code that needs the current value must
 * read it again. Reset puts the starting values back.
 */
namespace Zemba.Engine;

public enum DevicePlatform
{
    Android,
    IPhonePlayer,
    WindowsPlayer,
    WindowsEditor,
    OSXPlayer,
    OSXEditor,
    LinuxPlayer,
}

public enum NetworkReachability
{
    /// <summary>
    /// Zero means no connection, so an unset value of this type reads as offline.
    /// </summary>
    NotReachable = 0,
    ViaCarrierDataNetwork = 1,
    ViaLocalAreaNetwork = 2,
}

public enum SystemLanguage
{
    /// <summary>
    /// Numbers follow the order of the names, starting at 0 here; inserting a name in the middle
    /// shifts the later ones, which matters wherever numbers are stored.
    /// </summary>
    Unknown,
    English,
    German,
    French,
    Spanish,
    Portuguese,
    Italian,
    Russian,
    Japanese,
    Korean,
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    Turkish,
    Thai,
    Indonesian,
    Vietnamese,
    Arabic,
    Dutch,
    Polish,
    Swedish,
    Norwegian,
    Danish,
    Finnish,
    Greek,
    Hebrew,
    Hungarian,
    Czech,
    Romanian,
    Ukrainian,
}

/// <summary>Facts about the device the program plays. Settable, so tests and the host choose them.</summary>
public static class DeviceInfo
{
    public const string DefaultEngineVersion = "7.4.2z1";

    public static DevicePlatform Platform { get; set; } = DevicePlatform.Android;

    public static SystemLanguage SystemLanguage { get; set; } = SystemLanguage.English;

    /// <summary>Read from any thread; the host or a test changes it.</summary>
    public static NetworkReachability Reachability { get; set; } = NetworkReachability.ViaLocalAreaNetwork;

    public static string DeviceModel { get; set; } = "Zemba Desktop Phone";

    public static string OperatingSystem { get; set; } = "Android OS 14 / API-34 (desktop)";

    public static string EngineVersion { get; set; } = DefaultEngineVersion;

    public static string DeviceUniqueIdentifier { get; set; } = "0f6c1e2a9b8d4c7e";

    /// <summary>
    /// Repeats the property initialisers by hand, so a changed default must be changed in both
    /// places; only the engine version shares a constant.
    /// </summary>
    internal static void Reset()
    {
        Platform = DevicePlatform.Android;
        SystemLanguage = SystemLanguage.English;
        Reachability = NetworkReachability.ViaLocalAreaNetwork;
        DeviceModel = "Zemba Desktop Phone";
        OperatingSystem = "Android OS 14 / API-34 (desktop)";
        EngineVersion = DefaultEngineVersion;
        DeviceUniqueIdentifier = "0f6c1e2a9b8d4c7e";
    }
}
