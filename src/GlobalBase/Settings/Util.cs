namespace ZembaBuild;

public static partial class Util
{
    /// <summary>The resource name of the settings asset.</summary>
    public const string RUNTIMEDATA_FILENAME = "RuntimeData";

    /// <summary>The settings asset's place in the project, for the build side.</summary>
    public static readonly string RUNTIMEDATA_FILEPATH = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Assets/ZembaBuild/Resources/{0}.asset", RUNTIMEDATA_FILENAME);
}
