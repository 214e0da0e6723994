using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Calmora.Platform;

/// <summary>
/// The persistent per-install store of integers, floats and strings. Changes stay in memory
/// until <see cref="Save"/>, which writes a temporary file and renames it over the old one, so a
/// crash mid-save never leaves half a file. A file that cannot be read is kept beside as a
/// backup, a warning is logged and the game starts on defaults. Sections of the file this
/// version does not know are written back unchanged, so an older game keeps a newer one's data.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    // Top-level sections this version does not know (a newer version's), written back as they were read.
    private readonly List<(string name, JsonNode? value)> otherSections = [];
    // The file on disk holds what could not be read at start and has not been kept aside yet
    // (the copy failed too, say while another program held the file): it must not be
    // overwritten until it has been.
    private bool unreadFileNotKept;

    /// <summary>Opens the store in <paramref name="folder"/>, reading the saved file if there is one.</summary>
    public PreferenceStore(string folder)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

    public string Folder { get; }

    public string FilePath { get; }

    /// <summary>The backup made of an unreadable file at start, if any.</summary>
    public string? BackupPath { get; private set; }

    /// <summary>The per-user data folder of the game: XDG data home on Linux, application data elsewhere.</summary>
    public static string DefaultFolder()
    {
        string root;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        else
        {
            root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        }
        return Path.Combine(root, "Calmora");
    }

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public int GetInt(string key, int missing = 0) => ints.TryGetValue(key, out var v) ? v : missing;

    public float GetFloat(string key, float missing = 0f) => floats.TryGetValue(key, out var v) ? v : missing;

    public string GetString(string key, string missing = "") => strings.TryGetValue(key, out var v) ? v : missing;

    public void SetInt(string key, int value)
    {
        RemoveOthers(key);
        ints[key] = value;
    }

    /// <summary>Stores a float; infinities are kept as the largest finite value, and NaN is refused (the old value stays).</summary>
    public void SetFloat(string key, float value)
    {
        if (float.IsNaN(value))
        {
            Log.Warning($"preference \"{key}\" was given NaN; it keeps its value");
            return;
        }
        RemoveOthers(key);
        floats[key] = Math.Clamp(value, float.MinValue, float.MaxValue);
    }

    public void SetString(string key, string value)
    {
        RemoveOthers(key);
        strings[key] = value;
    }

    public void DeleteKey(string key) => RemoveOthers(key);

    /// <summary>Writes every value to disk. Returns false (and logs) when the disk refuses.</summary>
    public bool Save()
    {
        if (unreadFileNotKept && File.Exists(FilePath))
        {
            BackupPath = KeepBackup();
            if (BackupPath is null)
            {
                Log.Error($"could not save preferences to {FilePath}: the file there could not be read at start and cannot be kept aside, so it is left as it is");
                return false;
            }
            Log.Warning($"preferences file {FilePath}, unreadable at start, is kept as {BackupPath} before it is replaced");
        }
        unreadFileNotKept = false;
        var json = new JsonObject
        {
            ["int"] = ToObject(ints, v => JsonValue.Create(v)),
            ["float"] = ToObject(floats, v => JsonValue.Create(v)),
            ["string"] = ToObject(strings, v => JsonValue.Create(v)),
        };
        foreach (var (name, value) in otherSections) json[name] = value?.DeepClone();
        var temporary = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                json.WriteTo(writer);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, FilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not save preferences to {FilePath}: {e.Message}");
            TryDelete(temporary);
            return false;
        }
    }

    private void RemoveOthers(string key)
    {
        ints.Remove(key);
        floats.Remove(key);
        strings.Remove(key);
    }

    private static JsonObject ToObject<T>(Dictionary<string, T> values, Func<T, JsonNode?> make)
    {
        var o = new JsonObject();
        foreach (var key in values.Keys.Order(StringComparer.Ordinal)) o[key] = make(values[key]);
        return o;
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                       ?? throw new FormatException("the top level is not an object");
            ReadSection(root, "int", node => node.GetValue<int>(), ints);
            ReadSection(root, "float", ReadFloat, floats);
            DropOutOfRangeFloats();
            ReadSection(root, "string", node => node.GetValue<string>(), strings);
            foreach (var (name, value) in root)
            {
                if (name is not ("int" or "float" or "string")) otherSections.Add((name, value?.DeepClone()));
            }
        }
        // ArgumentException: a key given twice in one section.
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            ints.Clear();
            floats.Clear();
            strings.Clear();
            otherSections.Clear();
            BackupPath = KeepBackup();
            unreadFileNotKept = BackupPath is null;
            var kept = BackupPath is null ? "it could not be copied aside" : $"it is kept as {BackupPath}";
            Log.Warning($"preferences file {FilePath} could not be read ({e.Message}); starting on defaults; {kept}");
        }
    }

    /// <summary>A float beyond the single-precision range reads as infinite; such a value counts as unset.</summary>
    private void DropOutOfRangeFloats()
    {
        foreach (var (key, value) in floats)
        {
            if (float.IsFinite(value)) continue;
            floats.Remove(key);
            Log.Warning($"preferences file {FilePath}: \"float.{key}\" is out of range; it counts as unset");
        }
    }

    private static float ReadFloat(JsonNode node)
    {
        var v = node.GetValue<double>();
        return (float)v;
    }

    private static void ReadSection<T>(JsonObject root, string name, Func<JsonNode, T> read, Dictionary<string, T> into)
    {
        if (!root.TryGetPropertyValue(name, out var section) || section is null) return;
        if (section is not JsonObject o) throw new FormatException($"\"{name}\" is not an object");
        foreach (var (key, value) in o)
        {
            if (value is null) throw new FormatException($"\"{name}.{key}\" is null");
            into[key] = read(value);
        }
    }

    private string? KeepBackup()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var backup = $"{FilePath}.broken-{stamp}";
        for (var n = 1; File.Exists(backup); n++) backup = $"{FilePath}.broken-{stamp}-{n}";
        try
        {
            File.Copy(FilePath, backup);
            return backup;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more can be done; the next save overwrites it.
        }
    }
}
