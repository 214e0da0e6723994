using System.Numerics;
using Calmora.Board.Rules;
using Calmora.Board.Rules.Design;
using Calmora.Platform;

namespace Calmora.LevelTools;

/// <summary>One finger drag on the board: press the block of <paramref name="PressCell"/> and slide it <paramref name="Cells"/> cells along a row (positive right) or a column (positive up).</summary>
public readonly record struct FingerDrag(int PressCell, bool IsRow, int Cells);

/// <summary>Timing and screen of a replay.</summary>
public sealed class ReplayOptions
{
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 1080;

    /// <summary>The camera's orthographic half-height in world units.</summary>
    public float HalfHeight { get; init; } = 9.6f;

    /// <summary>Time of the first press: after the board has grown in and become pickable (1.2 s, 1.5 s with a tutorial).</summary>
    public float StartTime { get; init; } = 2.0f;

    /// <summary>Time between two finger positions; a multiple of the 60 fps frame time.</summary>
    public float StepSeconds { get; init; } = 0.05f;

    /// <summary>Largest finger step in pixels; kept well under half a cell so that every shift is seen.</summary>
    public float MaxStepPixels { get; init; } = 10f;

    /// <summary>Pixels covered in one-pixel steps at the end of a drag, so that the release is slow.</summary>
    public int ApproachPixels { get; init; } = 4;

    /// <summary>Time the finger rests on the goal before it lifts.</summary>
    public float HoldSeconds { get; init; } = 0.3f;

    /// <summary>Time between a release and the next press, for the line to settle.</summary>
    public float SettleSeconds { get; init; } = 0.7f;
}

/// <summary>
/// Turns drags into a replay of finger events for a headless run of the game: each drag
/// presses the centre of a block, slides the finger in small steps along the row or column by
/// whole cells, rests, and lifts, slowly enough that no release counts as a flick. Positions
/// are window pixels (top-left origin) of a board at the world origin under a camera centred
/// on the origin.
/// </summary>
public static class ReplayWriter
{
    /// <summary>
    /// The finger drag for a solver drag: a block far enough from the edge that it slides the
    /// whole way without reaching the end of its line (the held block never wraps), the
    /// shorter way round.
    /// </summary>
    public static FingerDrag ToFingerDrag(Drag drag, int columns, int rows)
    {
        var length = drag.IsRow ? columns : rows;
        var forward = drag.Shift;
        var backward = length - drag.Shift;
        var cells = forward <= backward ? forward : -backward;
        // Moving forward, start at the first cell of the line; moving back, at the last.
        var along = cells > 0 ? 0 : length - 1;
        var pressCell = drag.IsRow ? drag.Line * columns + along : along * columns + drag.Line;
        return new FingerDrag(pressCell, drag.IsRow, cells);
    }

    public static List<InputEvent> Build(LevelData level, IReadOnlyList<FingerDrag> drags, ReplayOptions? options = null)
    {
        options ??= new ReplayOptions();
        var screen = new ScreenMapping(options.Width, options.Height, options.HalfHeight);
        var geometry = new GridGeometry(level.gridSize, screen.WorldSize);
        var pitchPixels = geometry.Pitch * screen.PixelsPerUnit;
        var step = Math.Min(options.MaxStepPixels, pitchPixels / 4f);
        var events = new List<InputEvent>();
        var t = options.StartTime;

        foreach (var drag in drags)
        {
            var start = screen.WorldToScreen(geometry.CellCentre(drag.PressCell));
            // Screen y grows downwards, so a drag up is a negative pixel direction.
            var direction = drag.IsRow ? new Vector2(Math.Sign(drag.Cells), 0f) : new Vector2(0f, -Math.Sign(drag.Cells));
            var travel = Math.Abs(drag.Cells) * pitchPixels;
            events.Add(new InputEvent(Round(t), PointerAction.Down, Pixel(start)));
            var covered = 0f;
            var bulk = Math.Max(0f, travel - options.ApproachPixels);
            while (covered < bulk)
            {
                covered = Math.Min(bulk, covered + step);
                t += options.StepSeconds;
                events.Add(new InputEvent(Round(t), PointerAction.Move, Pixel(start + direction * covered)));
            }
            while (covered < travel)
            {
                covered = Math.Min(travel, covered + 1f);
                t += options.StepSeconds;
                events.Add(new InputEvent(Round(t), PointerAction.Move, Pixel(start + direction * covered)));
            }
            t += options.HoldSeconds;
            events.Add(new InputEvent(Round(t), PointerAction.Up, Pixel(start + direction * travel)));
            t += options.SettleSeconds;
        }
        return events;
    }

    /// <summary>Seconds a headless run needs to play the replay through and evaluate the last drag.</summary>
    public static float Duration(IReadOnlyList<InputEvent> events) => events.Count == 0 ? 2f : events[^1].t + 1.5f;

    public static void Write(string path, IReadOnlyList<InputEvent> events) => InputRecording.Write(path, events);

    private static float Round(float t) => MathF.Round(t * 100f) / 100f;

    private static Vector2 Pixel(Vector2 p) => new(MathF.Round(p.X * 10f, MidpointRounding.AwayFromZero) / 10f, MathF.Round(p.Y * 10f, MidpointRounding.AwayFromZero) / 10f);
}
