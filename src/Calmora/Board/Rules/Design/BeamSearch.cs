using System.Diagnostics;
using System.Numerics;

namespace Calmora.Board.Rules.Design;

/// <summary>
/// A quick search for some solution, not necessarily the shortest: a beam of the most promising
/// boards (fewest wrong blocks between endpoints of a colour, most endpoints connected, fewest
/// endpoint cells of a wrong colour) widened by every drag, depth by depth. It gives the upper
/// bound reported when a proof runs out of time, and settles solvability quickly.
/// </summary>
public static class BeamSearch
{
    public static Drag[]? Find(PackedBoard board, int atLeast, TimeSpan limit, int beamWidth = 300, int maxDepth = 40)
    {
        var clock = Stopwatch.StartNew();
        var width = board.Width;
        var moves = board.Moves;
        // Each layer keeps, per board, the board it came from and the drag that made it.
        var layers = new List<(int parent, int move)[]>();
        var beam = new List<ulong[]> { board.Start.ToArray() };
        var lastMove = new List<int> { -1 };
        var seen = new HashSet<ulong> { Hash(board.Start) };
        var child = new ulong[width];
        var best = new PriorityQueue<(int parent, int move), (int score, int order)>();
        for (var depth = 1; depth <= maxDepth; depth++)
        {
            best.Clear();
            var order = 0;
            for (var i = 0; i < beam.Count; i++)
            {
                var state = beam[i];
                for (var m = 0; m < moves.Length; m++)
                {
                    if (lastMove[i] >= 0 && moves[lastMove[i]].IsRow == moves[m].IsRow && moves[lastMove[i]].Line == moves[m].Line) continue;
                    board.Apply(state, child, m);
                    if (!seen.Add(Hash(child))) continue;
                    if (depth >= atLeast && board.IsSolved(child)) return Path(layers, i, m, moves);
                    // The queue keeps the best boards: the worst (lowest score, latest found) leaves first.
                    var key = (Score(board, child), -order++);
                    if (best.Count < beamWidth) best.Enqueue((i, m), key);
                    else if (best.TryPeek(out _, out var worst) && key.CompareTo(worst) > 0) best.DequeueEnqueue((i, m), key);
                }
                if (clock.Elapsed > limit) return null;
            }
            if (best.Count == 0) return null;
            var kept = new (int parent, int move)[best.Count];
            for (var k = kept.Length - 1; k >= 0; k--) kept[k] = best.Dequeue();
            var next = new List<ulong[]>(kept.Length);
            var nextMoves = new List<int>(kept.Length);
            foreach (var (parent, move) in kept)
            {
                var state = new ulong[width];
                board.Apply(beam[parent], state, move);
                next.Add(state);
                nextMoves.Add(move);
            }
            layers.Add(kept);
            beam = next;
            lastMove = nextMoves;
        }
        return null;
    }

    private static Drag[] Path(List<(int parent, int move)[]> layers, int parent, int move, Drag[] moves)
    {
        var path = new Drag[layers.Count + 1];
        path[^1] = moves[move];
        for (var depth = layers.Count - 1; depth >= 0; depth--)
        {
            var (from, by) = layers[depth][parent];
            path[depth] = moves[by];
            parent = from;
        }
        return path;
    }

    private static int Score(PackedBoard board, ReadOnlySpan<ulong> state)
    {
        var connected = BitOperations.PopCount(board.ConnectedEndpointCells(state) & board.AllEndpointCells);
        var wrong = board.WrongCells(state);
        return 2 * connected - 6 * board.ConnectionCost(state) - 2 * board.Cover.LinesToCover(wrong) - BitOperations.PopCount(wrong);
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
}
