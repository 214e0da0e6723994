using System.Collections.Concurrent;
using System.Collections.Immutable;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Calmora.Platform;

/// <summary>
/// The persistent per-install store of integers, floats and strings. Changes stay in memory
/// until <see cref="Save"/>, which takes a snapshot of the values and hands it to a background
/// writer, so the frame never waits for the disk however large the file. The writer writes
/// snapshots in order and only the newest of those waiting (an older one is never written after
/// a newer), each to a temporary file that is synced and renamed over the old one, then syncs the
/// folder: a crash or a kill at any moment leaves the old file or the new one, whole.
/// <see cref="Flush"/> waits for the pending save; the host calls it at exit, and a handler at
/// process exit does too, as a safety net.
/// <para>
/// Only a regular file is read, and never in a way that can block: a named pipe, a device, a
/// directory or a loop of symbolic links counts as unreadable. An unreadable file is kept aside
/// (a copy beside it, or the thing itself moved aside when it is no file to copy) before it is
/// replaced, a warning is logged once, and the game starts on defaults. Where the folder or the
/// file cannot be written, the error is logged once per run; the progress stays in memory and
/// each save tries again. Sections of the file this version does not know are written back
/// unchanged, so an older game keeps a newer one's data.
/// </para>
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    /// <summary>A file larger than this is not read (it counts as unreadable and is kept aside).</summary>
    public const long MAX_FILE_BYTES = 256L * 1024 * 1024;

    // Stores whose writer has work; flushed by a new store on the same file and at process exit.
    private static readonly HashSet<PreferenceStore> busyStores = [];
    // One writer at a time per file in this process, whichever store it belongs to.
    private static readonly ConcurrentDictionary<string, object> fileLocks = new(StringComparer.Ordinal);

    // The values are immutable maps, so a save's snapshot is three references, whatever their size.
    private ImmutableSortedDictionary<string, int> ints = ImmutableSortedDictionary.Create<string, int>(StringComparer.Ordinal);
    private ImmutableSortedDictionary<string, float> floats = ImmutableSortedDictionary.Create<string, float>(StringComparer.Ordinal);
    private ImmutableSortedDictionary<string, string> strings = ImmutableSortedDictionary.Create<string, string>(StringComparer.Ordinal);
    // Top-level sections this version does not know (a newer version's), as read; never changed after loading.
    private readonly List<(string name, byte[] json)> otherSections = [];
    private readonly string fullPath;

    private readonly object gate = new();
    // Guarded by gate: the newest snapshot not yet taken by the writer, whether a writer runs,
    // and how the last write ended.
    private Snapshot? pending;
    private bool writing;
    private bool lastWriteFailed;
    private long saved;
    private long requested;

    // Set while loading, then the writer's alone: the file on disk holds what could not be read
    // at start and has not been kept aside yet (the copy failed too, say while another program
    // held the file, or it is no file to copy): it must not be replaced until it has been.
    private bool unreadFileNotKept;
    // The writer's alone: whether this run has said that saving fails.
    private bool failureLogged;
    private volatile string? backupPath;

    static PreferenceStore()
    {
        // The safety net: a process that ends without flushing still writes what it saved,
        // also when it ends on an exception.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => FlushAll();
        AppDomain.CurrentDomain.UnhandledException += (_, _) => FlushAll();
    }

    /// <summary>
    /// Opens the store in <paramref name="folder"/>, reading the saved file if there is one. A
    /// save of the same file still being written by another store of this process is waited for
    /// first, so that the newest values are read.
    /// </summary>
    public PreferenceStore(string folder)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        fullPath = Path.GetFullPath(FilePath);
        PreferenceStore[] same;
        lock (busyStores) same = busyStores.Where(s => s.fullPath == fullPath).ToArray();
        foreach (var store in same) store.Flush();
        Load();
    }

    public string Folder { get; }

    public string FilePath { get; }

    /// <summary>The backup made of an unreadable file (at start, or at the first save when it could not be made then), if any.</summary>
    public string? BackupPath => backupPath;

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
        ints = ints.SetItem(key, value);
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
        floats = floats.SetItem(key, Math.Clamp(value, float.MinValue, float.MaxValue));
    }

    public void SetString(string key, string value)
    {
        RemoveOthers(key);
        strings = strings.SetItem(key, value);
    }

    /// <summary>
    /// Takes a snapshot of every value and has it written in the background; returns at once.
    /// Returns false when the last write that finished failed (this one is then likely to fail
    /// too; the values stay in memory and every save tries again), true otherwise.
    /// </summary>
    public bool Save()
    {
        var snapshot = new Snapshot(ints, floats, strings);
        lock (gate)
        {
            snapshot.Number = ++requested;
            pending = snapshot;
            if (!writing)
            {
                writing = true;
                lock (busyStores) busyStores.Add(this);
                ThreadPool.UnsafeQueueUserWorkItem(static store => store.WriteWaiting(), this, preferLocal: false);
            }
            return !lastWriteFailed;
        }
    }

    /// <summary>
    /// Waits until every save asked for so far has been written or has failed. Returns whether
    /// the newest one reached the disk. Call at exit; never needed between saves.
    /// </summary>
    public bool Flush()
    {
        lock (gate)
        {
            while (writing) Monitor.Wait(gate);
            return saved == requested;
        }
    }

    /// <summary>Waits for the pending saves of every store; run when the process ends.</summary>
    private static void FlushAll()
    {
        PreferenceStore[] all;
        lock (busyStores) all = [.. busyStores];
        foreach (var store in all) store.Flush();
    }

    /// <summary>Forgets a key and its value, of whatever type; saved with the next <see cref="Save"/>.</summary>
    public void DeleteKey(string key) => RemoveOthers(key);

    private void RemoveOthers(string key)
    {
        ints = ints.Remove(key);
        floats = floats.Remove(key);
        strings = strings.Remove(key);
    }

    /// <summary>The writer: writes the newest waiting snapshot until none waits.</summary>
    private void WriteWaiting()
    {
        while (true)
        {
            Snapshot next;
            lock (gate)
            {
                if (pending is null)
                {
                    writing = false;
                    lock (busyStores) busyStores.Remove(this);
                    Monitor.PulseAll(gate);
                    return;
                }
                next = pending;
                pending = null;
            }
            bool ok;
            try
            {
                ok = Write(next);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Nothing may escape a worker; the values stay in memory for the next save.
                ReportFailure($"could not save preferences to {FilePath}: {e.Message}");
                ok = false;
            }
            lock (gate)
            {
                lastWriteFailed = !ok;
                if (ok) saved = next.Number;
            }
        }
    }

    private bool Write(Snapshot snapshot)
    {
        lock (fileLocks.GetOrAdd(fullPath, _ => new object()))
        {
            if (unreadFileNotKept && !KeepUnreadFileAside()) return false;
            var temporary = FilePath + ".tmp";
            try
            {
                Directory.CreateDirectory(Folder);
                // Whatever else sits at the temporary name (a pipe would block the open, a link would
                // be written through, a file a crash left) is removed first, and the file is made
                // new, so that nothing planted there meanwhile is opened; a directory there makes
                // the save fail.
                var left = RegularFile.KindOf(temporary, followLinks: false);
                if (left is not (FileKind.Missing or FileKind.Directory)) File.Delete(temporary);
                using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
                {
                    WriteJson(stream, snapshot);
                    stream.Flush(flushToDisk: true);
                    // Renamed while still held where the platform allows, so no other writer can
                    // open the temporary file between the sync and the rename.
                    if (!OperatingSystem.IsWindows()) File.Move(temporary, FilePath, overwrite: true);
                }
                if (OperatingSystem.IsWindows()) File.Move(temporary, FilePath, overwrite: true);
                RegularFile.SyncFolder(Folder);
                if (failureLogged) Log.Info($"preferences saved to {FilePath} again");
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReportFailure($"could not save preferences to {FilePath}: {e.Message}; the progress is kept in memory and every save tries again");
                TryDelete(temporary);
                return false;
            }
        }
    }

    private void WriteJson(Stream stream, Snapshot snapshot)
    {
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, SkipValidation = true });
        writer.WriteStartObject();
        writer.WriteStartObject("int");
        foreach (var (key, value) in snapshot.Ints)
        {
            writer.WriteNumber(key, value);
            FlushWhenFull(writer);
        }
        writer.WriteEndObject();
        writer.WriteStartObject("float");
        foreach (var (key, value) in snapshot.Floats)
        {
            writer.WriteNumber(key, value);
            FlushWhenFull(writer);
        }
        writer.WriteEndObject();
        writer.WriteStartObject("string");
        foreach (var (key, value) in snapshot.Strings)
        {
            writer.WriteString(key, value);
            FlushWhenFull(writer);
        }
        writer.WriteEndObject();
        foreach (var (name, json) in otherSections)
        {
            writer.WritePropertyName(name);
            writer.WriteRawValue(json, skipInputValidation: true);
            FlushWhenFull(writer);
        }
        writer.WriteEndObject();
        writer.Flush();
    }

    // A large file goes out in pieces rather than whole from memory.
    private static void FlushWhenFull(Utf8JsonWriter writer)
    {
        if (writer.BytesPending > 1 << 16) writer.Flush();
    }

    /// <summary>Says once per run that saving fails; later failures go to the info log only.</summary>
    private void ReportFailure(string message)
    {
        if (failureLogged)
        {
            Log.Info(message);
            return;
        }
        failureLogged = true;
        Log.Error(message);
    }

    /// <summary>
    /// The integers kept in <paramref name="folder"/>, only looked at: nothing is copied, moved or
    /// logged, whatever the file holds. Empty when there is no file or it cannot be read.
    /// </summary>
    public static IReadOnlyDictionary<string, int> PeekInts(string folder)
    {
        var empty = ImmutableSortedDictionary.Create<string, int>(StringComparer.Ordinal);
        var bytes = RegularFile.Read(Path.Combine(folder, FileName), MAX_FILE_BYTES, out _, out _);
        if (bytes is null) return empty;
        try
        {
            using var document = JsonDocument.Parse(bytes.Value, new JsonDocumentOptions { AllowDuplicateProperties = false });
            var root = document.RootElement;
            return root.ValueKind == JsonValueKind.Object ? ReadSection(root, "int", ReadInt, empty) : empty;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            return empty;
        }
    }

    private void Load()
    {
        var bytes = RegularFile.Read(FilePath, MAX_FILE_BYTES, out var problem, out var kind);
        if (bytes is null && problem is null) return;
        try
        {
            if (bytes is null) throw new IOException(problem);
            Parse(bytes.Value);
        }
        // ArgumentException: a key given twice in one section.
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            ints = ints.Clear();
            floats = floats.Clear();
            strings = strings.Clear();
            otherSections.Clear();
            // Only a regular file can be copied; anything else is moved aside at the first save.
            backupPath = kind == FileKind.Regular ? FileAside.Copy(FilePath) : null;
            unreadFileNotKept = backupPath is null;
            var kept = backupPath is not null ? $"it is kept as {backupPath}"
                : kind == FileKind.Regular ? "it could not be copied aside"
                : "it will be moved aside before the first save";
            Log.Warning($"preferences file {FilePath} could not be read ({e.Message}); starting on defaults; {kept}");
        }
    }

    private void Parse(ReadOnlyMemory<byte> bytes)
    {
        using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowDuplicateProperties = false });
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        ints = ReadSection(root, "int", ReadInt, ints);
        floats = ReadSection(root, "float", ReadFloat, floats);
        DropOutOfRangeFloats();
        strings = ReadSection(root, "string", ReadString, strings);
        foreach (var property in root.EnumerateObject())
        {
            if (property.Name is not ("int" or "float" or "string")) otherSections.Add((property.Name, JsonMarshal.GetRawUtf8Value(property.Value).ToArray()));
        }
    }

    /// <summary>A float beyond the single-precision range reads as infinite; such a value counts as unset.</summary>
    private void DropOutOfRangeFloats()
    {
        foreach (var (key, value) in floats)
        {
            if (float.IsFinite(value)) continue;
            floats = floats.Remove(key);
            Log.Warning($"preferences file {FilePath}: \"float.{key}\" is out of range; it counts as unset");
        }
    }

    private static int ReadInt(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Number) throw new InvalidOperationException($"{value.ValueKind} is not an integer");
        return value.TryGetInt32(out var v) ? v : throw new FormatException($"{value.GetRawText()} is not a 32-bit integer");
    }

    private static float ReadFloat(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Number) throw new InvalidOperationException($"{value.ValueKind} is not a number");
        return (float)value.GetDouble();
    }

    private static string ReadString(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.String) throw new InvalidOperationException($"{value.ValueKind} is not a string");
        return value.GetString()!;
    }

    private static ImmutableSortedDictionary<string, T> ReadSection<T>(JsonElement root, string name, Func<JsonElement, T> read, ImmutableSortedDictionary<string, T> empty)
    {
        if (!root.TryGetProperty(name, out var section) || section.ValueKind == JsonValueKind.Null) return empty;
        if (section.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{name}\" is not an object");
        var into = empty.ToBuilder();
        foreach (var property in section.EnumerateObject())
        {
            if (property.Value.ValueKind == JsonValueKind.Null) throw new FormatException($"\"{name}.{property.Name}\" is null");
            into[property.Name] = read(property.Value);
        }
        return into.ToImmutable();
    }

    /// <summary>Before the first save replaces a file that could not be read: keeps it aside, or says why it cannot.</summary>
    private bool KeepUnreadFileAside()
    {
        var kind = RegularFile.KindOf(FilePath, followLinks: false);
        if (kind == FileKind.Missing)
        {
            unreadFileNotKept = false;
            return true;
        }
        // A link is kept as a link, whatever it leads to; only a regular file is copied.
        var kept = kind == FileKind.Regular ? FileAside.Copy(FilePath) : FileAside.Move(FilePath, kind);
        if (kept is null)
        {
            ReportFailure($"could not save preferences to {FilePath}: the file there could not be read at start and cannot be kept aside, so it is left as it is; the progress is kept in memory and every save tries again");
            return false;
        }
        backupPath = kept;
        unreadFileNotKept = false;
        Log.Warning($"preferences file {FilePath}, unreadable at start, is kept as {kept} before it is replaced");
        return true;
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (RegularFile.KindOf(path, followLinks: false) == FileKind.Regular) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more can be done; the next save overwrites it.
        }
    }

    /// <summary>The values of one save, shared with the store: the maps are immutable.</summary>
    private sealed class Snapshot(
        ImmutableSortedDictionary<string, int> ints,
        ImmutableSortedDictionary<string, float> floats,
        ImmutableSortedDictionary<string, string> strings)
    {
        public ImmutableSortedDictionary<string, int> Ints { get; } = ints;

        public ImmutableSortedDictionary<string, float> Floats { get; } = floats;

        public ImmutableSortedDictionary<string, string> Strings { get; } = strings;

        /// <summary>Which save this is, counted from 1.</summary>
        public long Number { get; set; }
    }
}
