using Calmora.Board.Rules;

namespace Calmora.Board;

// Evaluation glue: the level's model (in the board's mid-end) evaluates its state with the
// connection solver, and this part keeps the result as the board's pieces need it: the
// connected endpoints, whose outlines it shows and hides, the connections, and the sides each
// block shows when the solution is drawn through them. The board acts on the result
// (GridController.GridCheckResult): completion, the outlines, or the tutorial's next step.

/// <summary>The board's evaluation: the result of the last one, and the solution drawn from it.</summary>
public sealed class BoardEvaluation(GridController board)
{
    private readonly ConnectionData connectionData = new();
    private readonly List<int> endPointsWithPath = [];
    private int[] cellColors = [];
    private DirectionSet[] connectionSides = [];
    private bool lastEvaluationComplete;
    private int evaluationCount;

    /// <summary>Cell ids of the endpoints the last evaluation found connected, in the order found.</summary>
    public IReadOnlyList<int> EndPointsWithPath => endPointsWithPath;

    /// <summary>The connections of the last evaluation.</summary>
    public ConnectionData ConnectionData => connectionData;

    /// <summary>Whether the last evaluation found every endpoint connected.</summary>
    public bool LastEvaluationComplete => lastEvaluationComplete;

    /// <summary>How many evaluations have run on this board.</summary>
    public int EvaluationCount => evaluationCount;

    /// <summary>A level of <paramref name="cells"/> cells is being built: nothing of it is evaluated yet.</summary>
    public void Reset(int cells)
    {
        lastEvaluationComplete = false;
        if (cellColors.Length < cells) cellColors = new int[cells];
        if (connectionSides.Length < cells) connectionSides = new DirectionSet[cells];
    }

    /// <summary>Evaluates the board given by its blocks indexed by cell id (see <see cref="GridController.CheckGrid"/>).</summary>
    public bool CheckGrid(List<Block> blocks)
    {
        endPointsWithPath.Clear();
        connectionData.connections.Clear();
        evaluationCount++;
        var n = board.GridSize.CellCount;
        var endpoints = board.Endpoints;
        var model = board.MidEnd.Model;
        if (n == 0 || blocks.Count < n || endpoints.Count != model.Endpoints.Length)
        {
            // A board being cleared has nothing to evaluate.
            lastEvaluationComplete = false;
            return false;
        }
        // The connections describe every evaluation, not only the one that completes the level.
        if (ReferenceEquals(blocks, board.AllBlocks))
        {
            lastEvaluationComplete = model.Evaluate(ConnectionDetail.Always);
        }
        else
        {
            for (var i = 0; i < n; i++) cellColors[i] = blocks[i].ColorId;
            lastEvaluationComplete = model.Evaluate(cellColors.AsSpan(0, n), ConnectionDetail.Always);
        }
        var solver = model.Solver;
        foreach (var id in solver.EndPointsWithPath) endPointsWithPath.Add(id);
        if (solver.HasConnectionDetail)
        {
            solver.ConnectionSides.CopyTo(connectionSides);
            foreach (var c in solver.Connections)
            {
                connectionData.connections.Add(new Connection(endpoints[c.StartEndpoint], endpoints[c.EndEndpoint], solver.GetPath(c)));
            }
        }
        return lastEvaluationComplete;
    }

    /// <summary>Shows (or hides) the outlines of the endpoints the last evaluation found connected.</summary>
    public void ShowConnectedOutlines(bool isShow)
    {
        var endpoints = board.Endpoints;
        for (var i = 0; i < endpoints.Count; i++)
        {
            if (endPointsWithPath.Contains(endpoints[i].Id)) endpoints[i].ShowActiveEndpoint(isShow);
        }
    }

    /// <summary>Draws the solution: every block shows the sides its connections use, every endpoint completes.</summary>
    public void ProcessConnections()
    {
        var allBlocks = board.AllBlocks;
        var endpoints = board.Endpoints;
        var n = Math.Min(allBlocks.Count, board.GridSize.CellCount);
        for (var i = 0; i < n; i++)
        {
            var sides = connectionSides[i];
            if (sides == DirectionSet.None) continue;
            foreach (var d in GridUtils.AllDirections)
            {
                if (sides.Contains(d)) allBlocks[i].AddConnection(d);
            }
        }
        for (var i = 0; i < allBlocks.Count; i++) allBlocks[i].ShowConnections();
        for (var i = 0; i < endpoints.Count; i++) endpoints[i].LevelComplete();
    }
}
