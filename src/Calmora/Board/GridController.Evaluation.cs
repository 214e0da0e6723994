using Calmora.Board.Rules;

namespace Calmora.Board;

// Evaluation glue: the board's model evaluates its state (the connection solver), and the
// board acts on the result: the outlines of connected endpoints, the tutorial's steps, or the
// completion with the solution drawn through the blocks.
public sealed partial class GridController
{
    private readonly ConnectionData connectionData = new();
    private readonly List<int> endPointsWithPath = [];
    private int[] cellColors = [];
    private DirectionSet[] connectionSides = [];
    private bool lastEvaluationComplete;
    private int evaluationCount;

    /// <summary>
    /// Evaluates the board given by its blocks indexed by cell id (the board's own
    /// <see cref="AllBlocks"/>, whose colours are those of its state): which endpoints are
    /// connected; true when every endpoint is.
    /// </summary>
    public bool CheckGrid(List<Block> blocks)
    {
        endPointsWithPath.Clear();
        connectionData.connections.Clear();
        evaluationCount++;
        var n = gridSize.CellCount;
        if (n == 0 || blocks.Count < n || endpoints.Count != midEnd.Model.Endpoints.Length)
        {
            // A board being cleared has nothing to evaluate.
            lastEvaluationComplete = false;
            return false;
        }
        // The connections describe every evaluation, not only the one that completes the level.
        if (ReferenceEquals(blocks, allBlocks))
        {
            lastEvaluationComplete = midEnd.Model.Evaluate(ConnectionDetail.Always);
        }
        else
        {
            for (var i = 0; i < n; i++) cellColors[i] = blocks[i].ColorId;
            lastEvaluationComplete = midEnd.Model.Evaluate(cellColors.AsSpan(0, n), ConnectionDetail.Always);
        }
        var solver = midEnd.Model.Solver;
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

    /// <summary>
    /// The completion test of the last evaluation (the model's): false when nothing is
    /// connected, otherwise whether the cell of every endpoint is among the connected ones.
    /// </summary>
    public bool IsAllEndpointsConnected() => lastEvaluationComplete;

    /// <summary>Acts on an evaluation: completes the level, or shows the connected endpoints' outlines, or (during a tutorial) the step again or the next one.</summary>
    public void GridCheckResult(bool isGridComplete)
    {
        if (isGridComplete)
        {
            isInteractable = false;
            history.ForgetKeptBoard();
            LevelComplete?.Invoke();
            ProcessConnections();
            return;
        }
        if (tutorialIndex == -1)
        {
            for (var i = 0; i < endpoints.Count; i++)
            {
                if (endPointsWithPath.Contains(endpoints[i].Id)) endpoints[i].ShowActiveEndpoint(true);
            }
            return;
        }
        // A tutorial step runs: its overlay shows the step again or the next one; outlines stay
        // hidden. Past the level's last step every block becomes pickable again.
        AdvanceTutorial();
    }

    /// <summary>Draws the solution: every block shows the sides its connections use, every endpoint completes.</summary>
    public void ProcessConnections()
    {
        var n = Math.Min(allBlocks.Count, gridSize.CellCount);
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

    /// <summary>The side of cell <paramref name="startIndex"/> that faces cell <paramref name="endIndex"/>.</summary>
    public GridUtils.Direction GetConnectionDirection(int startIndex, int endIndex) => GridUtils.GetConnectionDirection(startIndex, endIndex, gridSize.x);
}
