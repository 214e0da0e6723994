using System.Diagnostics;
using Calmora.Board;
using Calmora.Board.Rules;
using Calmora.Platform;

namespace Calmora.Bench;

/// <summary>
/// The board's comforts on the headless host: the frames while a hint is searched for on the
/// largest shipped level (the frame thread's bytes and its slowest frame against the search's
/// length: no frame waits for it), the frames while the hint's outline glides (target 0 bytes),
/// the frames of a board at rest with moves to undo (target 0 bytes), and what one undo and one
/// redo cost (the wrap's fade is a new tween).
/// </summary>
internal static class ComfortsBench
{
    public static void Run()
    {
        var levels = LevelFile.ReadLevelList(Path.Combine(DataAssets.FindRoot(), "data", "LevelManagerData.json")).levelData;
        var largest = Enumerable.Range(0, levels.Count).OrderByDescending(i => levels[i].gridSize.CellCount).ThenByDescending(i => levels[i].fewest ?? 0).First();
        var (host, board, _) = BoardBench.Build();
        board.MakeLevel(levels[largest]);
        host.RunFor(2f);

        // Warm the hint once: its outline, its art and the search's code.
        board.Hint.ShowHint();
        board.Hint.WaitForHint(TimeSpan.FromMinutes(1));
        host.Steps(200);
        board.Hint.HideHint();
        host.Steps(60);

        // Frames with no search, for comparison.
        var frame = new Stopwatch();
        var quiet = TimeSpan.Zero;
        for (var i = 0; i < 3000; i++)
        {
            frame.Restart();
            host.Step();
            frame.Stop();
            if (frame.Elapsed > quiet) quiet = frame.Elapsed;
        }

        // The search: frames run on while it does.
        var search = Stopwatch.StartNew();
        board.Hint.ShowHint();
        var frames = 0;
        var slowest = TimeSpan.Zero;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var showBytes = 0L;
        while (board.Hint.Move is null && search.Elapsed < TimeSpan.FromSeconds(30))
        {
            var frameBefore = GC.GetAllocatedBytesForCurrentThread();
            frame.Restart();
            host.Step();
            frame.Stop();
            if (frame.Elapsed > slowest) slowest = frame.Elapsed;
            frames++;
            if (board.Hint.Move is not null) showBytes = GC.GetAllocatedBytesForCurrentThread() - frameBefore;
        }
        search.Stop();
        var searchBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"hint on level {largest} ({levels[largest].gridSize}, fewest {levels[largest].fewest}): found in {search.Elapsed.TotalMilliseconds:0} ms over {frames} frames; slowest frame {slowest.TotalMilliseconds:0.00} ms (of 3000 frames without a search {quiet.TotalMilliseconds:0.00} ms); {(frames > 0 ? (double)searchBytes / frames : 0):0.##} bytes per frame on the frame thread (target 0; {showBytes} of them in the frame that shows the hint), hint {board.Hint.Move}");

        // The outline gliding, loop after loop.
        host.Steps(300);
        const int glideFrames = 3000;
        before = GC.GetAllocatedBytesForCurrentThread();
        host.Steps(glideFrames);
        var glideBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"hint outline gliding: {(double)glideBytes / glideFrames:0.##} bytes per frame ({glideBytes} over {glideFrames} frames; target 0)");

        // A board at rest with moves to undo and redo, the keys read every frame.
        board.Hint.HideHint();
        var move = board.Hint.Move ?? BoardMove.Row(0, 1);
        Undoable(board, host, move);
        host.Steps(300);
        const int restFrames = 3000;
        before = GC.GetAllocatedBytesForCurrentThread();
        host.Steps(restFrames);
        var restBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"board at rest with {board.History.UndoDepth} move(s) to undo: {(double)restBytes / restFrames:0.##} bytes per frame (target 0)");

        // One undo and one redo, each with the frames of its glide.
        for (var i = 0; i < 20; i++)
        {
            board.History.Undo();
            host.Steps(30);
            board.History.Redo();
            host.Steps(30);
        }
        const int rounds = 100;
        var undoBytes = 0L;
        var watch = new Stopwatch();
        for (var i = 0; i < rounds; i++)
        {
            before = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            board.History.Undo();
            board.History.Redo();
            watch.Stop();
            undoBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            host.Steps(30);
        }
        Console.WriteLine($"undo and redo: {watch.Elapsed.TotalMilliseconds * 1000 / rounds:0.0} us and {(double)undoBytes / rounds:0} bytes the pair (target 0), depth {board.History.UndoDepth}");
    }

    /// <summary>Makes one move through the board's own drag path, so that there is something to undo.</summary>
    private static void Undoable(GridController board, HeadlessHost host, BoardMove move)
    {
        var cam = host.Scene.MainCamera!;
        var columns = board.GridSize.x;
        var cell = move.IsRow ? move.Line * columns : move.Line;
        var start = board.GridPositions[cell];
        var direction = move.IsRow ? new System.Numerics.Vector2(1f, 0f) : new System.Numerics.Vector2(0f, 1f);
        System.Numerics.Vector2 Pixel(System.Numerics.Vector2 p) => cam.WorldToScreenPoint(new System.Numerics.Vector3(p, 0f));
        var press = Pixel(start);
        host.Down(press.X, press.Y);
        host.Step();
        for (var i = 1; i <= 12; i++)
        {
            var p = Pixel(start + direction * (board.Pitch * i / 12f));
            host.Move(p.X, p.Y);
            host.Step();
        }
        host.Steps(5);
        var end = Pixel(start + direction * board.Pitch);
        host.Up(end.X, end.Y);
        host.Steps(40);
    }
}
