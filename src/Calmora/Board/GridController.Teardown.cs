using System.Numerics;
using Calmora.Platform;
using Calmora.Shared;
using SilkolySmooth;

namespace Calmora.Board;

// Moving the board away: for good, when a level is done or abandoned (its pieces go back to
// their pools), or for a while, when the options are open. Times come from BoardTimeline.
public sealed partial class GridController
{
    /// <summary>Share of the world height a paused board may fill.</summary>
    public const float PAUSED_HEIGHT_SHARE = 0.6f;

    /// <summary>Height, as a share of the world height, that a paused board rises to before the 9.6 below it is taken off.</summary>
    public const float PAUSED_RISE_SHARE = 0.68f;

    /// <summary>What is taken off the paused board's rise: half the default world height.</summary>
    public const float PAUSED_RISE_OFFSET = 9.6f;

    private bool isHiddenLevelInComplete;

    // From HideLevel or HideLevelGameplay until the board is empty: the exit owns the board's
    // placement, and a pause neither moves it nor stops the exit.
    private bool isLeaving;

    // From a pause until the board is back at rest after the unpause: the board takes no input.
    private bool isPaused;

    // From MakeLevel until the entrance lets input in: an unpause must not open the board early.
    private bool isAppearing;

    // The first evaluation of a level without tutorial, waiting for the board to open.
    private bool isFirstEvaluationDue;

    // The board's own placement tweens (pause, unpause, slide away), aborted before the next.
    private BaseTween? boardMoveTween;
    private BaseTween? boardScaleTween;
    private Action? unpauseComplete;
    private Action? hideLevelIncomplete;

    /// <summary>Removes a completed level: endpoints fly out, blocks shrink away; <see cref="MakeNextLevel"/> follows.</summary>
    public void HideLevel()
    {
        isInteractable = false;
        isLeaving = true;
        for (var i = 0; i < endpoints.Count; i++) endpoints[i].HideEndpoint();
        for (var i = 0; i < allBlocks.Count; i++) allBlocks[i].HideBlocks();
    }

    /// <summary>Removes an unfinished level (home or skip): the board slides up and empties; no notification follows.</summary>
    public void HideLevelGameplay()
    {
        // Left for the home screen, the level comes back as it was when it is next played.
        KeepBoard();
        isInteractable = false;
        // A level left during its entrance must not turn playable or be evaluated afterwards.
        StopRoutine(nameof(GridDelay));
        Tutorial?.StopTutorial();
        isHiddenLevelInComplete = true;
        isLeaving = true;
        AbortBoardTweens();
        var h = RunTimeData.Of(Scene).WorldDimensions.Y;
        boardMoveTween = SceneObject.SilkoMove(new Vector3(0f, h, 0f), BoardTimeline.SLIDE_AWAY_TIME, Silkoly.EaseType.EaseInOut, 0f, hideLevelIncomplete);
    }

    /// <summary>End of the slide away: every piece goes back to its pool at once.</summary>
    public void HideLevelIncomplete()
    {
        boardMoveTween = null;
        for (var i = endpoints.Count - 1; i >= 0; i--) endpoints[i].HideEndpointGameplay();
        for (var i = allBlocks.Count - 1; i >= 0; i--) allBlocks[i].HideBlocksGameplay();
        boardTutorial.HideTutorialOverlay();
        if (allBlocks.Count > 0) return;
        isLeaving = false;
        ResetBoardPlacement();
    }

    /// <summary>A block hands itself back; when the last one is in, the board is empty.</summary>
    public void AddBlocksToPool(Block block)
    {
        if (block == activeBlock)
        {
            // The held block left the board: the drag ends here, without evaluation.
            block.ResetActiveBlock();
            activeBlock = null;
            movingRow = -1;
            movingColumn = -1;
        }
        blocksPool.Push(block);
        allBlocks.Remove(block);
        allColliders.Remove(block.GetBlockCollider);
        if (allBlocks.Count > 0) return;
        blocksByStartCell.Clear();
        isLeaving = false;
        if (isHiddenLevelInComplete)
        {
            ResetBoardPlacement();
        }
        else
        {
            MakeNextLevel?.Invoke();
        }
    }

    /// <summary>An endpoint hands itself back.</summary>
    public void AddEndpointsToPool(Endpoint endpoint)
    {
        endpointsPool.Push(endpoint);
        endpoints.Remove(endpoint);
    }

    /// <summary>
    /// Moves the board up and shrinks it to fit while the in-level options are open, and back;
    /// input returns once the board is back at rest, and not before the level's entrance has
    /// let it in. Ignored while the board is leaving: the exit runs to its end.
    /// </summary>
    public void PauseLevel(bool isPause)
    {
        if (isLeaving) return;
        var h = RunTimeData.Of(Scene).WorldDimensions.Y;
        AbortBoardTweens();
        if (isPause)
        {
            isPaused = true;
            isInteractable = false;
            var available = PAUSED_HEIGHT_SHARE * h;
            var s = gridDimension.Y > available ? available / gridDimension.Y : 1f;
            boardMoveTween = SceneObject.SilkoMove(new Vector3(0f, PAUSED_RISE_SHARE * h - PAUSED_RISE_OFFSET, 0f), BoardTimeline.PAUSE_TIME, Silkoly.EaseType.EaseInOut);
            boardScaleTween = SceneObject.SilkoScale(new Vector3(s, s, s), BoardTimeline.PAUSE_TIME, Silkoly.EaseType.EaseInOut);
        }
        else
        {
            boardMoveTween = SceneObject.SilkoMove(Vector3.Zero, BoardTimeline.PAUSE_TIME, Silkoly.EaseType.EaseInOut);
            boardScaleTween = SceneObject.SilkoScale(Vector3.One, BoardTimeline.PAUSE_TIME, Silkoly.EaseType.EaseInOut, 0f, unpauseComplete);
        }
    }

    /// <summary>End of an unpause: the board takes input again (unless it is still appearing, or was left or solved meanwhile).</summary>
    public void UnpauseComplete()
    {
        boardScaleTween = null;
        isPaused = false;
        if (isAppearing || isLeaving || isHiddenLevelInComplete || LastEvaluationComplete || allBlocks.Count == 0) return;
        OpenInput();
    }

    private void AbortBoardTweens()
    {
        boardMoveTween?.AbortTween();
        boardMoveTween = null;
        boardScaleTween?.AbortTween();
        boardScaleTween = null;
    }

    private void ResetBoardPlacement()
    {
        AbortBoardTweens();
        SceneObject.LocalPosition = Vector3.Zero;
        SceneObject.LocalScale = Vector3.One;
    }

    /// <summary>Puts every piece of the board away at once, without any notification.</summary>
    private void ClearBoardNow()
    {
        isHiddenLevelInComplete = true;
        HideLevelIncomplete();
        ResetBoardPlacement();
    }
}
