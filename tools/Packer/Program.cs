using Zemba.Packer;

if (PackerOptions.AsksForHelp(args))
{
    Console.WriteLine(PackerOptions.Usage);
    return 0;
}
try
{
    var options = PackerOptions.Parse(args);
    var input = new PackInput(
        options.Version,
        options.MetadataImages.Select(File.ReadAllBytes).ToArray(),
        options.Assemblies.Select(File.ReadAllBytes).ToArray(),
        options.PreviousBlobs.Select(File.ReadAllBytes).ToArray());
    var pack = HotUpdatePack.Build(input, options.Cipher());
    if (options.PackageFolder is not null)
    {
        pack.WritePackage(options.PackageFolder, File.ReadAllBytes(options.Bundle!));
        Console.WriteLine($"package: {Path.GetFullPath(options.PackageFolder)}");
    }
    if (options.ContentFolder is not null)
        Console.WriteLine($"content: {pack.WriteContent(options.ContentFolder, options.HybridId)} ({pack.Patches.Count} patches)");
    Console.WriteLine($"version {pack.Manifest.Version}: plain {pack.Manifest.LengthIn} bytes {pack.Manifest.HashIn}, stored {pack.Manifest.LengthOut} bytes {pack.Manifest.HashOut}");
    return 0;
}
catch (Exception e) when (e is ArgumentException or IOException or FormatException or InvalidDataException or InvalidOperationException or UnauthorizedAccessException)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(PackerOptions.Usage);
    return 2;
}
