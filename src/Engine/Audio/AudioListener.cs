namespace Zemba.Engine;

/// <summary>Where the scene is heard from. The desktop build plays no sound; games only switch it on and off.</summary>
public sealed class AudioListener : Component
{
}
