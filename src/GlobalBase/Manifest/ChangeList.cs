namespace ChangeList;

/// <summary>The changes that lead from the tree at <see cref="PathFrom"/> to the tree at <see cref="PathTo"/>.</summary>
[Serializable]
public sealed class ChangeList
{
    public ChangeList(string? pathFrom, string? pathTo, List<string>? createFolders, List<string>? createFiles,
        List<string>? deleteFiles, List<string>? modifyFiles)
        : this(pathFrom, pathTo, new FileCollection(createFolders, createFiles, null),
            new FileCollection(null, deleteFiles, null), new FileCollection(null, modifyFiles, null))
    {
    }

    public ChangeList(string? pathFrom, string? pathTo, FileCollection? create, FileCollection? delete, FileCollection? modify)
    {
        PathFrom = pathFrom;
        PathTo = pathTo;
        Create = create;
        Delete = delete;
        Modify = modify;
    }

    // Fields, as the records' stream names them and the game binds to them.
    public string? PathFrom;
    public string? PathTo;
    public FileCollection? Create;
    public FileCollection? Delete;
    public FileCollection? Modify;

    public string Desc => string.Format(System.Globalization.CultureInfo.InvariantCulture, "Create {0}\nDelete {1}\nModify {2}", Describe(Create), Describe(Delete), Describe(Modify));

    private static string Describe(FileCollection? collection) => collection?.Desc ?? "[NULL]";
}
