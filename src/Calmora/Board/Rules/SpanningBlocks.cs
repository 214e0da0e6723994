namespace Calmora.Board.Rules;

/// <summary>
/// The connection solver's depth-first search (<see cref="ConnectionSolver"/>): in a
/// single-coloured region, the biconnected components that lie on a path between two of its
/// terminal cells, whose edges are the sides every simple path between terminals uses.
/// </summary>
/// <remarks>
/// Its buffers grow to the largest board seen and are reused, so once warm a search allocates
/// nothing. Not thread-safe: it belongs to one solver.
/// </remarks>
internal sealed class SpanningBlocks
{
    private int[] discovery = [];
    private int[] low = [];
    private int[] parent = [];
    private byte[] nextSide = [];
    private int[] terminalsBelow = [];
    private int[] vertexStack = [];
    private int[] edgeFrom = [];
    private int[] edgeTo = [];

    /// <summary>Makes room for a board of <paramref name="n"/> cells.</summary>
    public void EnsureCapacity(int n)
    {
        if (discovery.Length >= n) return;
        discovery = new int[n];
        low = new int[n];
        parent = new int[n];
        nextSide = new byte[n];
        terminalsBelow = new int[n];
        vertexStack = new int[n];
        edgeFrom = new int[2 * n];
        edgeTo = new int[2 * n];
    }

    /// <summary>An evaluation begins: no cell of the board's <paramref name="cellCount"/> is discovered yet.</summary>
    public void Reset(int cellCount) => Array.Fill(discovery, -1, 0, cellCount);

    /// <summary>
    /// Depth-first search of the region of <paramref name="root"/> (a terminal cell) that finds
    /// its biconnected components (Hopcroft–Tarjan, iteratively). A component closed at the tree
    /// edge (p, u) is the parent of the DFS subtree of u in the block-cut tree rooted at the
    /// root's cell; it lies on a path between two terminals exactly when that subtree holds a
    /// terminal, because the root is one. The sides of every such component's edges are marked.
    /// </summary>
    /// <param name="root">A terminal cell; its region is searched.</param>
    /// <param name="columns">Columns of the board.</param>
    /// <param name="cellColors">The colour id of the block in each cell.</param>
    /// <param name="neighbours">The neighbour of every cell on every side (cell × 4 + side), −1 at the border.</param>
    /// <param name="terminal">For each cell, whether it is the cell of a connected endpoint.</param>
    /// <param name="sides">For each cell, the sides marked so far; the sides found are added.</param>
    public void Mark(int root, int columns, ReadOnlySpan<int> cellColors, ReadOnlySpan<int> neighbours, ReadOnlySpan<bool> terminal, Span<DirectionSet> sides)
    {
        var color = cellColors[root];
        var time = 0;
        var top = 0;
        var edges = 0;
        discovery[root] = low[root] = time++;
        parent[root] = -1;
        nextSide[root] = 0;
        terminalsBelow[root] = terminal[root] ? 1 : 0;
        vertexStack[top++] = root;
        while (top > 0)
        {
            var u = vertexStack[top - 1];
            if (nextSide[u] < 4)
            {
                var w = neighbours[u * 4 + nextSide[u]++];
                if (w < 0 || cellColors[w] != color) continue;
                if (discovery[w] < 0)
                {
                    edgeFrom[edges] = u;
                    edgeTo[edges] = w;
                    edges++;
                    parent[w] = u;
                    discovery[w] = low[w] = time++;
                    nextSide[w] = 0;
                    terminalsBelow[w] = terminal[w] ? 1 : 0;
                    vertexStack[top++] = w;
                }
                else if (w != parent[u] && discovery[w] < discovery[u])
                {
                    edgeFrom[edges] = u;
                    edgeTo[edges] = w;
                    edges++;
                    if (discovery[w] < low[u]) low[u] = discovery[w];
                }
                continue;
            }

            top--;
            var p = parent[u];
            if (p < 0) continue;
            if (low[u] < low[p]) low[p] = low[u];
            terminalsBelow[p] += terminalsBelow[u];
            if (low[u] < discovery[p]) continue;

            var onSpan = terminalsBelow[u] > 0;
            while (edges > 0)
            {
                edges--;
                var a = edgeFrom[edges];
                var b = edgeTo[edges];
                if (onSpan)
                {
                    sides[a] |= DirectionSets.Of(GridUtils.GetConnectionDirection(a, b, columns));
                    sides[b] |= DirectionSets.Of(GridUtils.GetConnectionDirection(b, a, columns));
                }
                if (a == p && b == u) break;
            }
        }
    }
}
