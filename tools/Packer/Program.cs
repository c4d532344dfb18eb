using Zemba.Packer;

if (PackerOptions.AsksForHelp(args))
{
    Console.WriteLine(PackerOptions.Usage);
    return 0;
}
try
{
    var options = PackerOptions.Parse(args);
    var cipher = options.Cipher();
    var previous = options.PreviousBlobs.Select(File.ReadAllBytes).ToList();
    // An earlier version given by its assemblies: its blob is theirs, encrypted as this one is.
    if (options.PreviousAssemblies.Count > 0)
        previous.Add(HotUpdatePack.Build(new PackInput(1, [], options.PreviousAssemblies.Select(File.ReadAllBytes).ToArray(), []), cipher).EncryptedBlob);
    var input = new PackInput(
        options.Version,
        options.MetadataImages.Select(File.ReadAllBytes).ToArray(),
        options.Assemblies.Select(File.ReadAllBytes).ToArray(),
        previous);
    var pack = HotUpdatePack.Build(input, cipher);
    if (options.PackageFolder is not null)
    {
        pack.WritePackage(options.PackageFolder, File.ReadAllBytes(options.Bundle!));
        Console.WriteLine($"package: {Path.GetFullPath(options.PackageFolder)}");
    }
    if (options.ContentFolder is not null)
    {
        var patches = pack.Patches.Count == 1 ? "1 patch" : $"{pack.Patches.Count} patches";
        Console.WriteLine($"content: {pack.WriteContent(options.ContentFolder, options.HybridId)} ({patches})");
        if (options.FilesFolder is not null)
            Console.WriteLine($"files: {HotUpdatePack.CopyFiles(options.FilesFolder, options.ContentFolder)} from {Path.GetFullPath(options.FilesFolder)}");
    }
    Console.WriteLine($"version {pack.Manifest.Version}: plain {pack.Manifest.LengthIn} bytes {pack.Manifest.HashIn}, stored {pack.Manifest.LengthOut} bytes {pack.Manifest.HashOut}");
    return 0;
}
catch (Exception e) when (e is ArgumentException or IOException or FormatException or InvalidDataException or InvalidOperationException or UnauthorizedAccessException)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(PackerOptions.Usage);
    return 2;
}
