namespace Zemba.Engine.Tests.Storage;

[Collection("Engine")]
public sealed class PreferencesTests
{
    public PreferencesTests() => EngineRuntime.ResetForTests();

    [Fact]
    public void Saved_values_survive_a_fresh_start_and_unsaved_ones_do_not()
    {
        Preferences.SetInt("SSOIndex", 3);
        Preferences.SetString("AuthKey", "");
        Preferences.SetString("UserId", "u-42");
        Preferences.Save();
        Preferences.SetInt("Unsaved", 1);

        Preferences.Reset(); // what a new process sees: only the file
        Assert.Equal(3, Preferences.GetInt("SSOIndex"));
        Assert.Equal("u-42", Preferences.GetString("UserId"));
        Assert.True(Preferences.HasKey("AuthKey"));
        Assert.False(Preferences.HasKey("Unsaved"));
        Assert.Equal(7, Preferences.GetInt("Unsaved", 7));
    }

    [Fact]
    public void Save_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        Preferences.SetString("k", new string('x', 10_000));
        Preferences.Save();
        Preferences.SetString("k", "short");
        Preferences.Save();
        var files = Directory.GetFiles(AppPaths.PersistentDataPath);
        Assert.Equal([Path.Combine(AppPaths.PersistentDataPath, Preferences.FileName)], files);
        Preferences.Reset();
        Assert.Equal("short", Preferences.GetString("k"));
    }

    [Fact]
    public void Unreadable_file_is_reported_and_read_as_empty()
    {
        File.WriteAllText(Path.Combine(AppPaths.PersistentDataPath, Preferences.FileName), "{ not json");
        using var console = EngineConsole.Capture();
        Assert.Equal("d", Preferences.GetString("any", "d"));
        Assert.Contains(console.Entries, e => e.Kind == LogKind.Error && e.Text.Contains("unreadable"));
    }
}
