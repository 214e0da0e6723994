using Calmora.Board.Rules;
using Calmora.Platform;
using Calmora.Shared;

namespace Calmora.Bench;

/// <summary>
/// The board's frames with the colour symbols on and the keys in use, once warm: bytes
/// allocated per frame while the keyboard cursor walks the board (target 0), and what one
/// key press that slides a held block's row a cell costs (its wrap fade is a new tween, as a
/// drag's is).
/// </summary>
internal static class AccessBench
{
    public static void Run()
    {
        var (host, board, _) = BoardBench.Build(new Dictionary<string, int> { [GlobalData.SYMBOLS] = 1 });
        var level = new LevelData { gridSize = new GridSize(8, 8) };
        for (var i = 0; i < 64; i++) level.blocksData.Add(new BlocksData((i + i / 8) % 5, BlockType.Default));
        board.MakeLevel(level);
        host.RunFor(2f);

        void Walk(int presses)
        {
            for (var i = 0; i < presses; i++)
            {
                host.PressKey(i % 3 == 0 ? Key.Down : Key.Right);
                host.Steps(6);
            }
        }
        Walk(100);
        const int presses = 1000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        Walk(presses);
        var walkBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"cursor walking, symbols shown: {(double)walkBytes / (presses * 6):0.##} bytes per frame ({walkBytes} over {presses * 6} frames; target 0), {board.AllBlocks.Count(b => b.IsSymbolShown)} symbols, cursor on {board.Keyboard.CursorCell}");

        host.PressKey(Key.Space);
        host.Steps(2);
        // The first slide sizes the lists the wraps and moves go into.
        host.PressKey(Key.Right);
        host.Steps(12);
        long slideBytes = 0;
        const int slides = 200;
        for (var i = 0; i < slides; i++)
        {
            before = GC.GetAllocatedBytesForCurrentThread();
            host.PressKey(Key.Right);
            host.Steps(2);
            slideBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            host.Steps(10);
        }
        Console.WriteLine($"one key slide of a held row: {(double)slideBytes / slides:0.##} bytes once warm (target 0), held {board.HeldCell}");
    }
}
