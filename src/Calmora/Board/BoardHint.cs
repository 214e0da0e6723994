using System.Numerics;
using Calmora.Board.Rules;
using Calmora.Platform;

namespace Calmora.Board;

// The hint on request: the first move of a shortest solution from the board as it stands,
// searched off the frame thread (HintSearch) and shown by an outline gliding from the block to
// move to where the move takes it (IHintOverlay: the tutorial's outline when the game gives its
// template, else HintOutline). It hides at the next drag, and whenever the
// board changes otherwise (an undo or redo, the level solved or left). Hints are not counted.
// The part reads the level's state from the board's mid-end and its cells' positions.

/// <summary>The board's hint: its search, the move found, and the overlay that shows it (the board's <see cref="GridController.Hint"/>).</summary>
public sealed class BoardHint(GridController board)
{
    private HintSearch? hintSearch;
    private IHintOverlay? hintOverlay;
    private bool hintWanted;
    private HintResult? hintFound;
    private BoardMove? shownHint;
    private int hintFrom = -1;
    private int hintTo = -1;

    /// <summary>A hint was shown or hidden.</summary>
    public event GridController.GridControllerEvent? HintChanged;

    /// <summary>How long a hint may search before it settles for the best solution found; read when the first hint is asked for.</summary>
    public TimeSpan TimeLimit { get; set; } = HintSearch.DEFAULT_TIME_LIMIT;

    /// <summary>Cloned once to make the hint's overlay; without it the board draws a plain outline of its own.</summary>
    public SceneObject? Template { get; set; }

    /// <summary>The move the hint shows now, its shift the short way round its line; none while no hint shows.</summary>
    public BoardMove? Move => shownHint;

    /// <summary>The cells the hint's outline glides between (the block to move, and where the move takes it); −1 while no hint shows.</summary>
    public (int from, int to) HintCells => (hintFrom, hintTo);

    /// <summary>Whether a hint was asked for and is still being searched for or waits to be shown.</summary>
    public bool IsHintPending => hintWanted;

    /// <summary>The hint's overlay, once a hint has been shown on this board.</summary>
    public IHintOverlay? HintOverlay => hintOverlay;

    /// <summary>
    /// Asks for a hint (the H key and the drawer's hint button): the search starts at once off
    /// the frame thread, and the hint shows once it is found and the board is at rest (so a
    /// drawer closing first is waited for). False when no level is in play: none on the board,
    /// a tutorial step running, the level solved or leaving, a drag held. A hint already shown
    /// stays as it is.
    /// </summary>
    public bool ShowHint()
    {
        if (!HintsAllowed) return false;
        if (shownHint is not null || hintWanted) return true;
        hintWanted = true;
        hintFound = null;
        hintSearch ??= new HintSearch(TimeLimit, HintSearch.ThreadsFor(Environment.ProcessorCount));
        hintSearch.Start(HintSearch.Snapshot(board.MidEnd.Level!, board.MidEnd.State), board.Scene.WakeHost);
        return true;
    }

    /// <summary>Takes the hint away, and sets aside a search still running for one.</summary>
    public void HideHint()
    {
        hintSearch?.Cancel();
        hintWanted = false;
        hintFound = null;
        if (shownHint is null) return;
        shownHint = null;
        hintFrom = hintTo = -1;
        hintOverlay?.Stop();
        HintChanged?.Invoke();
    }

    /// <summary>Waits up to <paramref name="max"/> for a hint search to end (for a run without a window ending); true when none runs. Never on a frame.</summary>
    public bool WaitForHint(TimeSpan max) => hintSearch?.Wait(max) ?? true;

    private bool HintsAllowed => board.MidEnd.Level is not null && board.IsBuilt
        && !board.IsLeaving && !board.LastEvaluationComplete && board.TutorialIndex == -1 && board.ActiveBlock is null;

    /// <summary>Each frame, before the touch: hides the hint at a drag, and shows a hint found once the board is at rest.</summary>
    public void Update()
    {
        if (!hintWanted && shownHint is null) return;
        if (!HintsAllowed)
        {
            HideHint();
            return;
        }
        if (!hintWanted) return;
        if (hintFound is null)
        {
            if (hintSearch is null || !hintSearch.TryTake(out var found)) return;
            if (!found.Found)
            {
                Log.Info("no hint: the search found no solution from this board");
                hintWanted = false;
                return;
            }
            hintFound = found;
        }
        if (!board.TakesMoves) return;
        var move = hintFound.Value.Move;
        hintWanted = false;
        hintFound = null;
        shownHint = move;
        (hintFrom, hintTo) = HintGlide(move);
        hintOverlay ??= MakeHintOverlay();
        hintOverlay.Play(board.GridPositions[hintFrom], board.GridPositions[hintTo], move.Direction, board.BlockSize);
        HintChanged?.Invoke();
    }

    /// <summary>
    /// Where the outline glides for a move: from a block of the line to the cell the move takes
    /// it to without wrapping round, preferring a block that lands on an endpoint of its colour,
    /// else one that lands on any endpoint, else the first from the back of the move.
    /// </summary>
    private (int from, int to) HintGlide(BoardMove move)
    {
        var columns = board.GridSize.x;
        var length = BoardMoves.LineLength(move.IsRow, columns, board.GridSize.y);
        var colors = board.MidEnd.State.ColorIds;
        var best = (from: -1, to: -1, score: -1);
        for (var k = 0; k < length; k++)
        {
            // From the back of the move forwards: the block that travels the whole way first.
            var i = move.Shift > 0 ? k : length - 1 - k;
            var j = i + move.Shift;
            if (j < 0 || j >= length) continue;
            var from = BoardMoves.CellOfLine(move.IsRow, move.Line, i, columns);
            var to = BoardMoves.CellOfLine(move.IsRow, move.Line, j, columns);
            var score = 0;
            foreach (var endpoint in board.MidEnd.Model.Endpoints)
            {
                if (endpoint.CellId != to) continue;
                score = Math.Max(score, endpoint.ColorId == colors[from] ? 2 : 1);
            }
            if (score > best.score) best = (from, to, score);
        }
        return (best.from, best.to);
    }

    /// <summary>A level is being built: no hint from the level before.</summary>
    public void Reset()
    {
        HideHint();
        hintOverlay?.Hide();
    }

    /// <summary>The overlay cloned from the hint template, a child of the board at its origin; the board's own outline without a template, or when the template makes no overlay.</summary>
    private IHintOverlay MakeHintOverlay()
    {
        var parent = board.SceneObject;
        if (Template is { } template)
        {
            var obj = template.Instantiate(parent);
            obj.SetParent(parent);
            obj.LocalPosition = Vector3.Zero;
            if (obj.GetComponent<IHintOverlay>() is { } made) return made;
            Log.Warning("the hint template makes no hint overlay; the board draws its own outline");
            obj.Destroy();
            Template = null;
        }
        return HintOutline.Create(parent);
    }
}
