using Zemba.Engine;

/// <summary>
/// Fetches the effects' materials by name, from the game's resource manager or the package's resources. A
/// material that cannot be had is reported once, until it is found again, since the effects ask every frame.
/// </summary>
internal static class EffectMaterials
{
    private static readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    static EffectMaterials() => EngineRuntime.RegisterResetHook(_reported.Clear);

    /// <summary>Through the bridge's resource manager: none until the game has registered one that has it.</summary>
    public static Material? FromBridge(string name)
    {
        Material? material;
        try
        {
            material = GlobalBridge.ResManager_GetAsset(name, typeof(Material)) as Material;
        }
        catch (Exception e)
        {
            return Missing(name, $"the game's resource manager failed: {e.Message}");
        }
        return material is { IsDestroyed: false } ? Found(name, material)
            : Missing(name, "the game's resource manager has no such material (or none is registered yet)");
    }

    /// <summary>From the package's resources, by its path there.</summary>
    public static Material? FromResources(string path)
    {
        var material = PackageResources.Exists<Material>(path) ? PackageResources.Load<Material>(path) : null;
        return material is { IsDestroyed: false } ? Found(path, material) : Missing(path, "the package's resources have no such material");
    }

    private static Material Found(string name, Material material)
    {
        _reported.Remove(name);
        return material;
    }

    private static Material? Missing(string name, string why)
    {
        if (_reported.Add(name))
            EngineConsole.LogError($"Material '{name}' not found: {why}; the effect draws nothing until it is.");
        return null;
    }
}
