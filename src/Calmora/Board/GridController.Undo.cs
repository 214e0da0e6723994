using Calmora.Platform;

namespace Calmora.Board;

// Undo and redo: the player's moves as a history (MoveHistory), taken back and made again by
// sliding their line the other way, animated as a release animates it, and evaluated as a
// release is. The keys: Ctrl+Z undoes, Ctrl+Shift+Z and Ctrl+Y redo, H asks for a hint, R
// restarts (GridController.Restart).
public sealed partial class GridController
{
    /// <summary>The moves made, undone or redone, or a level built: the move count and the undo and redo depths may have changed.</summary>
    public event GridControllerEvent? MovesChanged;

    private readonly MoveHistory history = new();
    private int? fewest;

    /// <summary>Moves made on this level that changed the board's colours, less those undone (one per line slid, as the fewest drags count them).</summary>
    public int MoveCount => history.MoveCount;

    /// <summary>The fewest moves that solve the level on the board, as its level list says; none when it does not.</summary>
    public int? Fewest => fewest;

    /// <summary>Whether the level is solved in as few moves as it can be: its fewest is known and the move count equals it.</summary>
    public bool IsFewest => fewest is { } f && lastEvaluationComplete && history.MoveCount == f;

    /// <summary>How many moves can be undone.</summary>
    public int UndoDepth => history.UndoDepth;

    /// <summary>How many undone moves can be made again.</summary>
    public int RedoDepth => history.RedoDepth;

    /// <summary>The moves that can be undone, oldest first, each one line slid by its net cells.</summary>
    public IReadOnlyList<BoardMove> UndoMoves => history.UndoMoves;

    /// <summary>
    /// Whether the board takes a move other than a drag now (an undo, a redo, a hint shown): a
    /// level in play and at rest, no drag held, no tutorial step running, not solved.
    /// </summary>
    public bool TakesMoves => isInteractable && activeBlock is null && tutorialIndex == -1 && !lastEvaluationComplete
        && !isPaused && !isLeaving && allBlocks.Count == gridSize.CellCount && gridSize.CellCount > 0;

    /// <summary>Whether <see cref="Undo"/> would take a move back now.</summary>
    public bool CanUndo => TakesMoves && history.UndoDepth > 0;

    /// <summary>Whether <see cref="Redo"/> would make a move again now.</summary>
    public bool CanRedo => TakesMoves && history.RedoDepth > 0;

    /// <summary>
    /// Takes the last move back: its line slides back, the blocks glide as after a release and
    /// the board is evaluated. The distance swiped stays as it is. False (and nothing changes)
    /// when there is nothing to undo or the board does not take moves now.
    /// </summary>
    public bool Undo()
    {
        if (!TakesMoves) return false;
        if (history.TryUndo(out var move))
        {
            SlideFromHistory(move.Inverse);
            return true;
        }
        return UndoRestart();
    }

    /// <summary>Makes the last undone move again, as <see cref="Undo"/> takes one back; the distance is not counted again.</summary>
    public bool Redo()
    {
        if (!TakesMoves || !history.TryRedo(out var move)) return false;
        SlideFromHistory(move);
        return true;
    }

    /// <summary>The keys of the board, read where no receiver in front took them.</summary>
    private void ReadBoardKeys()
    {
        var input = Scene.Input;
        if (!input.GetModifier(Key.Control))
        {
            if (input.GetKeyDown(Key.H) && TakesMoves) ShowHint();
            else if (input.GetKeyDown(Key.R)) Restart();
            return;
        }
        if (input.GetKeyDown(Key.Z))
        {
            if (input.GetModifier(Key.Shift)) Redo();
            else Undo();
        }
        else if (input.GetKeyDown(Key.Y))
        {
            Redo();
        }
    }

    /// <summary>Slides a line by a move's cells, one shift at a time as a drag does, then evaluates as a release does.</summary>
    private void SlideFromHistory(BoardMove move)
    {
        HideHint();
        SlideLine(move);
        HistorySlid();
    }

    /// <summary>Slides a move's line by its cells, one shift at a time as a drag does.</summary>
    private void SlideLine(BoardMove move)
    {
        var step = move with { Shift = Math.Sign(move.Shift) };
        for (var i = Math.Abs(move.Shift); i > 0; i--) SettleMove(step);
    }

    /// <summary>Lines slid from the history: the blocks glide to their cells and the board is evaluated, as after a release.</summary>
    private void HistorySlid()
    {
        PlayBlockClickEffect();
        UpdateAllBlocks();
        MovesChanged?.Invoke();
        for (var i = 0; i < endpoints.Count; i++)
        {
            if (endPointsWithPath.Contains(endpoints[i].Id)) endpoints[i].ShowActiveEndpoint(false);
        }
        GridCheckResult(CheckGrid(allBlocks));
    }

    /// <summary>A cell shift of the player's drag, about to be made.</summary>
    private void RecordShift(BoardMove move) => history.Shift(move, model.State.ColorIds);

    /// <summary>The player's drag settled: its lines become moves.</summary>
    private void EndDragMoves()
    {
        if (tutorialIndex != -1) tutorialRanOnLevel = true;
        if (history.EndDrag(model.State.ColorIds)) MovesChanged?.Invoke();
    }

    /// <summary>A level is being built: it starts with no moves.</summary>
    private void ResetMoves(LevelData levelData)
    {
        history.Reset(levelData.gridSize.x, levelData.gridSize.y);
        fewest = levelData.fewest;
        ResetHint(levelData);
        MovesChanged?.Invoke();
    }
}
