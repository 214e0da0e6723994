using System.Collections;
using System.Numerics;
using Calmora.Board.Rules;
using Calmora.Platform;
using Calmora.Shared;

namespace Calmora.Board;

// A level's life on the board: its build (its layout, its pieces handed out by BoardPieces) and
// staged entrance, when the board takes input, and its way out, for good when a level is done or
// abandoned (its pieces go back to their pools) or for a while when the options are open. It runs
// that life over the other parts' operations, which the board hands it; times come from
// BoardTimeline.

/// <summary>The level on the board: its layout, its pieces, the stage it is at, its build and its teardown.</summary>
public sealed class BoardLevel(GridController board, BoardParts parts)
{
    private float blockSize = GridController.maxBlockSize;
    private GridSize gridSize = new(0, 0);
    private Vector2 gridDimension;
    private readonly List<Vector2> gridPositions = [];
    private readonly List<Block> allBlocks = [];
    private readonly List<Endpoint> endpoints = [];

    // A new drag may start and a finished drag is evaluated.
    private bool isInteractable;

    // The level is being removed without having been completed (home or skip).
    private bool isHiddenLevelInComplete;

    // From HideLevel or HideLevelGameplay until the board is empty: the exit owns the board's
    // placement, and a pause neither moves it nor stops the exit.
    private bool isLeaving;

    // From MakeLevel until the entrance lets input in: an unpause must not open the board early.
    private bool isAppearing;

    // The first evaluation of a level without tutorial, waiting for the board to open.
    private bool isFirstEvaluationDue;

    public float BlockSize => blockSize;

    public GridSize GridSize => gridSize;

    public Vector2 GridDimension => gridDimension;

    public List<Vector2> GridPositions => gridPositions;

    public List<Block> AllBlocks => allBlocks;

    public IReadOnlyList<Endpoint> Endpoints => endpoints;

    public bool IsInteractable => isInteractable;

    public bool IsLeaving => isLeaving;

    /// <summary>Builds a level on the empty board (see <see cref="GridController.MakeLevel"/>).</summary>
    public void MakeLevel(LevelData levelData)
    {
        board.MidEnd.Start(levelData);
        // A level starts with no moves and no hint.
        parts.Hint.Reset();
        parts.History.LevelStarted();
        parts.History.RestoreKeptBoard(levelData);
        if (allBlocks.Count > 0 || endpoints.Count > 0)
        {
            // Blocks left from an earlier level would break the cell-id indexing.
            Log.Warning("a level was built on a board that still held pieces; they were put away first");
            ClearBoardNow();
        }
        board.StopRoutine(nameof(GridController.GridDelay));
        // A new level starts at rest: whatever pause or exit the board was in belonged to the
        // level before.
        parts.Placement.StartLevel();
        isLeaving = false;
        isAppearing = true;
        isFirstEvaluationDue = false;
        parts.Drag.Reset();
        parts.Keyboard.Reset();
        isInteractable = false;
        parts.Evaluation.Reset(levelData.gridSize.CellCount);
        // The tutorial of the level before is over, and its overlay stays hidden until this
        // level places its own step.
        parts.Tutorial.ResetTutorial();
        parts.Tutorial.HideTutorialOverlay();

        isHiddenLevelInComplete = false;
        gridSize = levelData.gridSize;
        // The window may have changed shape since the last level: lay this one out for the
        // view as it is now. A level already on the board keeps the layout it was built with.
        var scene = board.Scene;
        if (scene.MainCamera is { } camera) RunTimeData.Of(scene).MeasureView(camera);
        blockSize = GridUtils.GetBlockSize(gridSize, GridController.margin, RunTimeData.Of(scene).WorldDimensions);
        gridPositions.Clear();
        gridPositions.AddRange(GridUtils.GetGridPositions(gridSize, blockSize, GridController.margin));
        var columns = gridSize.x;
        var rows = gridSize.y;
        gridDimension = new Vector2(
            columns * blockSize + (columns - 1) * GridController.margin + GridGeometry.DIMENSION_ALLOWANCE,
            rows * blockSize + (rows - 1) * GridController.margin + GridGeometry.DIMENSION_ALLOWANCE);

        parts.Pieces.HandOut(levelData, board.MidEnd.State, gridPositions, blockSize * GridGeometry.ENDPOINT_SCALE_PER_BLOCK, allBlocks, endpoints);

        board.StartRoutine(nameof(GridController.GridDelay), board.GridDelay());
    }

    /// <summary>The staged start of a level: announce it, then enable input and evaluate (or start the tutorial).</summary>
    public IEnumerator Entrance()
    {
        yield return new WaitSeconds(BoardTimeline.LEVEL_SHOWN);
        board.RaiseGridLevelMake();
        yield return new WaitSeconds(BoardTimeline.INPUT_WAIT);

        if (!parts.Tutorial.StartLevelTutorial())
        {
            isAppearing = false;
            isFirstEvaluationDue = true;
            // Opened during the entrance, the options keep the board closed; it opens when
            // they close (UnpauseComplete).
            if (!parts.Placement.IsPaused) OpenInput();
            yield break;
        }

        // A tutorial level: the step is shown now, and its block alone takes touches once the
        // hint's loop begins. It is not evaluated at its start.
        yield return new WaitSeconds(BoardTimeline.TUTORIAL_INPUT_WAIT);
        parts.Tutorial.SetCurrentActiveTutorialBlock();
        isAppearing = false;
        if (!parts.Placement.IsPaused) OpenInput();
    }

    /// <summary>
    /// The board takes input, and a level without tutorial gets its first evaluation if it is
    /// still due, so that a level shown solved completes only once the board is back in view.
    /// </summary>
    private void OpenInput()
    {
        isInteractable = true;
        // A tutorial drag released while the options were open was not judged: judge it now,
        // so that the step's hint comes back (or the next step, or the completion).
        if (parts.Tutorial.IsReleaseDue)
        {
            parts.Tutorial.IsReleaseDue = false;
            GridCheckResult(board.CheckGrid(allBlocks));
            return;
        }
        if (!isFirstEvaluationDue) return;
        isFirstEvaluationDue = false;
        GridCheckResult(board.CheckGrid(allBlocks));
    }

    /// <summary>Acts on an evaluation: completes the level, or shows the connected endpoints' outlines, or (during a tutorial) the step again or the next one.</summary>
    public void GridCheckResult(bool isGridComplete)
    {
        if (isGridComplete)
        {
            isInteractable = false;
            parts.History.ForgetKeptBoard();
            board.RaiseLevelComplete();
            parts.Evaluation.ProcessConnections();
            return;
        }
        if (parts.Tutorial.TutorialIndex == -1)
        {
            parts.Evaluation.ShowConnectedOutlines(true);
            return;
        }
        // A tutorial step runs: its overlay shows the step again or the next one; outlines stay
        // hidden. Past the level's last step every block becomes pickable again.
        parts.Tutorial.AdvanceTutorial();
    }

    /// <summary>The drag was released: its lines become moves, and the board is evaluated (or, closed during a tutorial step, judged once it opens).</summary>
    public void Released()
    {
        parts.History.EndDrag();
        if (isInteractable) GridCheckResult(board.CheckGrid(allBlocks));
        else if (parts.Tutorial.TutorialIndex != -1) parts.Tutorial.IsReleaseDue = true;
    }

    /// <summary>Whether a touch could pick the block in <paramref name="cell"/> now: the board takes input, nothing is held, and the block's pick area is on.</summary>
    public bool CanBePicked(int cell)
    {
        if (!isInteractable || parts.Drag.ActiveBlock is not null || (uint)cell >= (uint)allBlocks.Count) return false;
        var area = allBlocks[cell].GetBlockCollider;
        return area.IsActiveAndEnabled && parts.Pieces.IsPickArea(area);
    }

    /// <summary>Removes a completed level: endpoints fly out, blocks shrink away.</summary>
    public void HideLevel()
    {
        isInteractable = false;
        isLeaving = true;
        for (var i = 0; i < endpoints.Count; i++) endpoints[i].HideEndpoint();
        for (var i = 0; i < allBlocks.Count; i++) allBlocks[i].HideBlocks();
    }

    /// <summary>Removes an unfinished level (home or skip): the board slides up and empties.</summary>
    public void HideLevelGameplay()
    {
        // Left for the home screen, the level comes back as it was when it is next played.
        parts.History.KeepBoard();
        isInteractable = false;
        // A level left during its entrance must not turn playable or be evaluated afterwards.
        board.StopRoutine(nameof(GridController.GridDelay));
        parts.Tutorial.Tutorial?.StopTutorial();
        isHiddenLevelInComplete = true;
        isLeaving = true;
        parts.Placement.SlideAway();
    }

    /// <summary>End of the slide away: every piece goes back to its pool at once.</summary>
    public void HideLevelIncomplete()
    {
        parts.Placement.SlidAway();
        for (var i = endpoints.Count - 1; i >= 0; i--) endpoints[i].HideEndpointGameplay();
        for (var i = allBlocks.Count - 1; i >= 0; i--) allBlocks[i].HideBlocksGameplay();
        parts.Tutorial.HideTutorialOverlay();
        if (allBlocks.Count > 0) return;
        isLeaving = false;
        parts.Placement.Reset();
    }

    /// <summary>A block hands itself back; true when it was the last of a completed level.</summary>
    public bool AddBlocksToPool(Block block)
    {
        // The held block left the board: the drag ends here, without evaluation.
        parts.Drag.Release(block);
        parts.Pieces.TakeBack(block);
        allBlocks.Remove(block);
        if (allBlocks.Count > 0) return false;
        parts.Pieces.Emptied();
        isLeaving = false;
        if (!isHiddenLevelInComplete) return true;
        parts.Placement.Reset();
        return false;
    }

    /// <summary>An endpoint hands itself back.</summary>
    public void AddEndpointsToPool(Endpoint endpoint)
    {
        parts.Pieces.TakeBack(endpoint);
        endpoints.Remove(endpoint);
    }

    /// <summary>Moves the board aside for the options and back (see <see cref="GridController.PauseLevel"/>).</summary>
    public void PauseLevel(bool isPause)
    {
        if (isLeaving) return;
        if (isPause) isInteractable = false;
        parts.Placement.Pause(isPause, gridDimension);
    }

    /// <summary>End of an unpause: the board takes input again (unless it is still appearing, or was left or solved meanwhile).</summary>
    public void UnpauseComplete()
    {
        parts.Placement.Unpaused();
        if (isAppearing || isLeaving || isHiddenLevelInComplete || board.LastEvaluationComplete || allBlocks.Count == 0) return;
        OpenInput();
    }

    /// <summary>Puts every piece of the board away at once, without any notification.</summary>
    private void ClearBoardNow()
    {
        isHiddenLevelInComplete = true;
        HideLevelIncomplete();
        parts.Placement.Reset();
    }
}
