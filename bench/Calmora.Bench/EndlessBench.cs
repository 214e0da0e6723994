using System.Diagnostics;
using Calmora.Board.Rules.Endless;

namespace Calmora.Bench;

/// <summary>
/// Making endless boards on one thread: the time to make the board of a code, per size class,
/// median and worst over consecutive seeds (the worker makes one while the player solves the
/// last; target under 50 ms for large boards on one core), and the fewest drags they need.
/// </summary>
internal static class EndlessBench
{
    public static void Run()
    {
        const int boards = 200;
        foreach (var size in new[] { BoardSizeClass.Small, BoardSizeClass.Medium, BoardSizeClass.Large })
        {
            BoardMaker.Make(BoardCode.Generated(size, 999_999));
            var times = new double[boards];
            var fewest = new int[boards];
            for (var i = 0; i < boards; i++)
            {
                var clock = Stopwatch.StartNew();
                var board = BoardMaker.Make(BoardCode.Generated(size, (ulong)i));
                times[i] = clock.Elapsed.TotalMilliseconds;
                fewest[i] = board.Fewest;
            }
            Array.Sort(times);
            var spread = string.Join(", ", fewest.GroupBy(f => f).OrderBy(g => g.Key).Select(g => $"{g.Key}: {g.Count()}"));
            Console.WriteLine($"{size}: {boards} boards, median {times[boards / 2]:0.0} ms, 99th {times[boards * 99 / 100]:0.0} ms, worst {times[^1]:0.0} ms{(size == BoardSizeClass.Large ? " (target < 50)" : "")}; fewest drags {spread}");
        }
    }
}
