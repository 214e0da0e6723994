using Calmora.Board.Rules;
using Calmora.Platform;
using Calmora.Shared;

namespace Calmora.Board;

// Undo and redo: the level's mid-end (MidEnd) keeps the player's moves and takes them back and
// makes them again on the state; the board shows each by sliding its line, animated as a
// release animates it, and evaluated as a release is. The keys: Ctrl+Z undoes, Ctrl+Shift+Z and
// Ctrl+Y redo, H asks for a hint, R restarts.
//
// Restart: the level back to its start board as one step of the move history, which an undo
// takes back (MidEnd.TryRestart, TryUndoRestart). The mid-end slides every move on the board
// back, newest first, and the board shows each slide as after an undo; the move count starts
// again from 0.
//
// Resume: the board of a level in progress (its cells, its move count, its undo list) is kept
// beside the progress in the preference store (KeptBoard, under GlobalData.KEPT_BOARD) when the
// app goes to the background and when the level is left for the home screen, and it comes back
// when the same level is next built. A kept board that does not match its level is dropped with
// a warning and the level starts fresh; the stored level is never touched here.

/// <summary>
/// The board's undo, redo, restart and resume (the board's <see cref="GridController.History"/>):
/// the player's moves as the mid-end keeps them, and the board kept across sessions.
/// </summary>
public sealed class BoardHistory
{
    private readonly GridController board;
    // Shows each line a restart (or an undone restart) slides, once the state has taken it; made once.
    private readonly Action<BoardMove> showLine;

    // The level number the board was built as, and whether a tutorial step ran on it (such a
    // level is never kept: its steps start from the level's own board).
    private int levelNumberOnBoard = -1;
    private bool tutorialRanOnLevel;
    private readonly List<BoardMove> keptMoves = new(MoveHistory.INITIAL_CAPACITY);

    public BoardHistory(GridController board)
    {
        this.board = board;
        showLine = board.ShowLine;
    }

    /// <summary>The moves made, undone or redone, or a level built: the move count and the undo and redo depths may have changed.</summary>
    public event GridController.GridControllerEvent? MovesChanged;

    /// <summary>Moves made on this level that changed the board's colours, less those undone (one per line slid, as the fewest drags count them).</summary>
    public int MoveCount => MidEnd.MoveCount;

    /// <summary>The fewest moves that solve the level on the board, as its level list says; none when it does not.</summary>
    public int? Fewest => MidEnd.Fewest;

    /// <summary>Whether the level is solved in as few moves as it can be: its fewest is known and the move count equals it.</summary>
    public bool IsFewest => MidEnd.Fewest is { } f && board.LastEvaluationComplete && MidEnd.MoveCount == f;

    /// <summary>How many steps can be undone: the moves, and the restarts before them.</summary>
    public int UndoDepth => MidEnd.UndoDepth;

    /// <summary>How many undone moves can be made again.</summary>
    public int RedoDepth => MidEnd.RedoDepth;

    /// <summary>How many restarts an undo can take back.</summary>
    public int RestartDepth => MidEnd.RestartDepth;

    /// <summary>The moves that can be undone, oldest first, each one line slid by its net cells.</summary>
    public IReadOnlyList<BoardMove> UndoMoves => MidEnd.UndoMoves;

    /// <summary>Whether <see cref="Undo"/> would take a move (or a restart) back now.</summary>
    public bool CanUndo => board.TakesMoves && MidEnd.UndoDepth > 0;

    /// <summary>Whether <see cref="Redo"/> would make a move again now.</summary>
    public bool CanRedo => board.TakesMoves && MidEnd.RedoDepth > 0;

    /// <summary>Whether the level on the board came back as it was kept.</summary>
    public bool WasRestored { get; private set; }

    /// <summary>Whether <see cref="Restart"/> would take the board back now: it takes moves (not during a tutorial step, not once solved) and has a move on it.</summary>
    public bool CanRestart => board.TakesMoves && MidEnd.MoveCount > 0;

    private Scene Scene => board.Scene;

    private MidEnd MidEnd => board.MidEnd;

    /// <summary>
    /// Takes the last move back: its line slides back, the blocks glide as after a release and
    /// the board is evaluated; with no move left, the newest restart is taken back. The distance
    /// swiped stays as it is. False (and nothing changes) when there is nothing to undo or the
    /// board does not take moves now.
    /// </summary>
    public bool Undo()
    {
        if (!board.TakesMoves) return false;
        if (MidEnd.TryUndo(out var slide))
        {
            ShowSlide(slide);
            return true;
        }
        if (!MidEnd.TryUndoRestart(showLine)) return false;
        LinesShown();
        return true;
    }

    /// <summary>Makes the last undone move again, as <see cref="Undo"/> takes one back; the distance is not counted again.</summary>
    public bool Redo()
    {
        if (!board.TakesMoves || !MidEnd.TryRedo(out var slide)) return false;
        ShowSlide(slide);
        return true;
    }

    /// <summary>
    /// Brings the level back to its start board (R, and the drawer's restart button) as one
    /// step that an undo takes back: every move is slid back, newest first, and the blocks glide
    /// as after an undo; the move count starts again from 0. False (and nothing changes) when it
    /// cannot now.
    /// </summary>
    public bool Restart()
    {
        if (!CanRestart || !MidEnd.TryRestart(showLine)) return false;
        LinesShown();
        return true;
    }

    /// <summary>Shows an undo's or redo's slide, one shift at a time as a drag does, then evaluates as a release does.</summary>
    private void ShowSlide(BoardMove slide)
    {
        board.ShowLine(slide);
        LinesShown();
    }

    /// <summary>The slides shown: the hint goes, the blocks glide to their cells and the board is evaluated, as after a release.</summary>
    private void LinesShown()
    {
        board.Hint.HideHint();
        board.PlayBlockClickEffect();
        board.UpdateAllBlocks();
        MovesChanged?.Invoke();
        board.HideConnectedOutlines();
        board.GridCheckResult(board.CheckGrid(board.AllBlocks));
    }

    /// <summary>A level is being built: its moves start from none, and the listeners hear so.</summary>
    public void LevelStarted() => MovesChanged?.Invoke();

    /// <summary>The keys of the board, read where no receiver in front took them.</summary>
    public void ReadKeys()
    {
        var input = Scene.Input;
        if (!input.GetModifier(Key.Control))
        {
            if (input.GetKeyDown(Key.H) && board.TakesMoves) board.Hint.ShowHint();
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

    /// <summary>The player's drag settled: its lines become moves.</summary>
    public void EndDrag()
    {
        if (board.TutorialIndex != -1) tutorialRanOnLevel = true;
        if (MidEnd.EndDrag()) MovesChanged?.Invoke();
    }

    /// <summary>
    /// Keeps the board as it stands in the preference store, when a level is in progress: built,
    /// not solved, moved at least once and not taught by a tutorial; otherwise any board kept
    /// before is forgotten. A change is saved at once. Nothing happens without a store.
    /// </summary>
    public void KeepBoard()
    {
        var store = RunTimeData.Of(Scene);
        // A level played again is not kept: the board kept is the current level's.
        if (store.Preferences is not { } preferences || MidEnd.Level is not { } levelOnBoard || levelNumberOnBoard < 0 || store.IsReplaying) return;
        // A board already put away, or not yet built, has nothing to say.
        if (!board.IsBuilt) return;
        MidEnd.CopyMovesWithOpenDrag(keptMoves);
        // A skipped level counts as done (the stored level has moved on): its board is not kept.
        if (board.LastEvaluationComplete || tutorialRanOnLevel || keptMoves.Count == 0 || store.CurrentLevel != levelNumberOnBoard)
        {
            if (!preferences.HasKey(GlobalData.KEPT_BOARD)) return;
            preferences.DeleteKey(GlobalData.KEPT_BOARD);
        }
        else
        {
            var kept = KeptBoard.Format(levelNumberOnBoard, levelOnBoard, MidEnd.State, keptMoves);
            if (preferences.GetString(GlobalData.KEPT_BOARD) == kept) return;
            preferences.SetString(GlobalData.KEPT_BOARD, kept);
        }
        preferences.Save();
    }

    /// <summary>A level is being built: the board kept for it, if any, is put in place before its blocks are made.</summary>
    public void RestoreKeptBoard(LevelData levelData)
    {
        var store = RunTimeData.Of(Scene);
        levelNumberOnBoard = store.LevelInPlay;
        tutorialRanOnLevel = false;
        WasRestored = false;
        if (store.Preferences is not { } preferences || !preferences.HasKey(GlobalData.KEPT_BOARD) || store.IsReplaying) return;
        var text = preferences.GetString(GlobalData.KEPT_BOARD);
        var reading = KeptBoard.Read(text, levelNumberOnBoard, levelData);
        if (reading.Verdict == KeptBoard.Verdict.Restored && board.tutorialTemplate is not null && GridController.FirstTutorialStepOf(levelNumberOnBoard) != -1)
        {
            reading = new KeptBoard.Reading(KeptBoard.Verdict.Broken, [], "the level teaches with its tutorial from its own start");
        }
        switch (reading.Verdict)
        {
            case KeptBoard.Verdict.Restored:
                MidEnd.Restore(reading.Undo);
                WasRestored = true;
                Log.Info($"level {levelNumberOnBoard} comes back as it was left, after {reading.Undo.Count} move(s)");
                MovesChanged?.Invoke();
                break;
            case KeptBoard.Verdict.OtherLevel:
                // The level it was kept for was left or skipped since: nothing is wrong.
                preferences.DeleteKey(GlobalData.KEPT_BOARD);
                Log.Info($"the board kept for another level is forgotten ({reading.Problem}); level {levelNumberOnBoard} starts fresh");
                break;
            default:
                preferences.DeleteKey(GlobalData.KEPT_BOARD);
                Log.Warning($"the board kept for level {levelNumberOnBoard} is dropped: {reading.Problem}; the level starts fresh");
                break;
        }
    }

    /// <summary>The level is solved: there is no board in progress to keep, and none is saved.</summary>
    public void ForgetKeptBoard()
    {
        var store = RunTimeData.Of(Scene);
        if (store.IsReplaying || store.Preferences is not { } preferences || !preferences.HasKey(GlobalData.KEPT_BOARD)) return;
        preferences.DeleteKey(GlobalData.KEPT_BOARD);
        preferences.Save();
    }
}
