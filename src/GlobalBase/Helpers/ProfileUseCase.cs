/// <summary>A profiling scope the downloaded game may open; it records nothing in this build.</summary>
public sealed class ProfileUseCase
{
    public ProfileUseCase(string tag)
    {
    }

    public static void Start(string tag)
    {
    }

    public static void End()
    {
    }
}
