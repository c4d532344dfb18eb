/*
 * Keeps int and text preferences in two dictionaries that are filled from a JSON file on first
 * use. Getters and setters reach them through Ints and Strings, which call Load while a dictionary
 * is still null, and one lock guards both. Changes reach the disk only through Save, which
 * serializes under the lock and writes afterwards. Reset drops both dictionaries, so the next
 * access reads the file again.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zemba.Engine;

/// <summary>
/// Key-value preferences with int and text values. Changes live in memory until <see cref="Save"/>, which
/// replaces the file in one move, so a crash leaves either the old or the new file, never half of one.
/// </summary>
public static class Preferences
{
    public const string FileName = "prefs.json";

    private static readonly Lock _gate = new();
    /// <summary>
    /// Null means not loaded yet; Load fills both dictionaries together.
    /// </summary>
    private static Dictionary<string, int>? _ints;
    private static Dictionary<string, string>? _strings;

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
            return Ints().GetValueOrDefault(key, defaultValue);
    }

    public static void SetInt(string key, int value)
    {
        lock (_gate)
        {
            // A setter removes the key from the other dictionary, so a key has one type: after
            // SetString("a", "x") and SetInt("a", 3), GetString("a") returns its default.
            Strings().Remove(key);
            Ints()[key] = value;
        }
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
            return Strings().GetValueOrDefault(key, defaultValue);
    }

    public static void SetString(string key, string value)
    {
        lock (_gate)
        {
            Ints().Remove(key);
            // Null is stored as empty text, so HasKey still reports the key.
            Strings()[key] = value ?? "";
        }
    }

    public static bool HasKey(string key)
    {
        lock (_gate)
            return Ints().ContainsKey(key) || Strings().ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        lock (_gate)
        {
            Ints().Remove(key);
            Strings().Remove(key);
        }
    }

    public static void DeleteAll()
    {
        lock (_gate)
        {
            Ints().Clear();
            Strings().Clear();
        }
    }

    public static void Save()
    {
        string json;
        // Going through Ints and Strings loads the file first if nothing was read yet, so saving
        // early does not write empty dictionaries over stored values.
        lock (_gate)
            json = JsonSerializer.Serialize(new StoredPreferences(Ints(), Strings()), PreferencesJson.Default.StoredPreferences);
        var path = FilePath;
        // The temporary file sits beside the target, so the move stays on one volume and is a
        // rename.
        var temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(json);
                writer.Flush();
                // Forces the contents to disk before the move, or a crash could leave the new name
                // on incomplete data.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineConsole.LogError($"Preferences could not be saved to {path}: {e.Message}");
        }
    }

    private static string FilePath => Path.Combine(AppPaths.PersistentDataPath, FileName);

    private static Dictionary<string, int> Ints()
    {
        if (_ints is null)
            Load();
        return _ints!;
    }

    private static Dictionary<string, string> Strings()
    {
        if (_strings is null)
            Load();
        return _strings!;
    }

    /// <summary>
    /// Callers hold the lock.
    /// </summary>
    private static void Load()
    {
        // Set before reading, so a missing or unreadable file leaves empty dictionaries and is not
        // read again on each access.
        _ints = [];
        _strings = [];
        var path = FilePath;
        if (!File.Exists(path))
            return;
        try
        {
            var stored = JsonSerializer.Deserialize(File.ReadAllText(path), PreferencesJson.Default.StoredPreferences);
            // JSON holding null, or lacking one of the properties, gives an empty dictionary.
            _ints = stored?.Ints ?? [];
            _strings = stored?.Strings ?? [];
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            EngineConsole.LogError($"Preferences file {path} is unreadable and is ignored: {e.Message}");
        }
    }

    internal static void Reset()
    {
        lock (_gate)
        {
            _ints = null;
            _strings = null;
        }
    }
}

/// <summary>
/// The property names are the JSON keys; renaming one makes Load miss the values in existing files.
/// </summary>
internal sealed record StoredPreferences(Dictionary<string, int> Ints, Dictionary<string, string> Strings);

// Generated at build: the first save of a process, often in the middle of a cold start, builds no serializer at run time.
[JsonSerializable(typeof(StoredPreferences))]
internal sealed partial class PreferencesJson : JsonSerializerContext;
