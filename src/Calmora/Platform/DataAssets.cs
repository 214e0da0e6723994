using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Calmora.Platform;

/// <summary>
/// Loads the game's data assets by name ("ColorData", "LanguageData", ...) from JSON files in
/// the assets folder's data/ folder. Loaded assets are kept, so each file is read once. The
/// start reads its files side by side, so one instance is asked from several threads at once.
/// </summary>
public sealed class DataAssets
{
    private readonly ConcurrentDictionary<(string, Type), object> loaded = new();

    public DataAssets(string root) => Root = root;

    /// <summary>The assets folder (holding data/, audio/, fonts/).</summary>
    public string Root { get; }

    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: true) },
    };

    /// <summary>
    /// <see cref="JsonOptions"/> reading the types that <paramref name="generated"/> knows with
    /// code generated at build time, and any other type by reflection as before; one set of
    /// options for each kind of context. A data type's own folder hands in its generated
    /// context: the first read of a start then sets up no reflection for it, which costs tens of
    /// milliseconds.
    /// </summary>
    public static JsonSerializerOptions JsonOptionsWith(JsonSerializerContext generated) =>
        withGenerated.GetOrAdd(generated.GetType(), static (_, context) =>
            new JsonSerializerOptions(JsonOptions) { TypeInfoResolver = JsonTypeInfoResolver.Combine(context, new DefaultJsonTypeInfoResolver()) }, generated);

    private static readonly ConcurrentDictionary<Type, JsonSerializerOptions> withGenerated = new();

    /// <summary>The assets folder shipped beside the program, else the nearest one above the working folder.</summary>
    public static string FindRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(Path.Combine(beside, "data"))) return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "data"))) return candidate;
        }
        return beside;
    }

    public string PathOf(string name) => Path.Combine(Root, "data", name + ".json");

    /// <summary>Reads data asset <paramref name="name"/> once (later calls return the same value), with the readers <paramref name="generated"/> has when given (<see cref="JsonOptionsWith"/>).</summary>
    public T Load<T>(string name, JsonSerializerContext? generated = null) where T : class
    {
        if (loaded.TryGetValue((name, typeof(T)), out var cached)) return (T)cached;
        // Read outside any lock, so that two files are read side by side; of two threads reading
        // the same file at once, both get the value kept first.
        var value = ReadFile<T>(PathOf(name), generated);
        return (T)loaded.GetOrAdd((name, typeof(T)), value);
    }

    /// <summary>Reads one JSON file into <typeparamref name="T"/>, reporting the file and the reason on failure.</summary>
    public static T ReadFile<T>(string path, JsonSerializerContext? generated = null) where T : class
    {
        string text;
        try
        {
            text = SafeFile.DecodeText(SafeFile.ReadWhole(path, SafeFile.MAX_ASSET_BYTES));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new DataAssetException(path, "the file is missing", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataAssetException(path, $"the file cannot be read ({e.Message})", e);
        }
        try
        {
            return JsonSerializer.Deserialize<T>(text, generated is null ? JsonOptions : JsonOptionsWith(generated))
                   ?? throw new DataAssetException(path, "the file holds null");
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $" at line {line + 1}, position {e.BytePositionInLine + 1}" : "";
            throw new DataAssetException(path, $"malformed JSON{where}: {FirstSentence(e.Message)}", e);
        }
    }

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
