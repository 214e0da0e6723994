using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Calmora.Shared;

/// <summary>
/// Each done level's result: solved in a best number of moves, solved with its best unknown, or
/// skipped. Kept in the preference store as one JSON object from level number to result:
/// <c>{"3": 5, "4": "solved", "7": "skipped"}</c>. A level below the stored level without an
/// entry counts as solved with its best unknown, so a store from before results were kept (a
/// stored level and no results) reads as every level below it solved. Reading is forgiving: an
/// entry that is not a level number with a result (a hand-edited or damaged one) is dropped with
/// a warning and the others are kept; text that is no JSON object drops every result, never the
/// stored level. Lookups allocate nothing.
/// </summary>
public sealed class LevelResults
{
    /// <summary>The longest text read (far beyond the entries of any level list).</summary>
    public const int MAX_LENGTH = 1 << 20;

    /// <summary>The highest level number an entry may name.</summary>
    public const int MAX_LEVEL = 1_000_000;

    public const string SOLVED = "solved";
    public const string SKIPPED = "skipped";

    // By level number: 0 no entry, a positive best, or one of the two codes below.
    private const int SOLVED_UNKNOWN = -1;
    private const int SKIPPED_CODE = -2;

    private readonly List<int> codes = [];

    /// <summary>How many levels below <paramref name="currentLevel"/> stand skipped.</summary>
    public int SkippedCount(int currentLevel)
    {
        var count = 0;
        var end = Math.Min(currentLevel, codes.Count);
        for (var i = 0; i < end; i++)
        {
            if (codes[i] == SKIPPED_CODE) count++;
        }
        return count;
    }

    /// <summary>The first skipped level at or after <paramref name="from"/> and below <paramref name="currentLevel"/>; -1 when none.</summary>
    public int NextSkipped(int from, int currentLevel)
    {
        var end = Math.Min(currentLevel, codes.Count);
        for (var i = Math.Max(from, 0); i < end; i++)
        {
            if (codes[i] == SKIPPED_CODE) return i;
        }
        return -1;
    }

    /// <summary>Where <paramref name="level"/> stands, the stored level being <paramref name="currentLevel"/>.</summary>
    public LevelResult Of(int level, int currentLevel)
    {
        if (level == currentLevel) return new LevelResult(LevelStanding.Current, null);
        if (level > currentLevel || level < 0) return new LevelResult(LevelStanding.Locked, null);
        var code = level < codes.Count ? codes[level] : 0;
        return code switch
        {
            SKIPPED_CODE => new LevelResult(LevelStanding.Skipped, null),
            > 0 => new LevelResult(LevelStanding.Solved, code),
            _ => new LevelResult(LevelStanding.Solved, null),
        };
    }

    /// <summary>
    /// <paramref name="level"/> was solved in <paramref name="moves"/> moves: its best becomes
    /// that when it had none or a larger one, and a skipped level becomes solved. True when the
    /// entry changed.
    /// </summary>
    public bool RecordSolved(int level, int moves)
    {
        if (level < 0 || level > MAX_LEVEL) return false;
        Grow(level);
        var code = codes[level];
        var next = moves > 0 ? (code > 0 ? Math.Min(code, moves) : moves) : (code > 0 ? code : SOLVED_UNKNOWN);
        if (next == code) return false;
        codes[level] = next;
        return true;
    }

    /// <summary><paramref name="level"/> was skipped; a level solved before stays solved. True when the entry changed.</summary>
    public bool RecordSkipped(int level)
    {
        if (level < 0 || level > MAX_LEVEL) return false;
        Grow(level);
        if (codes[level] != 0) return false;
        codes[level] = SKIPPED_CODE;
        return true;
    }

    private void Grow(int level)
    {
        while (codes.Count <= level) codes.Add(0);
    }

    /// <summary>The results as they are kept: one JSON object, levels in order.</summary>
    public string Format()
    {
        var text = new StringBuilder("{");
        for (var i = 0; i < codes.Count; i++)
        {
            var code = codes[i];
            if (code == 0) continue;
            if (text.Length > 1) text.Append(", ");
            text.Append('"').Append(i.ToString(CultureInfo.InvariantCulture)).Append("\": ");
            text.Append(code switch
            {
                SKIPPED_CODE => "\"" + SKIPPED + "\"",
                SOLVED_UNKNOWN => "\"" + SOLVED + "\"",
                _ => code.ToString(CultureInfo.InvariantCulture),
            });
        }
        return text.Append('}').ToString();
    }

    /// <summary>
    /// Reads kept results for a player whose stored level is <paramref name="currentLevel"/>.
    /// Every entry that cannot be taken is passed to <paramref name="warn"/> with the reason and
    /// left out; an entry for a level not yet reached cannot be, since only done levels have results.
    /// </summary>
    public static LevelResults Read(string? text, int currentLevel, Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(warn);
        var results = new LevelResults();
        if (string.IsNullOrEmpty(text)) return results;
        if (text.Length > MAX_LENGTH)
        {
            warn($"the level results are {text.Length} characters long, more than {MAX_LENGTH}; they are dropped");
            return results;
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            warn($"the level results are not JSON ({e.Message}); they are dropped");
            return results;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                warn("the level results are not a JSON object; they are dropped");
                return results;
            }
            var seen = new HashSet<int>();
            foreach (var entry in root.EnumerateObject())
            {
                if (Problem(entry, currentLevel, seen, out var level, out var code) is { } problem)
                {
                    warn($"the level result \"{Shorten(entry.Name)}\": {Shorten(entry.Value.GetRawText())} is dropped: {problem}");
                    continue;
                }
                results.Grow(level);
                results.codes[level] = code;
            }
        }
        return results;
    }

    private static string? Problem(JsonProperty entry, int currentLevel, HashSet<int> seen, out int level, out int code)
    {
        code = 0;
        // Only the plain decimal form names a level ("07" and "+7" are not level 7).
        if (!int.TryParse(entry.Name, NumberStyles.None, CultureInfo.InvariantCulture, out level) || level.ToString(CultureInfo.InvariantCulture) != entry.Name || level > MAX_LEVEL)
        {
            return "it does not name a level";
        }
        if (level >= currentLevel) return $"level {level} is not done yet (the stored level is {currentLevel})";
        if (!seen.Add(level)) return $"level {level} has a result already";
        var value = entry.Value;
        switch (value.ValueKind)
        {
            case JsonValueKind.Number when value.TryGetInt32(out var best) && best > 0:
                code = best;
                return null;
            case JsonValueKind.String when value.ValueEquals(SOLVED):
                code = SOLVED_UNKNOWN;
                return null;
            case JsonValueKind.String when value.ValueEquals(SKIPPED):
                code = SKIPPED_CODE;
                return null;
            default:
                return $"a result is a number of moves above 0, \"{SOLVED}\" or \"{SKIPPED}\"";
        }
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
