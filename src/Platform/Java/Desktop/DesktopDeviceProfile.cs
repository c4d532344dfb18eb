using System.Globalization;

namespace Zemba.Platform.Java;

/// <summary>The facts the desktop device reports.</summary>
public sealed class DesktopDeviceProfile
{
    public string Country { get; set; } = RegionCode();
    public string CpuName { get; set; } = "Zemba Desktop ARMv8";
    /// <summary>In kHz, as the phone's CPU frequency files give it.</summary>
    public int MaxCpuFrequencyKhz { get; set; } = 2_400_000;
    public int DeviceLevel { get; set; } = 2;
    public bool NotificationsAllowed { get; set; } = true;
    public bool HasActivity { get; set; } = true;
    /// <summary>The image the player "picks"; empty stands for a cancelled choice.</summary>
    public string ChosenImagePath { get; set; } = "";

    private static string RegionCode()
    {
        try
        {
            var code = RegionInfo.CurrentRegion.TwoLetterISORegionName;
            return code.Length == 2 && code != "IV" ? code : "US";
        }
        catch (ArgumentException)
        {
            return "US";
        }
    }
}
