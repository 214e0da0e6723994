using System.Numerics;
using Calmora.Platform;
using Calmora.Shared;

namespace Calmora.Board;

// The tutorial of the first three levels, as the board runs it: which step runs, the one block
// that may be picked, the one axis it may slide along, and the overlay that shows the step
// (made once from the board's tutorialTemplate and driven through ITutorialOverlay). The part
// speaks to the board through its blocks and their pick areas.

/// <summary>The tutorial's side of the board: the running step, the one block and axis it allows, its overlay.</summary>
public sealed class BoardTutorial(GridController board)
{
    /// <summary>Number of tutorial steps (0 to 3).</summary>
    public const int TUTORIAL_STEPS = 4;

    private ITutorialOverlay? tutorial;
    private Block? currentActiveTutorialBlock;
    private int tutorialIndex = -1;
    private bool isOnlyRowMove;
    private bool isOnlyColumnMove;

    // The last step of the level's own: past it the steps belong to the next level.
    private int tutorialLastStep = -1;

    // The block that stood in the step's start cell when the step began. The step is done when
    // this block reaches the goal; a block moved into the start cell by a wrong move is shown
    // the way, but bringing it to the goal only undoes the wrong move.
    private Block? tutorialStepBlock;

    // A release during a tutorial step came while the board took no input (the options were
    // open), so it was not judged; it is judged when the board opens again, so that the step's
    // hint comes back.
    private bool isTutorialReleaseDue;

    /// <summary>The tutorial overlay, once a tutorial level has made it.</summary>
    public ITutorialOverlay? Tutorial => tutorial;

    /// <summary>The running step; −1 when no tutorial runs.</summary>
    public int TutorialIndex => tutorialIndex;

    /// <summary>The one block the running step lets the player drag.</summary>
    public Block? CurrentActiveTutorialBlock => currentActiveTutorialBlock;

    public bool IsOnlyRowMove => isOnlyRowMove;

    public bool IsOnlyColumnMove => isOnlyColumnMove;

    /// <summary>
    /// A release during a step that came while the board took no input, waiting to be judged
    /// when the board opens again.
    /// </summary>
    public bool IsReleaseDue
    {
        get => isTutorialReleaseDue;
        set => isTutorialReleaseDue = value;
    }

    /// <summary>Whether the overlay is showing a step's hint.</summary>
    public bool IsTutorialPlaying => tutorial?.IsTutorialPlaying ?? false;

    /// <summary>The step a level starts at: 0, 1 and 3 on levels 0, 1 and 2; −1 (no tutorial) on every other level.</summary>
    public static int FirstTutorialStepOf(int level) => level switch
    {
        0 => 0,
        1 => 1,
        2 => 3,
        _ => -1,
    };

    /// <summary>The last step a level shows: the step before the next level's first, and the last step on level 2; −1 on levels without tutorial.</summary>
    public static int LastTutorialStepOf(int level) => level switch
    {
        0 or 1 => FirstTutorialStepOf(level + 1) - 1,
        2 => TUTORIAL_STEPS - 1,
        _ => -1,
    };

    /// <summary>
    /// Shows the running step: the block now standing in its start cell becomes the tutorial
    /// block, the step's axis flags take effect, and the overlay shows the step (after 0.9 s
    /// when <paramref name="isDelayed"/>).
    /// </summary>
    public void ShowTutorialStep(bool isDelayed)
    {
        var overlay = tutorial ?? throw new InvalidOperationException("the board has no tutorial overlay");
        var step = overlay.TutorialStepData[tutorialIndex];
        currentActiveTutorialBlock = board.AllBlocks[step.blockStartIndex];
        tutorialStepBlock ??= currentActiveTutorialBlock;
        isOnlyRowMove = step.isOnlyRowMove;
        isOnlyColumnMove = step.isOnlyColumnMove;
        overlay.ShowTutorial(tutorialIndex, isDelayed);
    }

    /// <summary>Leaves only the tutorial block pickable.</summary>
    public void SetCurrentActiveTutorialBlock()
    {
        for (var i = 0; i < board.AllBlocks.Count; i++)
        {
            board.AllBlocks[i].GetBlockCollider.Enabled = board.AllBlocks[i] == currentActiveTutorialBlock;
        }
    }

    /// <summary>
    /// A touch began where no block could be picked: when it lies on a block that a tutorial
    /// step does not allow, the step answers it (<see cref="AnswerRefusedPick"/>).
    /// </summary>
    public void AnswerRefusedTouch(Vector2 position)
    {
        if (tutorialIndex == -1 || tutorial is null || board.Scene.MainCamera is null) return;
        var world = board.ScreenToWorld(position);
        for (var i = 0; i < board.AllBlocks.Count; i++)
        {
            if (board.AllBlocks[i].GetBlockCollider.Contains(world))
            {
                AnswerRefusedPick(board.AllBlocks[i]);
                return;
            }
        }
    }

    /// <summary>
    /// A block the running step does not allow was touched (or taken by the keyboard): it stays
    /// where it is, and the hint starts its loop again at once from the block to move.
    /// </summary>
    public void AnswerRefusedPick(Block block)
    {
        if (tutorialIndex == -1 || tutorial is null || block == currentActiveTutorialBlock) return;
        tutorial.RestartTutorialAnim();
    }

    /// <summary>Whether a released block may take touches again: every block without tutorial, only the tutorial block during one.</summary>
    public bool IsPickAllowed(Block block) => tutorialIndex == -1 || block == currentActiveTutorialBlock;

    /// <summary>Restricts the board to one block and one axis, as a tutorial step does, without an overlay.</summary>
    public void SetTutorialStep(int index, Block? block, bool onlyRow, bool onlyColumn)
    {
        tutorialIndex = index;
        tutorialLastStep = TUTORIAL_STEPS - 1;
        currentActiveTutorialBlock = block;
        tutorialStepBlock = block;
        isOnlyRowMove = onlyRow;
        isOnlyColumnMove = onlyColumn;
        if (index != -1) SetCurrentActiveTutorialBlock();
    }

    /// <summary>
    /// The entrance reached the tutorial: on levels 0 to 2 the overlay is made (or shown
    /// again), handed this board and shown its first step, and true is returned; on any other
    /// level, or when the board has no overlay or its steps do not fit the level, an overlay
    /// left from an earlier level is hidden and false is returned.
    /// </summary>
    public bool StartLevelTutorial()
    {
        ResetTutorial();
        var level = RunTimeData.Of(board.Scene).CurrentLevel;
        var first = FirstTutorialStepOf(level);
        if (first == -1 || board.tutorialTemplate is null)
        {
            HideTutorialOverlay();
            return false;
        }
        var overlay = tutorial ?? MakeTutorialOverlay();
        if (overlay is null) return false;
        var last = LastTutorialStepOf(level);
        if (TutorialProblem(overlay, first, last) is { } problem)
        {
            // A level played as a tutorial level (a level file) that its steps were not made for.
            Log.Warning($"level {level} is played without its tutorial: {problem}");
            HideTutorialOverlay();
            return false;
        }
        overlay.SceneObject.SetActive(true);
        overlay.Init(board);
        tutorialIndex = first;
        tutorialLastStep = last;
        ShowTutorialStep(true);
        return true;
    }

    /// <summary>The overlay cloned from the template, a child of the board at its origin; none (with a warning) when the template makes no overlay.</summary>
    private ITutorialOverlay? MakeTutorialOverlay()
    {
        var obj = board.tutorialTemplate!.Instantiate(board.SceneObject);
        obj.SetParent(board.SceneObject);
        obj.LocalPosition = Vector3.Zero;
        tutorial = obj.GetComponent<ITutorialOverlay>();
        if (tutorial is null)
        {
            Log.Warning("the tutorial template makes no overlay; levels play without tutorial");
            obj.Destroy();
            board.tutorialTemplate = null;
        }
        return tutorial;
    }

    /// <summary>Why steps <paramref name="first"/> to <paramref name="last"/> cannot run on this board, or null.</summary>
    private string? TutorialProblem(ITutorialOverlay overlay, int first, int last)
    {
        var steps = overlay.TutorialStepData;
        if (steps.Count <= last) return $"the overlay has {steps.Count} steps; step {last} is needed";
        // The hint is drawn in the palette's block colours 0 and 1.
        var colors = RunTimeData.Of(board.Scene).CurrentPalette?.blockColors.Count ?? 0;
        if (colors < 2) return $"the palette has {colors} block colour(s); the hint needs 2";
        for (var i = first; i <= last; i++)
        {
            if (steps[i].Problem(board.GridSize.x, board.GridSize.y) is { } problem) return $"step {i}: {problem}";
        }
        return null;
    }

    /// <summary>
    /// A release left the board unsolved while a step runs: the step is done when the block it
    /// began with stands in its goal cell, and the next step follows; otherwise the same step
    /// is shown again at once, on whatever block now stands in its start cell. After the
    /// level's last step the tutorial is over and every block can be picked.
    /// </summary>
    public void AdvanceTutorial()
    {
        if (tutorial is null)
        {
            // A restriction set without an overlay (SetTutorialStep) has no step to judge: it stays.
            SetCurrentActiveTutorialBlock();
            return;
        }
        var step = tutorial.TutorialStepData[tutorialIndex];
        if (tutorialStepBlock is not null && tutorialStepBlock.Id == step.blockEndIndex)
        {
            tutorialIndex++;
            tutorialStepBlock = null;
        }
        if (tutorialIndex <= tutorialLastStep)
        {
            tutorial.SceneObject.SetActive(true);
            ShowTutorialStep(false);
            SetCurrentActiveTutorialBlock();
            return;
        }
        EndTutorial();
    }

    /// <summary>The tutorial is over: no step, no axis restriction, every block pickable.</summary>
    private void EndTutorial()
    {
        ResetTutorial();
        for (var i = 0; i < board.AllBlocks.Count; i++) board.AllBlocks[i].GetBlockCollider.Enabled = true;
    }

    public void ResetTutorial()
    {
        tutorialIndex = -1;
        tutorialLastStep = -1;
        isOnlyRowMove = false;
        isOnlyColumnMove = false;
        currentActiveTutorialBlock = null;
        tutorialStepBlock = null;
        isTutorialReleaseDue = false;
    }

    /// <summary>Stops the overlay's hint, if one is showing, and hides the overlay.</summary>
    public void HideTutorialOverlay()
    {
        if (tutorial is null) return;
        if (tutorial.IsTutorialPlaying) tutorial.StopTutorial();
        tutorial.SceneObject.SetActive(false);
    }
}
