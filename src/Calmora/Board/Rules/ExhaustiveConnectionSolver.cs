namespace Calmora.Board.Rules;

/// <summary>
/// The reference evaluation: for every pair of endpoints of one colour it enumerates every
/// simple path between their cells, depth first (neighbours Top, Right, Bottom, Left), records
/// each path found and draws every one of them. Its cost is exponential in the size of a
/// single-coloured region, so it stops after <c>maxPaths</c> paths; it exists to check
/// <see cref="ConnectionSolver"/> against.
/// </summary>
public static class ExhaustiveConnectionSolver
{
    /// <summary>What the full enumeration finds.</summary>
    public sealed class Result
    {
        /// <summary>Cell ids of connected endpoints, in the order found, without repeats.</summary>
        public List<int> EndPointsWithPath { get; } = [];

        public bool IsComplete { get; internal set; }

        /// <summary>Every path found: start and end endpoint indices and the cells from start to end.</summary>
        public List<(int startEndpoint, int endEndpoint, int[] path)> Connections { get; } = [];

        /// <summary>Per cell id, the sides the block would show if every connection found were drawn.</summary>
        public DirectionSet[] Sides { get; internal set; } = [];

        /// <summary>True when the enumeration stopped at the path limit; the result is then incomplete.</summary>
        public bool Truncated { get; internal set; }
    }

    public static Result Evaluate(int columns, int rows, ReadOnlySpan<int> cellColors, ReadOnlySpan<SolverEndpoint> endpoints, int maxPaths = 100_000)
    {
        var n = columns * rows;
        var result = new Result { Sides = new DirectionSet[n] };
        var colors = cellColors[..n].ToArray();
        var points = endpoints.ToArray();
        var visited = new bool[n];
        var path = new List<int>();
        var budget = maxPaths;

        for (var i = 0; i < points.Length && !result.Truncated; i++)
        {
            for (var j = i + 1; j < points.Length && !result.Truncated; j++)
            {
                if (points[i].ColorId != points[j].ColorId || colors[points[i].CellId] != points[i].ColorId) continue;
                Array.Clear(visited);
                path.Clear();
                path.Add(points[i].CellId);
                Search(points[i].CellId, points[j].CellId, i, j);
            }
        }

        var complete = result.EndPointsWithPath.Count > 0;
        foreach (var point in points)
        {
            if (!result.EndPointsWithPath.Contains(point.CellId)) complete = false;
        }
        result.IsComplete = complete;

        foreach (var (start, end, cells) in result.Connections)
        {
            var sides = result.Sides;
            if (cells.Length == 1)
            {
                sides[cells[0]] |= DirectionSets.Of(points[start].Direction) | DirectionSets.Of(points[end].Direction);
                continue;
            }
            for (var k = 0; k < cells.Length; k++)
            {
                if (k == 0) sides[cells[k]] |= DirectionSets.Of(points[start].Direction);
                else sides[cells[k]] |= DirectionSets.Of(GridUtils.GetConnectionDirection(cells[k], cells[k - 1], columns));
                if (k == cells.Length - 1) sides[cells[k]] |= DirectionSets.Of(points[end].Direction);
                else sides[cells[k]] |= DirectionSets.Of(GridUtils.GetConnectionDirection(cells[k], cells[k + 1], columns));
            }
        }
        return result;

        void Search(int current, int target, int start, int end)
        {
            visited[current] = true;
            if (current == target)
            {
                if (budget-- <= 0)
                {
                    result.Truncated = true;
                    visited[current] = false;
                    return;
                }
                result.Connections.Add((start, end, path.ToArray()));
                if (!result.EndPointsWithPath.Contains(points[start].CellId)) result.EndPointsWithPath.Add(points[start].CellId);
                if (!result.EndPointsWithPath.Contains(points[end].CellId)) result.EndPointsWithPath.Add(points[end].CellId);
                visited[current] = false;
                return;
            }
            foreach (var direction in GridUtils.AllDirections)
            {
                if (result.Truncated) break;
                var next = GridUtils.Neighbour(current, direction, columns, rows);
                if (next < 0 || visited[next] || colors[next] != colors[current]) continue;
                path.Add(next);
                Search(next, target, start, end);
                path.RemoveAt(path.Count - 1);
            }
            visited[current] = false;
        }
    }
}
