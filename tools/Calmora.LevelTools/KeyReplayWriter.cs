using Calmora.Board.Rules;
using Calmora.Platform;

namespace Calmora.LevelTools;

/// <summary>Timing of a replay of key presses.</summary>
public sealed class KeyReplayOptions
{
    /// <summary>Time of the first press: after the board has grown in and become pickable (1.2 s, 1.5 s with a tutorial).</summary>
    public float StartTime { get; init; } = 2.0f;

    /// <summary>Time between two presses; each press is seen down in one frame and up in the next, so at least two frames.</summary>
    public float StepSeconds { get; init; } = 0.05f;

    /// <summary>Time after a block is let go before the cursor moves on, for the line to settle.</summary>
    public float SettleSeconds { get; init; } = 0.7f;
}

/// <summary>
/// Turns drags into a replay of key presses for a headless run of the game, as a keyboard
/// player would make them: a first press shows the cursor on the top-left cell, the arrows
/// take it the shorter way round to the block of each drag, Space takes the block, an arrow per
/// cell slides it, and Space lets it go. The board must show no cursor when the replay starts
/// (a level of the harness, or the first level of a session played by keys).
/// </summary>
public static class KeyReplayWriter
{
    /// <summary>The presses, in time order.</summary>
    public static List<(float t, Key key)> Build(LevelData level, IReadOnlyList<FingerDrag> drags, KeyReplayOptions? options = null)
    {
        options ??= new KeyReplayOptions();
        var columns = level.gridSize.x;
        var rows = level.gridSize.y;
        var presses = new List<(float t, Key key)>();
        var t = options.StartTime;
        void Press(Key key)
        {
            presses.Add((MathF.Round(t * 1000f) / 1000f, key));
            t += options.StepSeconds;
        }

        // The first key only shows the cursor, on the top-left cell.
        Press(Key.Space);
        var cursor = (rows - 1) * columns;
        foreach (var drag in drags)
        {
            var (row, column) = (cursor / columns, cursor % columns);
            var (toRow, toColumn) = (drag.PressCell / columns, drag.PressCell % columns);
            foreach (var key in Steps(toColumn - column, columns, Key.Right, Key.Left)) Press(key);
            foreach (var key in Steps(toRow - row, rows, Key.Up, Key.Down)) Press(key);
            Press(Key.Space);
            var slide = drag.IsRow ? (drag.Cells > 0 ? Key.Right : Key.Left) : (drag.Cells > 0 ? Key.Up : Key.Down);
            for (var i = 0; i < Math.Abs(drag.Cells); i++) Press(slide);
            Press(Key.Space);
            t += options.SettleSeconds;
            // The cursor stays on the block it let go, which the slide carried along.
            var length = drag.IsRow ? columns : rows;
            var along = ((drag.IsRow ? toColumn : toRow) + drag.Cells % length + length) % length;
            cursor = drag.IsRow ? toRow * columns + along : along * columns + toColumn;
        }
        return presses;
    }

    /// <summary>The replay's lines: each press as a key line.</summary>
    public static List<string> Lines(IEnumerable<(float t, Key key)> presses) => presses.Select(p => InputRecording.FormatKeyLine(p.t, p.key)).ToList();

    /// <summary>Seconds a headless run needs to play the presses through and evaluate the last release.</summary>
    public static float Duration(IReadOnlyList<(float t, Key key)> presses) => presses.Count == 0 ? 2f : presses[^1].t + 1.5f;

    public static void Write(string path, IEnumerable<(float t, Key key)> presses) => File.WriteAllLines(path, Lines(presses));

    /// <summary>The presses that move the cursor <paramref name="delta"/> cells along a line of <paramref name="length"/>, the shorter way round.</summary>
    private static IEnumerable<Key> Steps(int delta, int length, Key forward, Key back)
    {
        var ahead = ((delta % length) + length) % length;
        var behind = length - ahead;
        if (ahead == 0) return [];
        return ahead <= behind ? Enumerable.Repeat(forward, ahead) : Enumerable.Repeat(back, behind);
    }
}
