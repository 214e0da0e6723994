using System.Numerics;
using Calmora.Board;
using Calmora.Board.Rules;
using Calmora.Tests.Tutorial;
using static Calmora.Board.Rules.GridUtils;
using static Calmora.Tests.Board.Controller.BoardFixtures;

namespace Calmora.Tests.Board.Controller;

/// <summary>
/// The options drawer meeting the board at the edges of a level's life: opened or closed while
/// the board leaves, and while a new level is still coming in.
/// </summary>
public class PauseTests
{
    private const float Frame = 1f / 60f;

    // How late a moment may come: the clock is read in single precision, so away from time 0
    // each of the entrance's two waits, and the unpause's move, can end a frame late.
    private const float Late = 2 * Frame + 1e-4f;

    // Red endpoints on cells 0 and 2 of a board whose bottom row is blue: never solved at start.
    private static LevelData Unsolved() => Level([[R, R, R], [R, R, R], [B, B, B]], (R, 0, Direction.Left), (R, 2, Direction.Right));

    // One red row between its two endpoints: solved the moment it is first evaluated.
    private static LevelData SolvedWhenShown() => Level([[R, R, R]], (R, 0, Direction.Left), (R, 2, Direction.Right));

    /// <summary>Runs the clock to a time counted from <paramref name="origin"/>; a time already passed runs nothing.</summary>
    private static void RunTo(BoardScene s, float origin, float time) => s.Host.RunFor(origin + time - s.Host.Time);

    /// <summary>Runs until the board takes input and returns when that was, counted from the build.</summary>
    private static float OpensAt(BoardScene s, float maxSeconds)
    {
        Assert.True(s.Host.RunUntil(() => s.Board.IsInteractable, maxSeconds), "the board never took input");
        return s.Host.Time - s.BuiltAt;
    }

    // Pause calls (options opened or closed) around the exit, in seconds from the exit's start;
    // a negative time is before it. A level being left keeps leaving whatever the drawer does.
    public static TheoryData<string, bool, (float at, bool isPause)[]> PausesDuringAnExit => new()
    {
        { "home, then the options open", false, [(0.1f, true)] },
        { "home, then the options open and close", false, [(0.05f, true), (0.15f, false)] },
        { "home, the options open in the slide's last frame", false, [(0.28f, true)] },
        { "home from the open options, which then close", false, [(-0.5f, true), (0.1f, false)] },
        { "home while the options close", false, [(-0.5f, true), (-0.1f, false), (0.1f, true)] },
        { "a solved level clearing, then the options open", true, [(0.1f, true)] },
        { "a solved level clearing, the options open and close", true, [(0.5f, true), (0.7f, false)] },
    };

    [Theory]
    [MemberData(nameof(PausesDuringAnExit))]
    public void APauseDuringAnExitLetsTheExitFinishAndTheNextLevelStartsAtRest(string what, bool solved, (float at, bool isPause)[] calls)
    {
        using var s = new BoardScene();
        s.Build(solved ? SolvedWhenShown() : Unsolved());
        Assert.Equal(solved ? 1 : 0, s.Completed.Count);
        var hideAt = s.Host.Time + 1f;
        var steps = calls.Select(c => (c.at, act: (Action)(() => s.Board.PauseLevel(c.isPause))))
            .Append((at: 0f, act: solved ? s.Board.HideLevel : s.Board.HideLevelGameplay))
            .OrderBy(c => c.at);
        foreach (var (at, act) in steps)
        {
            RunTo(s, hideAt, at);
            act();
        }
        s.Host.RunFor(2f);

        Assert.True(s.Board.AllBlocks.Count == 0, what);
        Assert.Equal(0, s.Board.TotalEndpoints);
        Assert.Equal(GridController.INITIAL_BLOCKS, s.Board.IdleBlocks);
        Assert.Equal(GridController.INITIAL_ENDPOINTS, s.Board.IdleEndpoints);
        Assert.Equal(Vector3.Zero, s.Board.SceneObject.LocalPosition);
        Assert.Equal(Vector3.One, s.Board.SceneObject.LocalScale);
        if (solved)
        {
            var next = Assert.Single(s.NextLevel);
            Assert.InRange(next - hideAt, 0.9f - 1e-4f, 0.9f + Late);
        }
        else
        {
            Assert.Empty(s.NextLevel);
        }

        // The drawer belonged to the level that left: the next level comes in and opens on time.
        s.Build(Unsolved(), settle: false);
        Assert.InRange(OpensAt(s, 2f), 0.6f - 1e-4f, 0.6f + Late);
        s.Host.RunFor(1f);
        Assert.Equal(Vector3.Zero, s.Board.SceneObject.LocalPosition);
        Assert.Equal(Vector3.One, s.Board.SceneObject.LocalScale);
        Assert.True(s.Board.IsInteractable);
    }

    // The options opened at pauseAt and closed at unpauseAt (none: left open), in seconds from
    // the build; the board takes input at opensAt (none: never). Input comes at the end of the
    // entrance (0.6 s, 1.5 s with a tutorial) or once the board is back from its pause
    // (0.3 s after the unpause), whichever is later.
    public static TheoryData<bool, float, float?, float?> PausesAroundTheEntrance => new()
    {
        { false, 0.1f, null, null },
        { false, 0.1f, 0.2f, 0.6f },
        { false, 0.1f, 0.45f, 0.75f },
        { false, 0.1f, 1f, 1.3f },
        { false, 0.55f, 1f, 1.3f },
        { false, 0.8f, 1f, 1.3f },
        { true, 0.1f, null, null },
        { true, 0.1f, 0.5f, 1.5f },
        { true, 0.1f, 2f, 2.3f },
    };

    [Theory]
    [MemberData(nameof(PausesAroundTheEntrance))]
    public void InputWaitsForBothTheEntranceAndTheReturnFromAPause(bool tutorial, float pauseAt, float? unpauseAt, float? opensAt)
    {
        using var s = tutorial ? TutorialFixtures.Scene(level: 0) : new BoardScene(level: 7);
        s.Build(Unsolved(), settle: false);
        var duringEntrance = pauseAt < (tutorial ? 1.5f : 0.6f);

        RunTo(s, s.BuiltAt, pauseAt);
        s.Board.PauseLevel(true);
        Assert.False(s.Board.IsInteractable);
        if (unpauseAt is { } closeAt)
        {
            s.Host.RunUntil(() => s.Board.IsInteractable, closeAt - (s.Host.Time - s.BuiltAt));
            Assert.False(s.Board.IsInteractable);
            RunTo(s, s.BuiltAt, closeAt);
            s.Board.PauseLevel(false);
        }

        if (opensAt is null)
        {
            s.Host.RunFor(3f);
            Assert.False(s.Board.IsInteractable);
            Assert.Equal(duringEntrance ? 0 : 1, s.Board.EvaluationCount);
            return;
        }
        Assert.Equal(duringEntrance || tutorial ? 0 : 1, s.Board.EvaluationCount);
        Assert.InRange(OpensAt(s, 3f), opensAt.Value - 1e-4f, opensAt.Value + Late);
        // A level without tutorial is evaluated once, when it first takes input; a tutorial level not at all.
        Assert.Equal(tutorial ? 0 : 1, s.Board.EvaluationCount);
        s.Host.RunFor(1f);
        Assert.True(s.Board.IsInteractable);
        Assert.Equal(Vector3.Zero, s.Board.SceneObject.LocalPosition);
    }

    [Fact]
    public void ALevelShownSolvedBehindTheOptionsCompletesWhenTheyClose()
    {
        using var s = new BoardScene();
        s.Build(SolvedWhenShown(), settle: false);
        RunTo(s, s.BuiltAt, 0.2f);
        s.Board.PauseLevel(true);
        s.Host.RunFor(1.5f);
        Assert.Empty(s.Completed);
        Assert.Equal(0, s.Board.EvaluationCount);

        var closedAt = s.Host.Time;
        s.Board.PauseLevel(false);
        Assert.True(s.Host.RunUntil(() => s.Completed.Count > 0, 1f));
        Assert.InRange(s.Host.Time - closedAt, 0.3f - 1e-4f, 0.3f + Late);
        Assert.False(s.Board.IsInteractable);
        s.Host.RunFor(1f);
        Assert.Single(s.Completed);
        Assert.False(s.Board.IsInteractable);
    }
}
