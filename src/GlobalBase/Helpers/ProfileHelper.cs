/// <summary>Profiling hooks the downloaded game may call; they record nothing in this build.</summary>
public sealed class ProfileHelper
{
    public static void Tag(string tag)
    {
    }

    public static void End()
    {
    }
}
