using System.Diagnostics;
using System.Numerics;

namespace Calmora.Board.Design;

/// <summary>
/// A quick search for some solution, not necessarily the shortest: a beam of the most promising
/// boards (most endpoints connected, fewest endpoint cells of a wrong colour) widened by every
/// drag, depth by depth. It gives the upper bound reported when a proof runs out of time.
/// </summary>
public static class BeamSearch
{
    public static Drag[]? Find(PackedBoard board, int atLeast, TimeSpan limit, int beamWidth = 3000, int maxDepth = 40)
    {
        var clock = Stopwatch.StartNew();
        var width = board.Width;
        var beam = new List<Node> { new(board.Start.ToArray(), [], Score(board, board.Start)) };
        var seen = new HashSet<ulong> { Hash(board.Start) };
        var child = new ulong[width];
        for (var depth = 1; depth <= maxDepth; depth++)
        {
            var candidates = new List<Node>();
            foreach (var node in beam)
            {
                var last = node.Path.Length > 0 ? node.Path[^1] : default(Drag?);
                foreach (var move in board.Moves)
                {
                    if (last is { } previous && previous.IsRow == move.IsRow && previous.Line == move.Line) continue;
                    board.Apply(node.State, child, move);
                    if (!seen.Add(Hash(child))) continue;
                    Drag[] path = [.. node.Path, move];
                    if (board.IsSolved(child) && depth >= atLeast) return path;
                    candidates.Add(new Node(child.ToArray(), path, Score(board, child)));
                }
                if (clock.Elapsed > limit) return null;
            }
            if (candidates.Count == 0) return null;
            candidates.Sort(static (a, b) => b.Score.CompareTo(a.Score));
            beam = candidates.Count > beamWidth ? candidates.GetRange(0, beamWidth) : candidates;
        }
        return null;
    }

    private static int Score(PackedBoard board, ReadOnlySpan<ulong> state)
    {
        var connected = BitOperations.PopCount(board.ConnectedEndpointCells(state) & board.AllEndpointCells);
        var wrong = board.WrongCells(state);
        return 10 * connected - 8 * board.LinesToCover(wrong) - BitOperations.PopCount(wrong);
    }

    private static ulong Hash(ReadOnlySpan<ulong> state)
    {
        var h = 0x9E3779B97F4A7C15UL;
        foreach (var mask in state)
        {
            h ^= mask + 0x9E3779B97F4A7C15UL + (h << 6) + (h >> 2);
            h *= 0xBF58476D1CE4E5B9UL;
        }
        return h ^ (h >> 31);
    }

    private sealed record Node(ulong[] State, Drag[] Path, int Score);
}
