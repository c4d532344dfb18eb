using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.Serialization.Formatters.Binary;

namespace GlobalBase.Tests.ChangeList;

/// <summary>
/// The build side's manifest classes, emitted into a library really named "ZembaHybrid" (version 0.0.0.0), and
/// the real object-stream writer over them: the streams it writes have exactly the build side's layout.
/// </summary>
public static class BuildSideWriter
{
    private static readonly Lazy<(Type Manifest, Type Item)> _types = new(() => Emit("ZembaHybrid, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null"));

    public sealed record Item(int Start, int Length);

    /// <summary>A manifest as the build writes it. <paramref name="sameHashInstance"/> makes both hashes one string object.</summary>
    public static byte[] Manifest(int lengthIn, string? hashIn, int lengthOut, string? hashOut, int version,
        Item?[]? metaItems, Item?[]? dataItems, (Type Manifest, Type Item)? types = null)
    {
        var (manifestType, itemType) = types ?? _types.Value;
        var manifest = Activator.CreateInstance(manifestType)!;
        Set(manifest, "_lengthIn", lengthIn);
        Set(manifest, "_hashIn", hashIn);
        Set(manifest, "_lengthOut", lengthOut);
        Set(manifest, "_hashOut", hashOut);
        Set(manifest, "_version", version);
        Set(manifest, "_metaItems", Items(itemType, metaItems));
        Set(manifest, "_dataItems", Items(itemType, dataItems));
        return Serialize(manifest);
    }

    public static byte[] SingleItem(int start, int length)
    {
        var item = Activator.CreateInstance(_types.Value.Item)!;
        Set(item, "_start", start);
        Set(item, "_length", length);
        return Serialize(item);
    }

    private static readonly Lazy<(Type ChangeList, Type Files)> _changeListTypes = new(EmitChangeList);

    public sealed record Files(List<string>? Folders, List<string>? FileNames, List<string>? Extensions);

    /// <summary>A change list as the platform's writer writes the game's records, lists of texts included.</summary>
    public static byte[] ChangeListStream(string? pathFrom, string? pathTo, Files? create, Files? delete, Files? modify)
    {
        var (changeListType, filesType) = _changeListTypes.Value;
        var changes = Activator.CreateInstance(changeListType)!;
        Set(changes, "PathFrom", pathFrom);
        Set(changes, "PathTo", pathTo);
        Set(changes, "Create", FilesOf(filesType, create));
        Set(changes, "Delete", FilesOf(filesType, delete));
        Set(changes, "Modify", FilesOf(filesType, modify));
        return Serialize(changes);
    }

    private static object? FilesOf(Type filesType, Files? files)
    {
        if (files is null)
            return null;
        var value = Activator.CreateInstance(filesType)!;
        Set(value, "Folders", files.Folders);
        Set(value, "Files", files.FileNames);
        Set(value, "Extensions", files.Extensions);
        return value;
    }

    private static (Type ChangeList, Type Files) EmitChangeList()
    {
        var assembly = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("ZembaHybrid, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null"), AssemblyBuilderAccess.Run);
        var module = assembly.DefineDynamicModule("ZembaHybrid");
#pragma warning disable SYSLIB0050 // the game's records are serialisable
        const TypeAttributes attributes = TypeAttributes.Public | TypeAttributes.Sealed | TypeAttributes.Serializable;
#pragma warning restore SYSLIB0050
        var files = module.DefineType("ChangeList.FileCollection", attributes);
        foreach (var name in new[] { "Folders", "Files", "Extensions" })
            files.DefineField(name, typeof(List<string>), FieldAttributes.Public);
        files.DefineDefaultConstructor(MethodAttributes.Public);
        var filesType = files.CreateType();

        var changes = module.DefineType("ChangeList.ChangeList", attributes);
        changes.DefineField("PathFrom", typeof(string), FieldAttributes.Public);
        changes.DefineField("PathTo", typeof(string), FieldAttributes.Public);
        foreach (var name in new[] { "Create", "Delete", "Modify" })
            changes.DefineField(name, filesType, FieldAttributes.Public);
        changes.DefineDefaultConstructor(MethodAttributes.Public);
        return (changes.CreateType(), filesType);
    }

    /// <summary>The same classes in another library, for streams that must be refused.</summary>
    public static (Type Manifest, Type Item) OtherLibrary(string fullName) => Emit(fullName);

    private static Array? Items(Type itemType, Item?[]? items)
    {
        if (items is null)
            return null;
        var array = Array.CreateInstance(itemType, items.Length);
        for (var i = 0; i < items.Length; i++)
        {
            if (items[i] is not { } item)
                continue;
            var value = Activator.CreateInstance(itemType)!;
            Set(value, "_start", item.Start);
            Set(value, "_length", item.Length);
            array.SetValue(value, i);
        }
        return array;
    }

    public static byte[] Serialize(object graph)
    {
        // Only this fixture writes with it; nothing in the system reads through it.
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
        using var buffer = new MemoryStream();
#pragma warning disable SYSLIB0011 // the real writer is the point of these fixtures
        new BinaryFormatter().Serialize(buffer, graph);
#pragma warning restore SYSLIB0011
        return buffer.ToArray();
    }

    private static void Set(object target, string field, object? value) =>
        target.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.SetValue(target, value);

    private static (Type Manifest, Type Item) Emit(string assemblyName)
    {
        var assembly = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName(assemblyName), AssemblyBuilderAccess.Run);
        var module = assembly.DefineDynamicModule("ZembaHybrid");
#pragma warning disable SYSLIB0050 // the build side's classes are serialisable
        const TypeAttributes attributes = TypeAttributes.Public | TypeAttributes.Sealed | TypeAttributes.Serializable;
#pragma warning restore SYSLIB0050

        var item = module.DefineType("ZembaHybrid.HybridManifestItem", attributes);
        item.DefineField("_start", typeof(int), FieldAttributes.Private);
        item.DefineField("_length", typeof(int), FieldAttributes.Private);
        item.DefineDefaultConstructor(MethodAttributes.Public);
        var itemType = item.CreateType();

        var manifest = module.DefineType("ZembaHybrid.HybridManifest", attributes);
        manifest.DefineField("_lengthIn", typeof(int), FieldAttributes.Private);
        manifest.DefineField("_hashIn", typeof(string), FieldAttributes.Private);
        manifest.DefineField("_lengthOut", typeof(int), FieldAttributes.Private);
        manifest.DefineField("_hashOut", typeof(string), FieldAttributes.Private);
        manifest.DefineField("_version", typeof(int), FieldAttributes.Private);
        manifest.DefineField("_metaItems", itemType.MakeArrayType(), FieldAttributes.Private);
        manifest.DefineField("_dataItems", itemType.MakeArrayType(), FieldAttributes.Private);
        manifest.DefineDefaultConstructor(MethodAttributes.Public);
        return (manifest.CreateType(), itemType);
    }
}
