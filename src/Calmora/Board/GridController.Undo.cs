using Calmora.Board.Rules;
using Calmora.Platform;

namespace Calmora.Board;

// Undo and redo: the level's mid-end (MidEnd) keeps the player's moves and takes them back and
// makes them again on the state; the board shows each by sliding its line, animated as a release animates it, and evaluated as a
// release is. The keys: Ctrl+Z undoes, Ctrl+Shift+Z and Ctrl+Y redo, H asks for a hint.
public sealed partial class GridController
{
    /// <summary>The moves made, undone or redone, or a level built: the move count and the undo and redo depths may have changed.</summary>
    public event GridControllerEvent? MovesChanged;

    /// <summary>Moves made on this level that changed the board's colours, less those undone (one per line slid, as the fewest drags count them).</summary>
    public int MoveCount => midEnd.MoveCount;

    /// <summary>The fewest moves that solve the level on the board, as its level list says; none when it does not.</summary>
    public int? Fewest => midEnd.Fewest;

    /// <summary>Whether the level is solved in as few moves as it can be: its fewest is known and the move count equals it.</summary>
    public bool IsFewest => midEnd.Fewest is { } f && lastEvaluationComplete && midEnd.MoveCount == f;

    /// <summary>How many moves can be undone.</summary>
    public int UndoDepth => midEnd.UndoDepth;

    /// <summary>How many undone moves can be made again.</summary>
    public int RedoDepth => midEnd.RedoDepth;

    /// <summary>The moves that can be undone, oldest first, each one line slid by its net cells.</summary>
    public IReadOnlyList<BoardMove> UndoMoves => midEnd.UndoMoves;

    /// <summary>
    /// Whether the board takes a move other than a drag now (an undo, a redo, a hint shown): a
    /// level in play and at rest, no drag held, no tutorial step running, not solved.
    /// </summary>
    public bool TakesMoves => isInteractable && activeBlock is null && tutorialIndex == -1 && !lastEvaluationComplete
        && !isPaused && !isLeaving && allBlocks.Count == gridSize.CellCount && gridSize.CellCount > 0;

    /// <summary>Whether <see cref="Undo"/> would take a move back now.</summary>
    public bool CanUndo => TakesMoves && midEnd.UndoDepth > 0;

    /// <summary>Whether <see cref="Redo"/> would make a move again now.</summary>
    public bool CanRedo => TakesMoves && midEnd.RedoDepth > 0;

    /// <summary>
    /// Takes the last move back: its line slides back, the blocks glide as after a release and
    /// the board is evaluated. The distance swiped stays as it is. False (and nothing changes)
    /// when there is nothing to undo or the board does not take moves now.
    /// </summary>
    public bool Undo()
    {
        if (!TakesMoves || !midEnd.TryUndo(out var slide)) return false;
        ShowSlide(slide);
        return true;
    }

    /// <summary>Makes the last undone move again, as <see cref="Undo"/> takes one back; the distance is not counted again.</summary>
    public bool Redo()
    {
        if (!TakesMoves || !midEnd.TryRedo(out var slide)) return false;
        ShowSlide(slide);
        return true;
    }

    /// <summary>The keys of the board, read where no receiver in front took them.</summary>
    private void ReadBoardKeys()
    {
        var input = Scene.Input;
        if (!input.GetModifier(Key.Control))
        {
            if (input.GetKeyDown(Key.H) && TakesMoves) ShowHint();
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

    /// <summary>Shows an undo's or redo's slide, one shift at a time as a drag does, then evaluates as a release does.</summary>
    private void ShowSlide(BoardMove slide)
    {
        HideHint();
        SlideBlocks(slide);
        PlayBlockClickEffect();
        UpdateAllBlocks();
        MovesChanged?.Invoke();
        for (var i = 0; i < endpoints.Count; i++)
        {
            if (endPointsWithPath.Contains(endpoints[i].Id)) endpoints[i].ShowActiveEndpoint(false);
        }
        GridCheckResult(CheckGrid(allBlocks));
    }

    /// <summary>The player's drag settled: its lines become moves.</summary>
    private void EndDragMoves()
    {
        if (tutorialIndex != -1) tutorialRanOnLevel = true;
        if (midEnd.EndDrag()) MovesChanged?.Invoke();
    }

    /// <summary>A level is being built: it starts with no moves.</summary>
    private void ResetMoves(LevelData levelData)
    {
        hint.Reset();
        MovesChanged?.Invoke();
    }
}
