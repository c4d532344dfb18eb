namespace ChangeList;

/// <summary>Folders, files and extensions of one kind of change.</summary>
[Serializable]
public sealed class FileCollection
{
    public FileCollection(List<string>? folders, List<string>? files, List<string>? extensions)
    {
        Folders = folders;
        Files = files;
        Extensions = extensions;
    }

    // Fields, as the record's stream names them and the game binds to them.
    public List<string>? Folders;
    public List<string>? Files;
    public List<string>? Extensions;

    public string Desc => string.Format(System.Globalization.CultureInfo.InvariantCulture, "Folders:\n\t{0}\nFiles:\n\t{1}\nExtensions:\n\t{2}", Join(Folders), Join(Files), Join(Extensions));

    /// <summary>Appends each file not yet listed, keeping the order.</summary>
    public void AddFiles(List<string>? files)
    {
        if (files is null || files.Count == 0)
            return;
        var result = Files is null ? new List<string>() : new List<string>(Files);
        var known = new HashSet<string>(result, StringComparer.Ordinal);
        foreach (var file in files)
        {
            if (known.Add(file))
                result.Add(file);
        }
        Files = result;
    }

    private static string Join(List<string>? list) => list is null ? "" : string.Join("\n\t", list);
}
