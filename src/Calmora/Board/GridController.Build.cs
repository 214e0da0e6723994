using System.Collections;
using System.Numerics;
using Calmora.Board.Rules;
using Calmora.Platform;
using Calmora.Shared;

namespace Calmora.Board;

// Building a level: its layout, its pieces (handed out by BoardPieces) and the staged entrance.
// Times come from BoardTimeline.
public sealed partial class GridController
{
    public const int INITIAL_BLOCKS = 16;
    public const int INITIAL_ENDPOINTS = 8;
    public const int INITIAL_CLICK_PLAYERS = 10;

    /// <summary>Cloned to make blocks.</summary>
    public SceneObject? blockTemplate;

    /// <summary>Cloned to make endpoints.</summary>
    public SceneObject? endpointTemplate;

    /// <summary>Cloned to make click-sound players.</summary>
    public SceneObject? blockClickEffectTemplate;

    /// <summary>Cloned once to make the tutorial overlay (a component that is an <see cref="ITutorialOverlay"/>); without it levels play without tutorial.</summary>
    public SceneObject? tutorialTemplate;

    private Vector2 gridDimension;

    /// <summary>Prepares the three pools and fills them with 16 blocks, 8 endpoints and 10 click-sound players.</summary>
    public void Init() => pieces.Init(INITIAL_BLOCKS, INITIAL_ENDPOINTS, INITIAL_CLICK_PLAYERS);

    /// <summary>Builds a level on the empty board; it appears over 1.5 s and takes input after 0.6 s (or, if paused then, once it is back).</summary>
    /// <exception cref="ArgumentException">The level has no cells, fewer blocks than cells, or an endpoint off the board; the board is left as it was.</exception>
    public void MakeLevel(LevelData levelData)
    {
        midEnd.Start(levelData);
        ResetMoves();
        history.RestoreKeptBoard(levelData);
        if (allBlocks.Count > 0 || endpoints.Count > 0)
        {
            // Blocks left from an earlier level would break the cell-id indexing.
            Log.Warning("a level was built on a board that still held pieces; they were put away first");
            ClearBoardNow();
        }
        StopRoutine(nameof(GridDelay));
        // A new level starts at rest: whatever pause or exit the board was in belonged to the
        // level before.
        placement.StartLevel();
        isLeaving = false;
        isAppearing = true;
        isFirstEvaluationDue = false;
        drag.Reset();
        keyboard.Reset();
        isInteractable = false;
        evaluation.Reset(levelData.gridSize.CellCount);
        // The tutorial of the level before is over, and its overlay stays hidden until this
        // level places its own step.
        boardTutorial.ResetTutorial();
        boardTutorial.HideTutorialOverlay();

        isHiddenLevelInComplete = false;
        gridSize = levelData.gridSize;
        // The window may have changed shape since the last level: lay this one out for the
        // view as it is now. A level already on the board keeps the layout it was built with.
        if (Scene.MainCamera is { } camera) RunTimeData.Of(Scene).MeasureView(camera);
        blockSize = GridUtils.GetBlockSize(gridSize, margin, RunTimeData.Of(Scene).WorldDimensions);
        gridPositions.Clear();
        gridPositions.AddRange(GridUtils.GetGridPositions(gridSize, blockSize, margin));
        var columns = gridSize.x;
        var rows = gridSize.y;
        gridDimension = new Vector2(
            columns * blockSize + (columns - 1) * margin + GridGeometry.DIMENSION_ALLOWANCE,
            rows * blockSize + (rows - 1) * margin + GridGeometry.DIMENSION_ALLOWANCE);

        pieces.HandOut(levelData, midEnd.State, gridPositions, blockSize * GridGeometry.ENDPOINT_SCALE_PER_BLOCK, allBlocks, endpoints);

        StartRoutine(nameof(GridDelay), GridDelay());
    }

    /// <summary>The staged start of a level: announce it, then enable input and evaluate (or start the tutorial).</summary>
    public IEnumerator GridDelay()
    {
        yield return new WaitSeconds(BoardTimeline.LEVEL_SHOWN);
        GridLevelMake?.Invoke();
        yield return new WaitSeconds(BoardTimeline.INPUT_WAIT);

        if (!boardTutorial.StartLevelTutorial())
        {
            isAppearing = false;
            isFirstEvaluationDue = true;
            // Opened during the entrance, the options keep the board closed; it opens when
            // they close (UnpauseComplete).
            if (!placement.IsPaused) OpenInput();
            yield break;
        }

        // A tutorial level: the step is shown now, and its block alone takes touches once the
        // hint's loop begins. It is not evaluated at its start.
        yield return new WaitSeconds(BoardTimeline.TUTORIAL_INPUT_WAIT);
        SetCurrentActiveTutorialBlock();
        isAppearing = false;
        if (!placement.IsPaused) OpenInput();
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
        if (boardTutorial.IsReleaseDue)
        {
            boardTutorial.IsReleaseDue = false;
            GridCheckResult(CheckGrid(allBlocks));
            return;
        }
        if (!isFirstEvaluationDue) return;
        isFirstEvaluationDue = false;
        GridCheckResult(CheckGrid(allBlocks));
    }
}
