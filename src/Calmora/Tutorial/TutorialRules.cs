using Calmora.Board.Rules;
using Calmora.Board.Rules.Design;

namespace Calmora.Tutorial;

/// <summary>
/// Checks that the tutorial steps and the first three levels fit together: each step moves the
/// block of its start cell along its one allowed axis to its end cell without leaving the
/// line, its two hint endpoints are endpoints of the level of colour 0 facing each other across
/// one row or column, the hint line is connected after the step, the level is solved after its
/// last step and not before, and no shorter solution exists.
/// </summary>
public static class TutorialRules
{
    public const string STEP_COUNT = "tutorial-steps";
    public const string STEP_MOVE = "tutorial-move";
    public const string STEP_ENDPOINTS = "tutorial-endpoints";
    public const string STEP_RESULT = "tutorial-result";
    public const string STEP_OPTIMAL = "tutorial-fewest";

    /// <summary>The colour the hint draws its endpoints in (block colour 0 of the palette).</summary>
    public const int HINT_COLOR = 0;

    public static List<LevelProblem> Check(LevelManagerData list, TutorialSteps steps, string source = "tutorial")
    {
        var problems = new List<LevelProblem>();
        if (steps.tutorialStepData.Count != TutorialSteps.STEP_COUNT)
        {
            problems.Add(new(source, STEP_COUNT, $"{steps.tutorialStepData.Count} steps; the tutorial has {TutorialSteps.STEP_COUNT} (0 to 3)"));
            return problems;
        }
        for (var levelNumber = 0; levelNumber < 3 && levelNumber < list.levelData.Count; levelNumber++)
        {
            var level = list.levelData[levelNumber];
            var label = $"level {levelNumber}";
            if (LevelRules.CheckData(level, label, null).Count > 0) continue;
            var stepIndices = TutorialSteps.StepsOf(levelNumber);
            var colors = level.CellColors();
            var columns = level.gridSize.x;
            var rows = level.gridSize.y;
            var endpoints = SolverEndpoint.FromLevel(level);
            var solver = new ConnectionSolver();
            var usable = true;
            for (var k = 0; k < stepIndices.Count && usable; k++)
            {
                var index = stepIndices[k];
                var step = steps.tutorialStepData[index];
                var stepLabel = $"{label} step {index}";
                var move = StepDrag(step, columns, rows, out var why);
                if (move is null)
                {
                    problems.Add(new(stepLabel, STEP_MOVE, why));
                    usable = false;
                    break;
                }
                CheckEndpoints(level, step, stepLabel, problems);
                colors = BoardMoves.Slid<int>(colors, columns, rows, move.Value.IsRow, move.Value.Line, move.Value.Shift);
                var solved = solver.Evaluate(columns, rows, colors, endpoints);
                var last = k == stepIndices.Count - 1;
                if (last && !solved) problems.Add(new(stepLabel, STEP_RESULT, "following every step of the level leaves it unsolved"));
                if (!last && solved) problems.Add(new(stepLabel, STEP_RESULT, "the level is solved before its last step; the later steps are never shown"));
                if (!solved && !solver.IsCellConnected(step.startEndpoint.id))
                {
                    problems.Add(new(stepLabel, STEP_RESULT, $"after the step the hint's endpoint on cell {step.startEndpoint.id} is still not connected"));
                }
            }
            if (!usable) continue;
            var fewest = DragSolver.Solve(level, new DragSolverOptions { MaxDrags = stepIndices.Count });
            if (fewest.Proven && fewest.DragCount is { } count && count < stepIndices.Count)
            {
                problems.Add(new(label, STEP_OPTIMAL, $"the level can be solved in {count} drag(s), fewer than its {stepIndices.Count} tutorial step(s)"));
            }
        }
        return problems;
    }

    /// <summary>The slide a step asks for, or null (with the reason) when it cannot be done as one drag of its block.</summary>
    public static Drag? StepDrag(TutorialStepData step, int columns, int rows, out string reason)
    {
        reason = step.Problem(columns, rows) ?? "";
        if (reason.Length > 0) return null;
        int from = step.blockStartIndex, to = step.blockEndIndex;
        if (step.isOnlyRowMove)
        {
            var shift = to % columns - from % columns;
            return new Drag(true, from / columns, (shift % columns + columns) % columns);
        }
        var rowShift = to / columns - from / columns;
        return new Drag(false, from % columns, (rowShift % rows + rows) % rows);
    }

    private static void CheckEndpoints(LevelData level, TutorialStepData step, string label, List<LevelProblem> problems)
    {
        var columns = level.gridSize.x;
        var rows = level.gridSize.y;
        foreach (var hint in new[] { step.startEndpoint, step.endEndpoint })
        {
            var match = level.EndpointsInOrder().FirstOrDefault(e => e.endpoint.id == hint.id && e.endpoint.direction == hint.direction);
            if (match.endpoint is null) problems.Add(new(label, STEP_ENDPOINTS, $"the hint's endpoint on the {hint.direction} side of cell {hint.id} is not an endpoint of the level"));
            else if (match.colorId != HINT_COLOR) problems.Add(new(label, STEP_ENDPOINTS, $"the hint's endpoint on cell {hint.id} has colour {match.colorId}; the hint is drawn in colour {HINT_COLOR}"));
        }
        var a = step.startEndpoint;
        var b = step.endEndpoint;
        var across = (a.direction, b.direction) switch
        {
            (GridUtils.Direction.Left, GridUtils.Direction.Right) or (GridUtils.Direction.Right, GridUtils.Direction.Left) => a.id / columns == b.id / columns,
            (GridUtils.Direction.Top, GridUtils.Direction.Bottom) or (GridUtils.Direction.Bottom, GridUtils.Direction.Top) => a.id % columns == b.id % columns && rows > 0,
            _ => false,
        };
        if (!across) problems.Add(new(label, STEP_ENDPOINTS, $"the hint's endpoints (cell {a.id} {a.direction}, cell {b.id} {b.direction}) must face each other across one row or one column"));
    }
}
