using System.Runtime.Loader;
using Zemba.Engine;

namespace Launcher.Tests.HotUpdate;

[Collection("Engine")]
public sealed class CodeLoaderTests
{
    public CodeLoaderTests() => EngineRuntime.ResetForTests();

    [Fact]
    public void Metadata_image_is_recorded_once_and_then_answers_already_loaded()
    {
        var image = File.ReadAllBytes(typeof(CodeLoader).Assembly.Location);

        Assert.Equal(MetadataImageResult.Loaded, CodeLoader.LoadMetadataImage(image, MetadataImageMode.SuperSet));
        Assert.Equal(MetadataImageResult.AlreadyLoaded, CodeLoader.LoadMetadataImage(image, MetadataImageMode.SuperSet));
    }

    public static TheoryData<string, byte[]> NotImages => new()
    {
        { "empty", [] },
        { "text", "not an image"u8.ToArray() },
        { "a DOS header alone", [(byte)'M', (byte)'Z', .. new byte[62]] },
        { "a truncated assembly", File.ReadAllBytes(typeof(CodeLoader).Assembly.Location)[..400] },
    };

    [Theory]
    [MemberData(nameof(NotImages))]
    public void Bytes_that_are_not_an_image_are_refused(string name, byte[] bytes)
    {
        Assert.True(CodeLoader.LoadMetadataImage(bytes, MetadataImageMode.SuperSet) == MetadataImageResult.NotAnImage, name);
        Assert.Throws<BadImageFormatException>(() => CodeLoader.LoadAssembly(bytes));
    }

    [Fact]
    public void Game_assembly_loads_into_its_own_context_and_shares_the_system_types()
    {
        var assembly = CodeLoader.LoadAssembly(SampleGame.Version1);

        Assert.NotSame(AssemblyLoadContext.Default, AssemblyLoadContext.GetLoadContext(assembly));
        var entry = assembly.GetType("ZembaGame.GameEntry")!;
        Assert.True(typeof(Component).IsAssignableFrom(entry));
        Assert.Same(entry, TypeResolver.Find("ZembaGame.GameEntry"));
    }

    [Fact]
    public void Assembly_already_loaded_is_never_loaded_twice()
    {
        var first = CodeLoader.LoadAssembly(SampleGame.Version1);

        Assert.Same(first, CodeLoader.LoadAssembly(SampleGame.Version1));
        Assert.Single(CodeLoader.LoadedAssemblies);
    }

    [Fact]
    public void Code_named_like_a_system_assembly_is_refused()
    {
        var system = File.ReadAllBytes(typeof(CodeLoader).Assembly.Location);

        Assert.Throws<FileLoadException>(() => CodeLoader.LoadAssembly(system));
    }
}
