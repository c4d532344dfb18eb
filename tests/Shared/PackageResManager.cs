using Zemba.Engine;

namespace Zemba.Tests.Shared;

/// <summary>The game's resource manager as the sample game has it: assets from the package's resources.</summary>
internal sealed class PackageResManager : IResManager
{
    public Texture? GetTexture(string resName) => PackageResources.Load<Texture2D>(resName);

    public EngineObject? GetAsset(string name, Type type) => PackageResources.Load(name, type);

    public void Clear()
    {
    }

    public void ClearAllCachedAsset()
    {
    }

    public EngineObject? PreferredFont { get; set; }
}
