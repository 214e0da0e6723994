using Calmora.Platform;
using Calmora.Shared;

namespace Calmora.Board;

// Resume: the board of a level in progress (its cells, its move count, its undo list) is kept
// beside the progress in the preference store (KeptBoard, under GlobalData.KEPT_BOARD) when the
// app goes to the background and when the level is left for the home screen, and it comes back
// when the same level is next built. A kept board that does not match its level is dropped with
// a warning and the level starts fresh; the stored level is never touched here.
public sealed partial class GridController
{
    // The level number the board was built as, and whether a tutorial step ran on it (such a
    // level is never kept: its steps start from the level's own board).
    private int levelNumberOnBoard = -1;
    private bool tutorialRanOnLevel;
    private readonly List<BoardMove> keptMoves = new(MoveHistory.INITIAL_CAPACITY);

    /// <summary>Whether the level on the board came back as it was kept.</summary>
    public bool WasRestored { get; private set; }

    /// <summary>
    /// Keeps the board as it stands in the preference store, when a level is in progress: built,
    /// not solved, moved at least once and not taught by a tutorial; otherwise any board kept
    /// before is forgotten. A change is saved at once. Nothing happens without a store.
    /// </summary>
    public void KeepBoard()
    {
        var store = RunTimeData.Of(Scene);
        // A level played again is not kept: the board kept is the current level's.
        if (store.Preferences is not { } preferences || levelOnBoard is null || levelNumberOnBoard < 0 || store.IsReplaying) return;
        // A board already put away, or not yet built, has nothing to say.
        if (gridSize.CellCount == 0 || allBlocks.Count != gridSize.CellCount) return;
        history.CopyMovesWithOpenDrag(keptMoves, model.State.ColorIds);
        // A skipped level counts as done (the stored level has moved on): its board is not kept.
        if (lastEvaluationComplete || tutorialRanOnLevel || keptMoves.Count == 0 || store.CurrentLevel != levelNumberOnBoard)
        {
            if (!preferences.HasKey(GlobalData.KEPT_BOARD)) return;
            preferences.DeleteKey(GlobalData.KEPT_BOARD);
        }
        else
        {
            var kept = KeptBoard.Format(levelNumberOnBoard, levelOnBoard, model.State, keptMoves);
            if (preferences.GetString(GlobalData.KEPT_BOARD) == kept) return;
            preferences.SetString(GlobalData.KEPT_BOARD, kept);
        }
        preferences.Save();
    }

    protected internal override void OnApplicationPause(bool paused)
    {
        if (paused) KeepBoard();
    }

    /// <summary>A level is being built: the board kept for it, if any, is put in place before its blocks are made.</summary>
    private void RestoreKeptBoard(LevelData levelData)
    {
        var store = RunTimeData.Of(Scene);
        levelNumberOnBoard = store.LevelInPlay;
        tutorialRanOnLevel = false;
        WasRestored = false;
        if (store.Preferences is not { } preferences || !preferences.HasKey(GlobalData.KEPT_BOARD) || store.IsReplaying) return;
        var text = preferences.GetString(GlobalData.KEPT_BOARD);
        var reading = KeptBoard.Read(text, levelNumberOnBoard, levelData);
        if (reading.Verdict == KeptBoard.Verdict.Restored && tutorialTemplate is not null && FirstTutorialStepOf(levelNumberOnBoard) != -1)
        {
            reading = new KeptBoard.Reading(KeptBoard.Verdict.Broken, [], "the level teaches with its tutorial from its own start");
        }
        switch (reading.Verdict)
        {
            case KeptBoard.Verdict.Restored:
                foreach (var move in reading.Undo)
                {
                    var step = move with { Shift = Math.Sign(move.Shift) };
                    for (var i = Math.Abs(move.Shift); i > 0; i--) model.Apply(step);
                }
                history.Restore(reading.Undo);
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
    private void ForgetKeptBoard()
    {
        var store = RunTimeData.Of(Scene);
        if (store.IsReplaying || store.Preferences is not { } preferences || !preferences.HasKey(GlobalData.KEPT_BOARD)) return;
        preferences.DeleteKey(GlobalData.KEPT_BOARD);
        preferences.Save();
    }
}
