using System.Collections;
using Zemba.Engine;

namespace ZembaHybrid;

/// <summary>
/// Hands the process over to the downloaded game: makes sure the first-scene bundle is in the local resource
/// folder, loads it and its scene "InitialScene", which replaces the launcher scene. Its object is kept across
/// the scene change and removes itself when the hand-over is done.
/// </summary>
public sealed class HybridSceneChanger : Component
{
    public const string ObjectName = "HybridSceneChanger";
    public const string InitialSceneName = "InitialScene";
    public const string BundleFileName = HybridDefines.INITIAL_BUNDLE_NAME + ResPathDefine.InpackBundleExtension;

    static HybridSceneChanger() => EngineRuntime.RegisterResetHook(() => Instance = null);

    public static HybridSceneChanger? Instance { get; private set; }

    // The bundle's place under the persistent data directory: the folder code's folder, or the directory itself
    // when the engine version gives no code.
    private static string LocalRelativePath =>
        RuntimeData.LocalCustomResSubFolder is { Length: > 0 } folder ? folder + "/" + BundleFileName : BundleFileName;

    internal static string LocalBundlePath => AppPaths.PersistentDataPath + "/" + LocalRelativePath;

    /// <summary>Creates the instance, kept across scene loads, if there is none.</summary>
    public static void Prepare()
    {
        if (Instance is not null && EngineObject.IsAlive(Instance))
            return;
        var owner = new SceneObject(ObjectName);
        World.Keep(owner);
        Instance = owner.AddComponent<HybridSceneChanger>();
    }

    public static void StartEnterInitial()
    {
        Prepare();
        Instance!.StartRoutine(Instance.EnterInitial());
    }

    public static void ClearInstance()
    {
        if (Instance is null)
            return;
        EngineObject.Destroy(Instance.Owner);
        Instance = null;
    }

    public IEnumerator EnterInitial()
    {
        while (true)
        {
            if (!File.Exists(LocalBundlePath))
                yield return CopyBundleFromPackage();

            var bundleLoad = Bundle.LoadFromFileAsync(LocalBundlePath, ABEncrypt.Defines.Offset);
            yield return bundleLoad;
            var bundle = bundleLoad.Bundle;
            var sceneLoad = bundle is null ? null : SceneLoader.LoadAsync(InitialSceneName);
            if (sceneLoad is null)
            {
                // The bundle is read without a checksum: one that does not load, or does not hold the scene, is
                // removed, reported and copied again from the package once the player retries.
                bundle?.Unload(false);
                DeleteLocalBundle();
                yield return AskToRetry();
                continue;
            }

            sceneLoad.AllowSceneActivation = false;
            while (sceneLoad.Progress < SceneLoad.ReadyProgress)
                yield return null;
            sceneLoad.AllowSceneActivation = true;
            yield return sceneLoad;

            yield return PackageResources.UnloadUnusedAssets();
            yield return bundle!.UnloadAsync(false);
            ClearInstance();
            yield break;
        }
    }

    private static IEnumerator CopyBundleFromPackage()
    {
        var relative = LocalRelativePath;
        yield return WaitUntilSuccess<HybridDataMover>.Run(
            (retry, timeout) => new HybridDataMover(BundleFileName, relative, "", retry, timeout, true),
            null,
            (_, answer) => Choose(answer));
    }

    private static IEnumerator AskToRetry()
    {
        var answered = false;
        Choose(_ => answered = true);
        yield return new WaitUntil(() => answered);
    }

    private static void Choose(Action<bool> answer)
    {
        if (HybridStart.HybridChoose is { } choose)
            choose(HybridDuplicate.GetUserId() ?? "", HybridErrors.ReadInitialBundle, answer);
        else
            answer(false);
    }

    private static void DeleteLocalBundle()
    {
        try
        {
            File.Delete(LocalBundlePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineConsole.LogError($"Bundle '{LocalBundlePath}' could not be removed: {e.Message}");
        }
    }
}
