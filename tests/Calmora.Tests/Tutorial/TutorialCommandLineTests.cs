using System.Globalization;
using System.Text.Json;
using Calmora.Board.Rules;
using Calmora.LevelTools;
using Calmora.Tests.Game;

namespace Calmora.Tests.Tutorial;

/// <summary>
/// The tutorial from the command line: the level harness runs it on levels 0 to 2, a new
/// player's launch runs it on level 0, --dump tells the step, the pickable cells and whether the
/// hint plays, the solve tool's replays follow the hints, and broken steps stop the run.
/// </summary>
public class TutorialCommandLineTests
{
    /// <summary>An assets folder holding the shipped levels 0 to 4 and, unless told otherwise, the shipped steps.</summary>
    private static HarnessFixture Fixture(bool withSteps = true)
    {
        var f = new HarnessFixture(new LevelManagerData { levelData = TutorialFixtures.ShippedLevels().Take(5).ToList() });
        if (withSteps) File.Copy(Path.Combine(TutorialFixtures.Assets, "data", "TutorialStepData.json"), Path.Combine(f.AssetsRoot, "data", "TutorialStepData.json"));
        return f;
    }

    private static JsonElement Dump(HarnessFixture f, params string[] args)
    {
        var (code, stdout, stderr) = f.Run([.. args, "--headless", "--dump", "--data-dir", f.DataDir]);
        Assert.True(code == 0, stderr);
        return JsonDocument.Parse(stdout).RootElement;
    }

    private static int[] Ints(JsonElement e) => e.EnumerateArray().Select(v => v.GetInt32()).ToArray();

    // Level, seconds into the run, and the tutorial fields then: level 0's step is placed at
    // 0.6 s and its block alone is pickable from 1.5 s; a level without tutorial has every
    // block pickable once it takes input and its blocks have grown in.
    public static TheoryData<int, string, int, int[], bool> Moments => new()
    {
        { 0, "0.5", -1, [], false },
        { 0, "1", 0, [], true },
        { 0, "1.45", 0, [], true },
        { 0, "1.6", 0, [3], true },
        { 0, "6", 0, [3], true },
        { 1, "2", 1, [9], true },
        { 2, "2", 3, [6], true },
        { 3, "2", -1, [0, 1, 2, 3, 4, 5, 6, 7, 8], false },
        { 4, "0.4", -1, [], false },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void TheDumpTellsTheStepThePickableCellsAndWhetherTheHintPlays(int level, string seconds, int index, int[] pickable, bool playing)
    {
        using var f = Fixture();
        var dump = Dump(f, "--level", level.ToString(CultureInfo.InvariantCulture), "--seconds", seconds);
        Assert.Equal(index, dump.GetProperty("tutorialIndex").GetInt32());
        Assert.Equal(pickable, Ints(dump.GetProperty("pickable")));
        Assert.Equal(playing, dump.GetProperty("tutorialPlaying").GetBoolean());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void TheSolveToolsReplaysFollowTheHintsAndSolveEachTutorialLevel(int level)
    {
        using var f = Fixture();
        var replay = f.File($"{level}.jsonl");
        var solveOut = new StringWriter();
        var number = level.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(0, LevelCommands.Run(["solve", number, "--replay", replay, "--assets", TutorialFixtures.Assets], solveOut, new StringWriter()));
        Assert.Contains("following the tutorial steps", solveOut.ToString(), StringComparison.Ordinal);
        var seconds = solveOut.ToString().Split("--seconds ")[1].Split(' ')[0];
        // One press a step: the board lets nothing else move, so a replay that did not follow
        // the hints would leave the level unsolved.
        Assert.Equal(Calmora.Tutorial.TutorialSteps.StepsOf(level).Count, File.ReadLines(replay).Count(l => l.Contains("\"down\"", StringComparison.Ordinal)));

        var dump = Dump(f, "--level", number, "--replay", replay, "--seconds", seconds);
        Assert.True(dump.GetProperty("complete").GetBoolean(), dump.ToString());
        Assert.True(dump.GetProperty("puzzleComplete").GetBoolean());
        Assert.False(dump.GetProperty("tutorialPlaying").GetBoolean());
        Assert.Equal([], Ints(dump.GetProperty("pickable")));
        // The level is solved by its last step, which the tutorial does not advance past.
        Assert.Equal(Calmora.Tutorial.TutorialSteps.StepsOf(level)[^1], dump.GetProperty("tutorialIndex").GetInt32());
    }

    [Fact]
    public void ANewPlayersLaunchStartsLevelZerosTutorialAndTheHintedDragSolvesIt()
    {
        using var f = Fixture();
        // A new player's level 0 is built once the splash has gone, 1.5 s in; its tutorial
        // block is pickable 1.5 s after that.
        var early = Dump(f, "--seconds", "3.1");
        Assert.Equal(0, early.GetProperty("level").GetInt32());
        Assert.Equal(0, early.GetProperty("tutorialIndex").GetInt32());
        Assert.Equal([3], Ints(early.GetProperty("pickable")));
        Assert.True(early.GetProperty("tutorialPlaying").GetBoolean());

        var replay = f.File("0.jsonl");
        Assert.Equal(0, LevelCommands.Run(["solve", "0", "--replay", replay, "--assets", TutorialFixtures.Assets], new StringWriter(), new StringWriter()));
        // The replay is timed from the level's build, so it moves to the launch's build time.
        File.WriteAllLines(replay, File.ReadAllLines(replay).Where(l => l.Trim().Length > 0).Select(line =>
        {
            var node = System.Text.Json.Nodes.JsonNode.Parse(line)!.AsObject();
            node["t"] = Math.Round(node["t"]!.GetValue<double>() + 1.5, 4);
            return node.ToJsonString();
        }).ToArray());
        using var fresh = Fixture();
        var solved = Dump(fresh, "--replay", replay, "--seconds", "7");
        Assert.True(solved.GetProperty("complete").GetBoolean(), solved.ToString());
        Assert.Equal(1, solved.GetProperty("storedLevel").GetInt32());
    }

    // The drawer's hint button does nothing while a tutorial step runs (the step shows its own
    // hint), so it is offered only on the levels without one.
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void TheDrawerOffersItsHintOnlyOnALevelWithoutATutorialStepRunning(int level, bool offered)
    {
        using var f = Fixture();
        var store = new Calmora.Platform.PreferenceStore(f.DataDir);
        store.SetInt(Calmora.Shared.GlobalData.LEVEL, level);
        store.Save();
        store.Flush();
        var s = new GameSession(f);
        if (level == 0) s.WaitForBar();
        else s.PlayFromHome();
        Assert.Equal(level <= 2, s.Board.TutorialIndex != -1);
        s.Tap("arrow");
        s.RunFor(0.4f);

        Assert.Equal(offered, s.Listed("hint"));
        // The board's code line goes with the hint: none during a tutorial step.
        Assert.Equal(offered, s.Listed("copyCode"));
        Assert.Equal(offered ? Calmora.Board.Rules.Endless.BoardCode.ForLevel(level).ToString() : null, s.Text("boardCode"));
        // Restart and Home stand after the hint, or without it close up, centred together in
        // the middle of their row.
        Assert.True(s.Centre("home").X > s.Centre("restart").X);
        if (offered) Assert.True(s.Centre("restart").X > s.Centre("hint").X);
        else Assert.Equal(270f, (s.Centre("restart").X + s.Centre("home").X) / 2f, 0);
        // Closed and opened again, the drawer says the same.
        s.Tap("arrow");
        s.RunFor(0.4f);
        Assert.False(s.Listed("hint"));
        s.Tap("arrow");
        s.RunFor(0.4f);
        Assert.Equal(offered, s.Listed("hint"));

        // Offered again (the tutorial over), the hint comes back with restart and Home after it.
        s.Play.Ui.Gameplay.SetHintAvailable(true);
        Assert.True(s.Listed("hint"));
        Assert.True(s.Centre("restart").X > s.Centre("hint").X);
        Assert.True(s.Centre("home").X > s.Centre("restart").X);
    }

    [Fact]
    public void WithoutStepsInTheAssetsLevelZeroPlaysWithoutTutorial()
    {
        using var f = Fixture(withSteps: false);
        var dump = Dump(f, "--level", "0", "--seconds", "1.3");
        Assert.Equal(-1, dump.GetProperty("tutorialIndex").GetInt32());
        Assert.Equal(Enumerable.Range(0, 9), Ints(dump.GetProperty("pickable")));
        Assert.False(dump.GetProperty("tutorialPlaying").GetBoolean());
    }

    [Fact]
    public void BrokenStepsStopTheRunWithTheFileBeforeItStarts()
    {
        using var f = Fixture(withSteps: false);
        var path = Path.Combine(f.AssetsRoot, "data", "TutorialStepData.json");
        File.WriteAllText(path, "{\"tutorialStepData\": []}");
        var (code, stdout, stderr) = f.Run("--level", "0", "--headless", "--dump", "--data-dir", f.DataDir);
        Assert.Equal(2, code);
        Assert.Empty(stdout);
        Assert.Contains(path, stderr, StringComparison.Ordinal);
        Assert.Contains("holds 0 steps", stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", stderr, StringComparison.Ordinal);
    }
}
