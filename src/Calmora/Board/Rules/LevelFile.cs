using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Calmora.Platform;

namespace Calmora.Board.Rules;

/// <summary>
/// Reads and writes level files: one level (<c>{"gridSize": ..., "gridEndPointsData": ...,
/// "blocksData": ...}</c>) or the level list (<c>{"levelData": [...]}</c>). Directions and
/// block types are written by name and read by name or number. A file that cannot be read
/// gives a <see cref="LevelFileException"/> naming the file, and for malformed JSON the line
/// and position. A field a level must give (<see cref="RequiredFields"/>) and does not is a
/// broken rule (<see cref="LevelRules.REQUIRED_FIELD"/>) naming the field and where it is
/// missing, never a value of 0 or <c>Top</c> read in its place.
/// </summary>
public static class LevelFile
{
    /// <summary>The largest level file read: many times the shipped level list.</summary>
    public const long MAX_FILE_BYTES = 16L << 20;

    /// <summary>
    /// The fields each record of a level file must give. The others have a value that stands
    /// for them: a block's type is always <c>Default</c>, and a missing list is an empty one.
    /// </summary>
    public static readonly IReadOnlyDictionary<Type, string[]> RequiredFields = new Dictionary<Type, string[]>
    {
        [typeof(LevelData)] = ["gridSize"],
        [typeof(GridSize)] = ["x", "y"],
        [typeof(GridEndPointData)] = ["colorId"],
        [typeof(EndpointData)] = ["id", "direction"],
        [typeof(BlocksData)] = ["colorId"],
    };

    /// <summary>
    /// Options for files holding level records: public fields, comments and trailing commas
    /// allowed, unknown fields rejected, and the <see cref="RequiredFields"/> required.
    /// </summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        TypeInfoResolver = Readers().WithAddedModifier(RequireFields),
    };

    // Level files themselves are read without the requirement, so that every missing field is
    // found and named afterwards, not only the first.
    private static readonly JsonSerializerOptions readOptions = new(JsonOptions) { TypeInfoResolver = Readers() };

    // The level records' readers are generated at build time (a start then sets up no
    // reflection for them); other records, such as the tutorial's, are found by reflection.
    private static IJsonTypeInfoResolver Readers() => JsonTypeInfoResolver.Combine(BoardJsonContext.Default, new DefaultJsonTypeInfoResolver());

    /// <summary>
    /// <see cref="JsonOptions"/> reading the types that <paramref name="generated"/> knows with
    /// code generated at build time (with the <see cref="RequiredFields"/> required all the same),
    /// and the others as <see cref="JsonOptions"/> does.
    /// </summary>
    public static JsonSerializerOptions JsonOptionsWith(IJsonTypeInfoResolver generated) =>
        new(JsonOptions) { TypeInfoResolver = JsonTypeInfoResolver.Combine(generated, Readers()).WithAddedModifier(RequireFields) };

    private static readonly JsonDocumentOptions documentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    // Files are parsed from their UTF-8 bytes as read: the list of levels is a quarter of a
    // megabyte, and as a string (twice its size) transcoded back for each parse it would leave
    // about 2 MB on the large-object heap at every start.

    /// <summary>Reads one level file.</summary>
    public static LevelData ReadLevel(string path) => ParseLevel(ReadUtf8(path), path);

    /// <summary>Reads the level list.</summary>
    public static LevelManagerData ReadLevelList(string path) => ParseLevelList(ReadUtf8(path), path);

    /// <summary>
    /// Reads a file holding either one level or a level list; a single level comes back as a
    /// list of one.
    /// </summary>
    public static LevelManagerData ReadAny(string path)
    {
        var json = ReadUtf8(path);
        return LooksLikeList(json.Span) ? ParseLevelList(json, path) : new LevelManagerData { levelData = [ParseLevel(json, path)] };
    }

    /// <summary>Parses one level; <paramref name="source"/> names it in messages.</summary>
    public static LevelData ParseLevel(string json, string source) => ParseLevel(Encoding.UTF8.GetBytes(json), source);

    /// <summary>Parses a level list; <paramref name="source"/> names it in messages.</summary>
    public static LevelManagerData ParseLevelList(string json, string source) => ParseLevelList(Encoding.UTF8.GetBytes(json), source);

    private static LevelData ParseLevel(ReadOnlyMemory<byte> json, string source)
    {
        var level = Deserialize<LevelData>(json.Span, source);
        CheckComplete(level, "", source);
        CheckRequiredFields(json, source, list: false);
        return level;
    }

    private static LevelManagerData ParseLevelList(ReadOnlyMemory<byte> json, string source)
    {
        var list = Deserialize<LevelManagerData>(json.Span, source);
        if (list.levelData is null) throw new LevelFileException(source, "\"levelData\" is null; it must be a list of levels");
        for (var i = 0; i < list.levelData.Count; i++)
        {
            if (list.levelData[i] is null) throw new LevelFileException(source, $"level {i} is null");
            CheckComplete(list.levelData[i], $"level {i}: ", source);
        }
        CheckRequiredFields(json, source, list: true);
        return list;
    }

    /// <summary>One level as JSON, in the layout of <see cref="WriteLevelList"/>'s entries.</summary>
    public static string FormatLevel(LevelData level)
    {
        var builder = new StringBuilder();
        AppendLevel(builder, level, "");
        builder.Append('\n');
        return builder.ToString();
    }

    /// <summary>
    /// The level's board and endpoints as text, without what is said about them (the fewest
    /// drags): two levels are alike when their fingerprints are equal.
    /// </summary>
    public static string Fingerprint(LevelData level)
    {
        var builder = new StringBuilder();
        AppendLevel(builder, level, "", withFewest: false);
        return builder.ToString();
    }

    /// <summary>The level list as JSON, one level over three lines.</summary>
    public static string FormatLevelList(LevelManagerData list)
    {
        var builder = new StringBuilder();
        builder.Append("{\"levelData\": [\n");
        for (var i = 0; i < list.levelData.Count; i++)
        {
            AppendLevel(builder, list.levelData[i], "  ");
            builder.Append(i + 1 < list.levelData.Count ? ",\n" : "\n");
        }
        builder.Append("]}\n");
        return builder.ToString();
    }

    public static void WriteLevel(string path, LevelData level) => File.WriteAllText(path, FormatLevel(level));

    public static void WriteLevelList(string path, LevelManagerData list) => File.WriteAllText(path, FormatLevelList(list));

    private static void AppendLevel(StringBuilder builder, LevelData level, string indent, bool withFewest = true)
    {
        builder.Append(indent).Append("{\"gridSize\": {\"x\": ").Append(level.gridSize.x).Append(", \"y\": ").Append(level.gridSize.y).Append('}');
        if (withFewest && level.fewest is { } fewest) builder.Append(", \"fewest\": ").Append(fewest);
        builder.Append(",\n");
        builder.Append(indent).Append(" \"gridEndPointsData\": [");
        for (var g = 0; g < level.gridEndPointsData.Count; g++)
        {
            var group = level.gridEndPointsData[g];
            if (g > 0) builder.Append(", ");
            builder.Append("{\"colorId\": ").Append(group.colorId).Append(", \"endpointData\": [");
            for (var e = 0; e < group.endpointData.Count; e++)
            {
                if (e > 0) builder.Append(", ");
                var endpoint = group.endpointData[e];
                builder.Append("{\"id\": ").Append(endpoint.id).Append(", \"direction\": \"").Append(endpoint.direction).Append("\"}");
            }
            builder.Append("]}");
        }
        builder.Append("],\n");
        builder.Append(indent).Append(" \"blocksData\": [");
        for (var b = 0; b < level.blocksData.Count; b++)
        {
            if (b > 0) builder.Append(", ");
            var block = level.blocksData[b];
            builder.Append("{\"colorId\": ").Append(block.colorId).Append(", \"blockType\": \"").Append(block.blockType).Append("\"}");
        }
        builder.Append("]}");
    }

    /// <summary>The file's bytes, a UTF-8 byte-order mark left out.</summary>
    private static ReadOnlyMemory<byte> ReadUtf8(string path)
    {
        if (!SafeFile.TryRead(path, MAX_FILE_BYTES, out var bytes, out var problem))
        {
            throw new LevelFileException(path, problem is null ? "the file is missing" : $"the file cannot be read ({problem})");
        }
        var preamble = Encoding.UTF8.Preamble.Length;
        return bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? bytes.AsMemory(preamble) : bytes;
    }

    private static bool LooksLikeList(ReadOnlySpan<byte> json)
    {
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.PropertyName && reader.CurrentDepth == 1)
                {
                    if (reader.ValueTextEquals("levelData")) return true;
                    reader.Read();
                    reader.Skip();
                }
                else if (reader.TokenType == JsonTokenType.EndObject) return false;
            }
        }
        catch (JsonException)
        {
            // Malformed either way; the full parse reports where.
        }
        return false;
    }

    private static T Deserialize<T>(ReadOnlySpan<byte> json, string source) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, readOptions) ?? throw new LevelFileException(source, "the file holds null");
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $" at line {line + 1}, position {e.BytePositionInLine + 1}" : "";
            // The path holds the file's own names, which may be of any length.
            var path = e.Path is { Length: > ProblemOutput.MAX_VALUE_LENGTH } ? e.Path[..ProblemOutput.MAX_VALUE_LENGTH] + ProblemOutput.ELLIPSIS : e.Path;
            var field = string.IsNullOrEmpty(path) || path == "$" ? "" : $" (in {path})";
            throw new LevelFileException(source, $"malformed JSON{where}{field}: {FirstSentence(e.Message)}", e);
        }
    }

    private static void CheckComplete(LevelData level, string prefix, string source)
    {
        if (level.gridEndPointsData is null) throw new LevelFileException(source, $"{prefix}\"gridEndPointsData\" is null; it must be a list");
        if (level.blocksData is null) throw new LevelFileException(source, $"{prefix}\"blocksData\" is null; it must be a list");
        for (var g = 0; g < level.gridEndPointsData.Count; g++)
        {
            var group = level.gridEndPointsData[g];
            if (group is null) throw new LevelFileException(source, $"{prefix}gridEndPointsData[{g}] is null");
            if (group.endpointData is null) throw new LevelFileException(source, $"{prefix}gridEndPointsData[{g}].endpointData is null; it must be a list");
            for (var e = 0; e < group.endpointData.Count; e++)
            {
                if (group.endpointData[e] is null) throw new LevelFileException(source, $"{prefix}gridEndPointsData[{g}].endpointData[{e}] is null");
            }
        }
        for (var b = 0; b < level.blocksData.Count; b++)
        {
            if (level.blocksData[b] is null) throw new LevelFileException(source, $"{prefix}blocksData[{b}] is null");
        }
    }

    /// <summary>
    /// Every required field the parsed file leaves out, found in the file's own text (the
    /// records cannot tell a 0 that was written from one that was not), as one exception.
    /// </summary>
    private static void CheckRequiredFields(ReadOnlyMemory<byte> json, string source, bool list)
    {
        var problems = new List<LevelProblem>();
        // The file has just been parsed whole, with these options: this parse cannot fail.
        using (var document = JsonDocument.Parse(json, documentOptions))
        {
            var root = document.RootElement;
            if (!list) CheckLevelFields(root, "", problems);
            else if (root.TryGetProperty("levelData", out var levels) && levels.ValueKind == JsonValueKind.Array)
            {
                var i = 0;
                foreach (var level in levels.EnumerateArray()) CheckLevelFields(level, $"level {i++}", problems);
            }
        }
        if (problems.Count > 0) throw new LevelFileException(source, problems);
    }

    private static void CheckLevelFields(JsonElement level, string label, List<LevelProblem> problems)
    {
        Require(level, typeof(LevelData), "the level", label, problems);
        if (level.TryGetProperty("gridSize", out var size)) Require(size, typeof(GridSize), "gridSize", label, problems);
        if (level.TryGetProperty("gridEndPointsData", out var groups) && groups.ValueKind == JsonValueKind.Array)
        {
            var g = 0;
            foreach (var group in groups.EnumerateArray())
            {
                Require(group, typeof(GridEndPointData), $"gridEndPointsData[{g}]", label, problems);
                if (group.ValueKind == JsonValueKind.Object && group.TryGetProperty("endpointData", out var endpoints) && endpoints.ValueKind == JsonValueKind.Array)
                {
                    var e = 0;
                    foreach (var endpoint in endpoints.EnumerateArray()) Require(endpoint, typeof(EndpointData), $"gridEndPointsData[{g}].endpointData[{e++}]", label, problems);
                }
                g++;
            }
        }
        if (level.TryGetProperty("blocksData", out var blocks) && blocks.ValueKind == JsonValueKind.Array)
        {
            var b = 0;
            foreach (var block in blocks.EnumerateArray()) Require(block, typeof(BlocksData), $"blocksData[{b++}]", label, problems);
        }
    }

    private static void Require(JsonElement record, Type type, string where, string label, List<LevelProblem> problems)
    {
        if (record.ValueKind != JsonValueKind.Object) return;
        foreach (var field in RequiredFields[type])
        {
            if (!record.TryGetProperty(field, out _)) problems.Add(new(label, LevelRules.REQUIRED_FIELD, $"{where} has no \"{field}\""));
        }
    }

    private static void RequireFields(JsonTypeInfo info)
    {
        if (!RequiredFields.TryGetValue(info.Type, out var required)) return;
        foreach (var property in info.Properties)
        {
            if (required.Contains(property.Name)) property.IsRequired = true;
        }
    }

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
