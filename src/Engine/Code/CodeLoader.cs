using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.InteropServices;
using System.Runtime.Loader;

namespace Zemba.Engine;

/// <summary>
/// Loads downloaded code: supplementary metadata images are checked and recorded, code assemblies are loaded
/// from bytes into one load context for the life of the process. That context takes the system's own
/// assemblies from the default context, so the game and the system share one copy of every static. Each
/// loaded assembly is registered with <see cref="TypeResolver"/>, so scenes find the game's types by name.
/// Callers check the bytes' hash and length before they get here; this checks only that they are an image.
/// </summary>
public static class CodeLoader
{
    private static readonly Lock _gate = new();
    private static readonly Dictionary<string, Assembly> _assemblies = new(StringComparer.Ordinal);
    private static readonly HashSet<string> _metadataImages = new(StringComparer.Ordinal);
    private static GameCodeContext _context = new();

    static CodeLoader() => EngineRuntime.RegisterResetHook(Reset);

    /// <summary>The code assemblies loaded so far, in load order.</summary>
    public static IReadOnlyList<Assembly> LoadedAssemblies
    {
        get
        {
            lock (_gate)
                return _assemblies.Values.ToArray();
        }
    }

    /// <summary>Checks that the bytes are a metadata image and records it, once per assembly name.</summary>
    public static MetadataImageResult LoadMetadataImage(byte[] image, MetadataImageMode mode)
    {
        if (!Enum.IsDefined(mode))
            return MetadataImageResult.Failed;
        var name = AssemblyNameOf(image);
        if (name is null)
            return MetadataImageResult.NotAnImage;
        lock (_gate)
            return _metadataImages.Add(name) ? MetadataImageResult.Loaded : MetadataImageResult.AlreadyLoaded;
    }

    /// <summary>
    /// Loads a code assembly from its bytes, or answers the one already loaded under its name: an assembly is
    /// never loaded twice. Throws <see cref="BadImageFormatException"/> for bytes that are not an assembly.
    /// </summary>
    public static Assembly LoadAssembly(byte[] image)
    {
        var name = AssemblyNameOf(image) ?? throw new BadImageFormatException("The bytes are not a code assembly.");
        lock (_gate)
        {
            if (_assemblies.TryGetValue(name, out var loaded))
                return loaded;
            // A second copy of a system assembly would split its statics from the system's.
            if (AssemblyLoadContext.Default.Assemblies.Any(a => a.GetName().Name == name))
                throw new FileLoadException($"Code assembly '{name}' has the name of a system assembly.");
            using var stream = new MemoryStream(image, writable: false);
            var assembly = _context.LoadFromStream(stream);
            _assemblies[name] = assembly;
            TypeResolver.Register(assembly);
            return assembly;
        }
    }

    private static string? AssemblyNameOf(byte[]? image)
    {
        if (image is null || image.Length == 0)
            return null;
        try
        {
            using var reader = new PEReader(ImmutableCollectionsMarshal.AsImmutableArray(image));
            if (!reader.HasMetadata)
                return null;
            var metadata = reader.GetMetadataReader();
            return metadata.IsAssembly ? metadata.GetString(metadata.GetAssemblyDefinition().Name) : null;
        }
        catch (BadImageFormatException)
        {
            return null;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static void Reset()
    {
        lock (_gate)
        {
            _assemblies.Clear();
            _metadataImages.Clear();
            // The old context cannot be unloaded; tests simply start a fresh one.
            _context = new GameCodeContext();
        }
    }

    private sealed class GameCodeContext() : AssemblyLoadContext("GameCode", isCollectible: false)
    {
        // Game assemblies resolve among themselves; everything else comes from the default context.
        protected override Assembly? Load(AssemblyName assemblyName) =>
            Assemblies.FirstOrDefault(a => a.GetName().Name == assemblyName.Name);
    }
}
