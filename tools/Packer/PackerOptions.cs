namespace Zemba.Packer;

/// <summary>The Packer's command line.</summary>
internal sealed class PackerOptions
{
    public const string Usage = """
        Usage: Packer --id <hot-update id> --assembly <dll> [--assembly <dll>...] [--metadata <dll>...]
                      [--version <n>] [--previous <encrypted blob>...] [--previous-assembly <dll>...]
                      [--package <folder> --bundle <first-scene bundle>] [--content <folder> [--files <folder>]]
                      [--settings <PackageSettings.json> | --key <base64> --iv <base64>]
               Packer --help
          --package   writes "__zmbm", "__zmbh" and "hybrid_initial.zmbbundle" there
          --content   writes csharp_res/android/<id>/m, h, patch/__list and one patch per earlier version
          --previous  an earlier version's encrypted blob (a package's "__zmbh"), to patch from
          --previous-assembly  an earlier version's assembly: the assemblies given so (in the order of that
                      version's --assembly) make one earlier version, encrypted with the same key, to patch from
          --files     copies every file below the folder into the --content folder at the same place: the
                      game's own downloads beside the hot-update files (samples/Game/Content holds the sample
                      game's normal_res/android/news.txt)
          --version   the version number in the manifest, 1 when not given
          the key and IV default to the Client's package settings (src/Client/Package/Resources/PackageSettings.json)
          relative paths are taken from the current folder
        """;

    /// <summary>True when the command line asks for the usage; nothing else is read then.</summary>
    public static bool AsksForHelp(IReadOnlyList<string> args) => args.Any(a => a is "--help" or "-h");

    public string HybridId { get; private set; } = "";
    public int Version { get; private set; } = 1;
    public List<string> Assemblies { get; } = [];
    public List<string> MetadataImages { get; } = [];
    public List<string> PreviousBlobs { get; } = [];
    public List<string> PreviousAssemblies { get; } = [];
    public string? FilesFolder { get; private set; }
    public string? Bundle { get; private set; }
    public string? PackageFolder { get; private set; }
    public string? ContentFolder { get; private set; }
    public string? SettingsFile { get; private set; }
    public string? KeyBase64 { get; private set; }
    public string? IvBase64 { get; private set; }

    public static PackerOptions Parse(IReadOnlyList<string> args)
    {
        var options = new PackerOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{name} needs a value.");
            switch (name)
            {
                case "--id": options.HybridId = Value(); break;
                case "--version": options.Version = int.Parse(Value(), System.Globalization.CultureInfo.InvariantCulture); break;
                case "--assembly": options.Assemblies.Add(Value()); break;
                case "--metadata": options.MetadataImages.Add(Value()); break;
                case "--previous": options.PreviousBlobs.Add(Value()); break;
                case "--previous-assembly": options.PreviousAssemblies.Add(Value()); break;
                case "--files": options.FilesFolder = Value(); break;
                case "--bundle": options.Bundle = Value(); break;
                case "--package": options.PackageFolder = Value(); break;
                case "--content": options.ContentFolder = Value(); break;
                case "--settings": options.SettingsFile = Value(); break;
                case "--key": options.KeyBase64 = Value(); break;
                case "--iv": options.IvBase64 = Value(); break;
                default: throw new ArgumentException($"Unknown option {name}.");
            }
        }
        if (string.IsNullOrWhiteSpace(options.HybridId))
            throw new ArgumentException("--id is required.");
        if (options.Assemblies.Count == 0)
            throw new ArgumentException("At least one --assembly is required.");
        if (options.PackageFolder is not null && options.Bundle is null)
            throw new ArgumentException("--package needs --bundle.");
        if (options.PackageFolder is null && options.ContentFolder is null)
            throw new ArgumentException("Give --package, --content or both.");
        if (options.FilesFolder is not null && options.ContentFolder is null)
            throw new ArgumentException("--files needs --content.");
        if ((options.KeyBase64 is null) != (options.IvBase64 is null))
            throw new ArgumentException("Give --key and --iv together.");
        return options;
    }

    public HotUpdateCipher Cipher()
    {
        if (KeyBase64 is not null && IvBase64 is not null)
            return new HotUpdateCipher(Convert.FromBase64String(KeyBase64), Convert.FromBase64String(IvBase64));
        var settings = ZembaBuild.PackageSettings.Load(SettingsFile ?? DefaultSettingsFile());
        return new HotUpdateCipher(settings.HotUpdateKey, settings.HotUpdateIv);
    }

    private static string DefaultSettingsFile()
    {
        for (var folder = new DirectoryInfo(Environment.CurrentDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Zemba.slnx")))
                return Path.Combine(folder.FullName, "src", "Client", "Package", "Resources", ZembaBuild.PackageSettings.FileName);
        }
        throw new ArgumentException("No --settings given and no Zemba.slnx above the current folder.");
    }
}
