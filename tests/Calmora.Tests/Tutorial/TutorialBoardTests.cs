using System.Numerics;
using Calmora.Board.Rules;
using Calmora.Tests.Board.Controller;
using Calmora.Tutorial;
using static Calmora.Board.Rules.GridUtils;
using static Calmora.Tests.Board.Controller.BoardFixtures;

namespace Calmora.Tests.Tutorial;

/// <summary>
/// What a tutorial step lets the player do on the board, and how a release moves the tutorial
/// on: only the tutorial block can be picked, only along the step's axis; a release shows the
/// same step again (on whatever block now stands in its start cell) or the next one, until the
/// level's last step is achieved; the overlay hides when a drag starts and when a level without
/// tutorial comes.
/// </summary>
public class TutorialBoardTests
{
    private const float Frame = 1f / 60f;

    private static readonly Vector2 right = new(1f, 0f);
    private static readonly Vector2 up = new(0f, 1f);

    private static List<LevelData> Levels => TutorialFixtures.ShippedLevels();

    /// <summary>Level <paramref name="number"/> of the shipped list, played as that number, built and run until the hint's loop has begun.</summary>
    private static BoardScene Playing(int number)
    {
        var s = TutorialFixtures.Scene(level: number);
        s.Build(Levels[number], settle: false);
        s.Host.RunFor(1.6f);
        Assert.True(s.Board.IsInteractable);
        return s;
    }

    /// <summary>Drags the block of <paramref name="cell"/> by <paramref name="cells"/> pitches along <paramref name="direction"/>, slowly, rests and lets go.</summary>
    private static void Drag(BoardScene s, int cell, Vector2 direction, float cells)
    {
        s.Press(s.CellCentre(cell));
        s.MoveBy(direction * (cells * s.Board.Pitch), 24);
        s.Hold(20);
        s.Release();
    }

    /// <summary>Follows one step of the hint: its block, along its axis, to its goal.</summary>
    private static void Follow(BoardScene s, TutorialStepData step)
    {
        var columns = s.Board.GridSize.x;
        var cells = step.isOnlyRowMove
            ? step.blockEndIndex % columns - step.blockStartIndex % columns
            : step.blockEndIndex / columns - step.blockStartIndex / columns;
        Drag(s, step.blockStartIndex, step.isOnlyRowMove ? right : up, cells);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    [InlineData(3, -1)]
    [InlineData(7, -1)]
    public void LevelsZeroToTwoStartAtTheirStepAndNoOtherLevelHasATutorial(int level, int step)
    {
        using var s = TutorialFixtures.Scene(level);
        s.Build(Levels[Math.Min(level, 3)], settle: false);
        s.Host.RunFor(1.6f);
        Assert.Equal(step, s.Board.TutorialIndex);
        Assert.Equal(step != -1, s.Board.IsTutorialPlaying);
        if (step == -1)
        {
            Assert.Null(s.Board.Tutorial);
            Assert.Equal(Enumerable.Range(0, s.Board.AllBlocks.Count), s.Pickable());
            return;
        }
        var data = s.Overlay().tutorialStepData[step];
        Assert.Equal([data.blockStartIndex], s.Pickable());
        Assert.Same(s.BlockAt(data.blockStartIndex), s.Board.CurrentActiveTutorialBlock);
        Assert.Equal(data.isOnlyRowMove, s.Board.IsOnlyRowMove);
        Assert.Equal(data.isOnlyColumnMove, s.Board.IsOnlyColumnMove);
        // A child of the board, at its origin, made from the template.
        Assert.Same(s.Board.SceneObject, s.Overlay().SceneObject.Parent);
        Assert.Equal(Vector3.Zero, s.Overlay().SceneObject.LocalPosition);
        Assert.Same(s.Board, s.Overlay().GridController);
        // A tutorial level is not evaluated at its start.
        Assert.Equal(0, s.Board.EvaluationCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void FollowingTheHintsSolvesEachTutorialLevelThroughItsSteps(int level)
    {
        using var s = Playing(level);
        var steps = s.Overlay().tutorialStepData;
        var shown = new List<int>();
        while (s.Completed.Count == 0 && shown.Count < 4)
        {
            shown.Add(s.Board.TutorialIndex);
            Assert.Equal([steps[s.Board.TutorialIndex].blockStartIndex], s.Pickable());
            Follow(s, steps[s.Board.TutorialIndex]);
            s.Host.RunFor(0.5f);
        }
        Assert.Single(s.Completed);
        Assert.Equal(TutorialSteps.StepsOf(level), shown);
        Assert.False(s.Board.IsTutorialPlaying);
        Assert.Empty(s.Pickable());
        Assert.Equal(Levels[level].gridEndPointsData.Sum(g => g.endpointData.Count), s.Board.EndPointsWithPath.Count);
    }

    [Fact]
    public void ADragOfAnyOtherBlockMovesNothing()
    {
        using var s = Playing(0);
        var before = s.CellColours();
        foreach (var cell in new[] { 0, 4, 5, 8 })
        {
            Drag(s, cell, right, 1f);
            Assert.Null(s.Board.ActiveBlock);
        }
        Assert.Equal(before, s.CellColours());
        Assert.Empty(s.Board.Moves);
        Assert.Equal(0, s.Board.EvaluationCount);
        // Nothing was picked, so the hint never stopped.
        Assert.True(s.Board.IsTutorialPlaying);
    }

    // Level 0's step: the block of cell 3 to cell 4; the loop begins 1.5 s into the level, so
    // Playing leaves it 0.1 s into its first round. Each case touches another block (or takes
    // the top-left one with the keyboard) that many seconds later: the round starts again then,
    // unless it is still lighting up on the block to move.
    [Theory]
    [InlineData("touch", 0.9f, true)]   // in the glide
    [InlineData("touch", 1.5f, true)]   // in the retract, the outline going out on the goal
    [InlineData("key", 0.9f, true)]
    [InlineData("touch", 0.2f, false)]  // lighting up: the round goes on, with no flicker
    public void ABlockTheStepDoesNotAllowStaysAndTheHintStartsAgainAtOnceFromTheBlockToMove(string how, float after, bool restarts)
    {
        using var s = Playing(0);
        var overlay = s.Overlay();
        var before = s.CellColours();
        var roundStart = overlay.OutlineTween!.startTime;
        s.Host.RunFor(after);
        if (how == "touch")
        {
            s.Press(s.CellCentre(0));
        }
        else
        {
            // The first Space shows the cursor on the top-left cell, the second takes its block.
            s.Host.PressKey(Calmora.Platform.Key.Space);
            s.Host.Steps(2);
            s.Host.PressKey(Calmora.Platform.Key.Space);
            s.Host.Step();
        }
        if (restarts) roundStart = s.Host.Time;

        Assert.Null(s.Board.ActiveBlock);
        Assert.True(overlay.IsTutorialPlaying);
        // A round from its start: lighting up on the block to move, the markers small and the
        // line drawn in; its glide begins half a second in.
        Assert.Equal(new Vector3(s.CellCentre(3), 0f), overlay.outline.SceneObject.LocalPosition);
        Assert.Equal(roundStart, overlay.OutlineTween!.startTime, 4);
        Assert.Null(overlay.OutlineMoveTween);
        if (restarts)
        {
            Assert.Equal(Calmora.Tutorial.Tutorial.MARKER_SMALL_SCALE, overlay.endpointStart.SceneObject.LocalScale.X, 4);
            Assert.Equal(Calmora.Tutorial.Tutorial.MARKER_SMALL_SCALE, overlay.endpointEnd.SceneObject.LocalScale.X, 4);
            Assert.Equal(0f, overlay.connectionHolder.LocalScale.X * overlay.connectionHolder.LocalScale.Y, 4);
        }
        s.Host.RunUntil(() => overlay.OutlineMoveTween is not null, 1f);
        Assert.Equal(roundStart + TutorialTimeline.GLIDE_START, s.Host.Time, 4);

        // Nothing else changed: the block stayed, and the step's block alone can be picked.
        if (how == "touch") s.Release();
        Assert.Equal(before, s.CellColours());
        Assert.Empty(s.Board.Moves);
        Assert.Equal([3], s.Pickable());
    }

    [Fact]
    public void AVerticalDragWhileOnlyRowsAreAllowedMovesNothingAndItsReleaseShowsTheStepAgain()
    {
        using var s = Playing(0);
        var block = s.BlockAt(3);
        s.Press(s.CellCentre(3));
        s.MoveBy(up * (1.2f * s.Board.Pitch), 24);
        Assert.Equal(-1, s.Board.MovingColumn);
        Assert.Equal(-1, s.Board.MovingRow);
        Assert.False(s.Board.IsTutorialPlaying);
        s.Hold(10);
        s.Release();

        Assert.Empty(s.Board.Moves);
        Assert.Equal(1, s.Board.EvaluationCount);
        Assert.Equal(0, s.Board.TutorialIndex);
        Assert.True(s.Board.IsTutorialPlaying);
        Assert.Same(block, s.Board.CurrentActiveTutorialBlock);
        Assert.Equal([3], s.Pickable());
        // Shown again at once: the loop's fade-in started with the release.
        Assert.Equal(s.Host.Time, s.Overlay().OutlineTween!.startTime, 4);
    }

    [Fact]
    public void StartingADragHidesTheOverlayWithinAThirdOfASecondWhileTheOutlineFinishesItsGlide()
    {
        using var s = Playing(0);
        var overlay = s.Overlay();
        // Into the glide of the second loop.
        s.Host.RunUntil(() => overlay.OutlineMoveTween is not null, 2f);
        s.Host.RunFor(0.3f);
        var gliding = overlay.outline.SceneObject.LocalPosition.X;
        s.Press(s.CellCentre(3));
        var pressed = s.Host.Time;
        Assert.False(overlay.IsTutorialPlaying);

        s.Host.RunFor(0.3f + Frame);
        Assert.Equal(0f, overlay.outline.Color.a);
        Assert.Equal(0f, overlay.outlineBg.Color.a);
        Assert.Equal(Vector3.Zero, overlay.endpointStart.SceneObject.LocalScale);
        Assert.Equal(Vector3.Zero, overlay.endpointEnd.SceneObject.LocalScale);
        Assert.Equal(0f, overlay.connectionHolder.LocalScale.Y);
        Assert.True(overlay.outline.SceneObject.LocalPosition.X > gliding);

        // The loop stays stopped while the finger is down, and the glide runs to the goal cell.
        s.Hold(90);
        Assert.Equal(s.CellCentre(4).X, overlay.outline.SceneObject.LocalPosition.X, 4);
        Assert.Equal(0f, overlay.outline.Color.a);
        Assert.True(overlay.OutlineTween is null || overlay.OutlineTween.startTime < pressed);
    }

    [Fact]
    public void ATapOnTheTutorialBlockShowsTheStepAgainWithAnEvenFadeIn()
    {
        using var s = Playing(0);
        var overlay = s.Overlay();
        s.Host.RunFor(0.7f);
        s.Press(s.CellCentre(3));
        s.Release();
        Assert.True(overlay.IsTutorialPlaying);
        // The hide's fade no longer runs against the new fade-in.
        var alphas = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            s.Host.Step();
            alphas.Add(overlay.outline.Color.a);
        }
        Assert.Equal(alphas.Order(), alphas);
        Assert.Equal(1f, alphas[^1], 3);
    }

    [Fact]
    public void AReleaseOneCellShortShowsTheSameStepAtOnceOnTheBlockNowInTheStartCell()
    {
        // A step two cells along the bottom row, from cell 0 to cell 2, released after one: the
        // block of cell 2 has wrapped round into cell 0.
        var step = TutorialFixtures.Step(0, 2, row: true, (3, Direction.Left), (5, Direction.Right));
        using var s = TutorialFixtures.Scene(level: 0, TutorialFixtures.AllSteps(step));
        s.Build(Level([[R, B, R], [B, R, B], [R, B, B]], (R, 3, Direction.Left), (R, 5, Direction.Right)), settle: false);
        s.Host.RunFor(1.6f);
        var first = s.BlockAt(0);
        var wrapped = s.BlockAt(2);
        Drag(s, 0, right, 1f);

        Assert.Equal(1, first.Id);
        Assert.Equal(0, s.Board.TutorialIndex);
        Assert.Same(wrapped, s.BlockAt(0));
        Assert.Same(wrapped, s.Board.CurrentActiveTutorialBlock);
        // Only the block now in the start cell takes touches; the one just let go does not.
        Assert.Equal([0], s.Pickable());
        Assert.False(first.GetBlockCollider.Enabled);
        Assert.True(s.Board.IsTutorialPlaying);
        Assert.Equal(s.Host.Time, s.Overlay().OutlineTween!.startTime, 4);
        Assert.Equal(new Vector3(s.CellCentre(0), 0f), s.Overlay().outline.SceneObject.LocalPosition);
    }

    [Fact]
    public void ADragPastTheGoalShowsLevelOnesFirstStepAgainOnTheBlockNowInTheStartCell()
    {
        // Level 1's first step: the block of cell 9 down one row to cell 6. Taken down two rows,
        // the column wraps and the block of cell 3 comes round to cell 9.
        using var s = Playing(1);
        var first = s.BlockAt(9);
        var comingRound = s.BlockAt(3);
        Drag(s, 9, up, -2f);

        Assert.Equal(3, first.Id);
        Assert.Equal(1, s.Board.TutorialIndex);
        Assert.Same(comingRound, s.BlockAt(9));
        Assert.Same(comingRound, s.Board.CurrentActiveTutorialBlock);
        Assert.Equal([9], s.Pickable());
        Assert.True(s.Board.IsTutorialPlaying);
    }

    [Fact]
    public void AWrongMoveIsUndoneByTheHintAndTheStepIsDoneOnlyWhenItsOwnBlockReachesTheGoal()
    {
        // Level 0: the block of cell 3 right to cell 4. Taken two cells right instead, the row
        // wraps and the block of cell 4 stands in cell 3; the hint shows that block the way,
        // which only undoes the wrong move, so the step is shown once more before the level is
        // solved; it never moves on to a step of another level.
        using var s = Playing(0);
        var step = s.Overlay().tutorialStepData[0];
        var own = s.BlockAt(3);
        var start = s.CellColours();
        Drag(s, 3, right, 2f);
        Assert.Equal(5, own.Id);
        Assert.NotSame(own, s.Board.CurrentActiveTutorialBlock);

        Follow(s, step);
        Assert.Equal(start, s.CellColours());
        Assert.Equal(0, s.Board.TutorialIndex);
        Assert.Same(own, s.Board.CurrentActiveTutorialBlock);
        Assert.Empty(s.Completed);
        Assert.True(s.Board.IsTutorialPlaying);

        Follow(s, step);
        Assert.Single(s.Completed);
        Assert.Equal(0, s.Board.TutorialIndex);
    }

    [Fact]
    public void WhenTheLastStepIsAchievedWithoutSolvingTheTutorialEndsAndEveryBlockCanBePicked()
    {
        // Level 2's step 3 (cell 6 right to 7) on a board that needs more than that step.
        var level = Level([[R, B, R], [R, R, B], [B, B, R], [B, R, B]], (R, 1, Direction.Bottom), (R, 10, Direction.Top));
        using var s = TutorialFixtures.Scene(level: 2);
        s.Build(level, settle: false);
        s.Host.RunFor(1.6f);
        Assert.Equal(3, s.Board.TutorialIndex);
        Follow(s, s.Overlay().tutorialStepData[3]);

        Assert.Empty(s.Completed);
        Assert.Equal(-1, s.Board.TutorialIndex);
        Assert.False(s.Board.IsOnlyRowMove);
        Assert.Null(s.Board.CurrentActiveTutorialBlock);
        Assert.False(s.Board.IsTutorialPlaying);
        Assert.Equal(Enumerable.Range(0, 12), s.Pickable());
        // Free play: any block, either axis.
        Drag(s, 0, up, 1f);
        Assert.Contains(s.Board.Moves, m => !m.IsRow);
    }

    [Fact]
    public void AnOverlayLeftFromLevelTwoIsHiddenOnLevelThree()
    {
        using var s = Playing(2);
        Follow(s, s.Overlay().tutorialStepData[3]);
        Assert.Single(s.Completed);
        var overlay = s.Overlay();
        s.Board.HideLevel();
        s.Host.RunFor(1f);
        Assert.Single(s.NextLevel);
        s.Progress.LevelUp();
        s.Build(Levels[3], settle: false);
        s.Host.RunFor(1.6f);

        Assert.Same(overlay, s.Board.Tutorial);
        Assert.False(overlay.SceneObject.ActiveSelf);
        Assert.False(s.Board.IsTutorialPlaying);
        Assert.Equal(-1, s.Board.TutorialIndex);
        Assert.Equal(Enumerable.Range(0, 9), s.Pickable());
    }

    [Fact]
    public void TheOverlayIsMadeOnceAndShownAgainOnTheNextTutorialLevel()
    {
        using var s = Playing(0);
        var overlay = s.Overlay();
        Follow(s, overlay.tutorialStepData[0]);
        s.Board.HideLevel();
        s.Host.RunFor(1f);
        s.Progress.LevelUp();
        s.Build(Levels[1], settle: false);
        s.Host.RunFor(0.3f);
        // Hidden during the entrance until the level places its step.
        Assert.False(overlay.SceneObject.ActiveSelf);
        s.Host.RunFor(1.3f);

        Assert.Same(overlay, s.Board.Tutorial);
        Assert.True(overlay.SceneObject.ActiveSelf);
        Assert.Equal(1, overlay.CurrentTutorialStep);
        Assert.Single(s.Board.SceneObject.Children, c => c.Name == "Tutorial");
        Assert.Equal(s.Colors.palettes[1].blockColors[0], overlay.StartColor);
        Assert.Equal(s.Colors.palettes[1].blockColors[1], overlay.EndColor);
    }

    [Fact]
    public void LeavingATutorialLevelFadesTheHintWhileTheBoardSlidesAwayAndThenHidesTheOverlay()
    {
        using var s = Playing(1);
        var overlay = s.Overlay();
        s.Board.HideLevelGameplay();
        Assert.False(overlay.IsTutorialPlaying);
        Assert.True(overlay.SceneObject.ActiveSelf);
        s.Host.RunFor(0.3f + 2 * Frame);
        Assert.False(overlay.SceneObject.ActiveSelf);
        Assert.Empty(s.Board.AllBlocks);
        Assert.Equal(0f, overlay.outline.Color.a);
    }

    [Fact]
    public void ATutorialReleaseWhileTheOptionsAreOpenIsJudgedWhenTheyClose()
    {
        using var s = Playing(0);
        var step = s.Overlay().tutorialStepData[0];
        var own = s.BlockAt(3);
        s.Press(s.CellCentre(3));
        s.MoveBy(right * s.Board.Pitch, 24);
        s.Hold(20);
        s.Board.PauseLevel(true);
        s.Release();
        Assert.Equal(0, s.Board.EvaluationCount);
        Assert.False(s.Board.IsTutorialPlaying);
        Assert.Equal(step.blockEndIndex, own.Id);

        s.Board.PauseLevel(false);
        s.Host.RunFor(0.3f + 2 * Frame);
        Assert.Equal(1, s.Board.EvaluationCount);
        Assert.Single(s.Completed);
    }

    [Fact]
    public void AStepThatDoesNotFitTheLevelLeavesItWithoutTutorial()
    {
        // Played as level 0, a board too small for step 0's cells.
        using var s = TutorialFixtures.Scene(level: 0);
        s.Build(Level([[R, B]], (R, 0, Direction.Left), (R, 1, Direction.Right)));
        Assert.Equal(-1, s.Board.TutorialIndex);
        Assert.True(s.Board.IsInteractable);
        Assert.Equal([0, 1], s.Pickable());
        Assert.Equal(1, s.Board.EvaluationCount);
        Assert.False(s.Board.Tutorial!.SceneObject.ActiveSelf);
    }
}
