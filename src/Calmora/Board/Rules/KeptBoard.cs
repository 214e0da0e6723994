using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Calmora.Board.Rules;

/// <summary>
/// A level in progress as it is kept between two sessions: the level's number and a
/// fingerprint of the level itself, the board's size, the colour of the block in each cell, the
/// move count and the undo list, as one line of JSON:
/// <c>{"level": 12, "levelHash": "…", "size": [4, 5], "cells": [0, 1, …], "moves": 2, "undo": ["row 1 right 1", "column 0 down 2"]}</c>.
/// Read back, it must match the level it is for in every respect: the number, the fingerprint
/// (a changed level list gives another), the size, one colour per cell, the count of the undo
/// list, moves that lie on the board, and cells that are what the undo list makes of the
/// level's start; anything else is a broken board, and the level starts fresh.
/// </summary>
public static class KeptBoard
{
    /// <summary>What reading a kept board found.</summary>
    public enum Verdict
    {
        /// <summary>The board is the level's: its undo list is in <see cref="Reading.Undo"/>.</summary>
        Restored,

        /// <summary>The board is of another level (one left or skipped); nothing is wrong with it.</summary>
        OtherLevel,

        /// <summary>The board does not match its level, or cannot be read; <see cref="Reading.Problem"/> says why.</summary>
        Broken,
    }

    /// <summary>What reading a kept board found, with the undo list when it is the level's and the reason when it is broken.</summary>
    public readonly record struct Reading(Verdict Verdict, IReadOnlyList<BoardMove> Undo, string? Problem);

    /// <summary>The longest kept board read (far beyond any undo list a player makes).</summary>
    public const int MAX_LENGTH = 1 << 20;

    /// <summary>The kept board of level <paramref name="levelNumber"/> as it stands: its cells and its undo list.</summary>
    public static string Format(int levelNumber, LevelData level, BoardState state, IReadOnlyList<BoardMove> undo)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteNumber("level", levelNumber);
            json.WriteString("levelHash", Hash(level));
            json.WriteStartArray("size");
            json.WriteNumberValue(state.Columns);
            json.WriteNumberValue(state.Rows);
            json.WriteEndArray();
            json.WriteStartArray("cells");
            foreach (var color in state.ColorIds) json.WriteNumberValue(color);
            json.WriteEndArray();
            json.WriteNumber("moves", undo.Count);
            json.WriteStartArray("undo");
            foreach (var move in undo) json.WriteStringValue(move.ToString());
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Reads a kept board for level <paramref name="levelNumber"/>, <paramref name="level"/>.</summary>
    public static Reading Read(string text, int levelNumber, LevelData level)
    {
        if (text.Length > MAX_LENGTH) return Broken($"it is {text.Length} characters long, more than {MAX_LENGTH}");
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Broken("it is not a JSON object");
            var kept = Int(root, "level");
            if (kept != levelNumber) return new Reading(Verdict.OtherLevel, [], $"it is of level {kept}");
            if (Text(root, "levelHash") != Hash(level)) return Broken("the level is not the one it was kept for (the level list has changed)");
            var size = Ints(root, "size");
            if (size.Length != 2 || size[0] != level.gridSize.x || size[1] != level.gridSize.y)
            {
                return Broken($"its size [{string.Join(", ", size)}] is not the level's {level.gridSize.x} x {level.gridSize.y}");
            }
            var cells = Ints(root, "cells");
            if (cells.Length != level.gridSize.CellCount) return Broken($"it has {cells.Length} cells for the {level.gridSize.CellCount} of the level");
            var moves = Int(root, "moves");
            var undoElement = Property(root, "undo", JsonValueKind.Array);
            var undo = new List<BoardMove>(undoElement.GetArrayLength());
            foreach (var entry in undoElement.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.String || !BoardMove.TryParse(entry.GetString(), out var move)) return Broken($"{entry.GetRawText()} is not a move");
                var lines = move.IsRow ? level.gridSize.y : level.gridSize.x;
                var length = move.IsRow ? level.gridSize.x : level.gridSize.y;
                if (move.Line >= lines || move.Shift == 0 || Math.Abs(move.Shift) >= length) return Broken($"\"{move}\" is not a move of this board");
                undo.Add(move);
            }
            if (moves != undo.Count) return Broken($"it counts {moves} moves but lists {undo.Count}");
            var state = new BoardState(level);
            foreach (var move in undo) state.Apply(move);
            if (!state.ColorIds.SequenceEqual(cells)) return Broken("its cells are not what its moves make of the level");
            return new Reading(Verdict.Restored, undo, null);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            return Broken(e.Message);
        }
    }

    /// <summary>A fingerprint of a level (its board and endpoints), the same in every run and on every machine.</summary>
    public static string Hash(LevelData level)
    {
        // FNV-1a over the level's text, which names every cell and endpoint.
        var hash = 14695981039346656037UL;
        foreach (var b in Encoding.UTF8.GetBytes(LevelFile.Fingerprint(level)))
        {
            hash ^= b;
            hash *= 1099511628211UL;
        }
        return hash.ToString("x16", CultureInfo.InvariantCulture);
    }

    private static Reading Broken(string problem) => new(Verdict.Broken, [], problem);

    private static JsonElement Property(JsonElement root, string name, JsonValueKind kind)
    {
        if (!root.TryGetProperty(name, out var value)) throw new FormatException($"\"{name}\" is missing");
        if (value.ValueKind != kind) throw new FormatException($"\"{name}\" is not {(kind == JsonValueKind.Array ? "a list" : kind == JsonValueKind.Number ? "a number" : "a string")}");
        return value;
    }

    private static int Int(JsonElement root, string name) =>
        Property(root, name, JsonValueKind.Number).TryGetInt32(out var value) ? value : throw new FormatException($"\"{name}\" is not a whole number");

    private static string Text(JsonElement root, string name) => Property(root, name, JsonValueKind.String).GetString()!;

    private static int[] Ints(JsonElement root, string name)
    {
        var list = Property(root, name, JsonValueKind.Array);
        var values = new int[list.GetArrayLength()];
        var i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Number || !entry.TryGetInt32(out values[i++])) throw new FormatException($"\"{name}\" holds {entry.GetRawText()}, not a whole number");
        }
        return values;
    }
}
