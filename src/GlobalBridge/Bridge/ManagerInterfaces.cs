using Zemba.Engine;

/// <summary>The downloaded game's bundle manager.</summary>
public interface IBundleManager
{
    EngineObject? GetAsset(string name, Type type);

    EngineObject? GetAsset(string name, Type type, bool doSmobe);

    AssetBundle? GetBundle(string bundle, bool doSmobe);

    void UnloadBundle(string bundle);

    void Clear(bool unloadBundles);
}

/// <summary>The camera-stack manager; this system provides it and registers it itself.</summary>
public interface ICameraManager
{
    void AddOverLayCamera(Camera camera);

    List<Camera>? CurrentCamStack { get; }
}

/// <summary>The downloaded game's Lua manager.</summary>
public interface ILuaManager
{
    object? CallMyFuntion(string functionStr, object?[] args);

    void DestroyLuaState();

    void LuaGC();
}

/// <summary>The downloaded game's resource manager.</summary>
public interface IResManager
{
    Texture? GetTexture(string resName);

    EngineObject? GetAsset(string name, Type type);

    void Clear();

    void ClearAllCachedAsset();

    Font? PreferredFont { get; set; }
}

/// <summary>The downloaded game's shader cache.</summary>
public interface IShadersCache
{
    Shader? Get(string shaderName, string fallbackShader);
}
