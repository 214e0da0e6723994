namespace Calmora.Board;

// Moving the board away: for good, when a level is done or abandoned (its pieces go back to
// their pools), or for a while, when the options are open. Times come from BoardTimeline.
public sealed partial class GridController
{
    private bool isHiddenLevelInComplete;

    // From HideLevel or HideLevelGameplay until the board is empty: the exit owns the board's
    // placement, and a pause neither moves it nor stops the exit.
    private bool isLeaving;

    // From MakeLevel until the entrance lets input in: an unpause must not open the board early.
    private bool isAppearing;

    // The first evaluation of a level without tutorial, waiting for the board to open.
    private bool isFirstEvaluationDue;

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
        placement.SlideAway();
    }

    /// <summary>End of the slide away: every piece goes back to its pool at once.</summary>
    public void HideLevelIncomplete()
    {
        placement.SlidAway();
        for (var i = endpoints.Count - 1; i >= 0; i--) endpoints[i].HideEndpointGameplay();
        for (var i = allBlocks.Count - 1; i >= 0; i--) allBlocks[i].HideBlocksGameplay();
        boardTutorial.HideTutorialOverlay();
        if (allBlocks.Count > 0) return;
        isLeaving = false;
        placement.Reset();
    }

    /// <summary>A block hands itself back; when the last one is in, the board is empty.</summary>
    public void AddBlocksToPool(Block block)
    {
        // The held block left the board: the drag ends here, without evaluation.
        drag.Release(block);
        pieces.TakeBack(block);
        allBlocks.Remove(block);
        if (allBlocks.Count > 0) return;
        pieces.Emptied();
        isLeaving = false;
        if (isHiddenLevelInComplete)
        {
            placement.Reset();
        }
        else
        {
            MakeNextLevel?.Invoke();
        }
    }

    /// <summary>An endpoint hands itself back.</summary>
    public void AddEndpointsToPool(Endpoint endpoint)
    {
        pieces.TakeBack(endpoint);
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
        if (isPause) isInteractable = false;
        placement.Pause(isPause, gridDimension);
    }

    /// <summary>End of an unpause: the board takes input again (unless it is still appearing, or was left or solved meanwhile).</summary>
    public void UnpauseComplete()
    {
        placement.Unpaused();
        if (isAppearing || isLeaving || isHiddenLevelInComplete || LastEvaluationComplete || allBlocks.Count == 0) return;
        OpenInput();
    }

    /// <summary>Puts every piece of the board away at once, without any notification.</summary>
    private void ClearBoardNow()
    {
        isHiddenLevelInComplete = true;
        HideLevelIncomplete();
        placement.Reset();
    }
}
