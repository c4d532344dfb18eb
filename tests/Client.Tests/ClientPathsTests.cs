/*
 * Checks where ClientPaths puts the program's folders, by calling Apply with a chosen folder and
 * reading the static AppPaths back. Because those paths are shared by the whole process, the class
 * belongs to the "Engine" collection and resets the engine before each test.
 */
using Zemba.Engine;

namespace Zemba.Client.Tests;

[Collection("Engine")]
public sealed class ClientPathsTests
{
    public ClientPathsTests() => EngineRuntime.ResetForTests();

    [Fact]
    public void Override_moves_persistent_data_and_the_package_stays_beside_the_program()
    {
        // The new GUID makes a path that does not exist yet, so the later existence check proves
        // that Apply created the folder.
        var persistent = Path.Combine(Path.GetTempPath(), "zemba-client-tests", Guid.NewGuid().ToString("N"), "p");

        ClientPaths.Apply(persistent);

        Assert.Equal(persistent, AppPaths.PersistentDataPath);
        Assert.True(Directory.Exists(persistent));
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Package", "Resources"), AppPaths.ResourcesPath);
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Package", "Assets"), AppPaths.PackageAssetsPath);
    }

    [Fact]
    public void Without_an_override_persistent_data_lives_in_a_per_user_folder()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);

        Assert.StartsWith(home, ClientPaths.DefaultPersistentDataPath);
    }
}
