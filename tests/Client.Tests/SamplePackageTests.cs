/*
 * Writes a package from one set of bundle bytes, calls EnsurePackage with another and checks that
 * the new bytes and the version 1 blob are on disk.
 */
using Zemba.Engine;

namespace Zemba.Client.Tests;

/// <summary>The package the program writes beside itself on its first start, and again after a new build.</summary>
[Collection("Engine")]
public sealed class SamplePackageTests
{
    public SamplePackageTests()
    {
        EngineRuntime.ResetForTests();
        AppPaths.ResourcesPath = Path.Combine(ClientPaths.PackageRoot, "Resources");
    }

    /// <summary>
    /// False writes the earlier package directly with WritePackage; true goes through
    /// EnsurePackage. Both must be replaced.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Package_of_an_earlier_build_is_replaced_by_this_build(bool earlierBuildStamped)
    {
        var folder = Path.Combine(Directory.CreateTempSubdirectory("zemba-package-").FullName, "Assets");
        // The arrays differ in length and content, so leftover bytes of the earlier bundle would
        // show.
        byte[] earlier = [1, 2, 3], current = [4, 5, 6, 7];
        if (earlierBuildStamped)
            SamplePackage.EnsurePackage(folder, earlier);
        else
            SamplePackage.Version1.WritePackage(folder, earlier);

        SamplePackage.EnsurePackage(folder, current);

        Assert.Equal(current, File.ReadAllBytes(Path.Combine(folder, "hybrid_initial.zmbbundle")));
        Assert.Equal(SamplePackage.Version1.EncryptedBlob, File.ReadAllBytes(Path.Combine(folder, "__zmbh")));
        // The folder is the Assets child, so its parent is deleted to remove the whole temporary
        // directory.
        Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true);
    }
}
