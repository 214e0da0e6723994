/*
 * Checks how the results of levels are stored under one preferences key, both when play adds to
 * them and when a session starts from damaged ones. Tests prepare the save with Stored, run a
 * GameSession on the same fixture, and compare the text on disk or the store's answers.
 * CollectWarnings replaces the static Log.Sink, so a test using it must not overlap another that
 * logs.
 */
using Calmora.Platform;
using Calmora.Shared;
using static Calmora.Tests.Game.GameFlowTests;

namespace Calmora.Tests.Game;

/// <summary>Each level's result kept beside the progress: written as levels are solved and skipped, read forgivingly.</summary>
[Collection("Serial")]
public sealed class LevelResultsGameTests
{
    /// <summary>
    /// Swaps the log sink for one that keeps warnings and discards everything else, and puts the
    /// old one back even when the run throws. The lock allows for messages from more than one
    /// thread.
    /// </summary>
    private static List<string> CollectWarnings(Action run)
    {
        var warnings = new List<string>();
        var old = Log.Sink;
        Log.Sink = (level, message) =>
        {
            if (level == LogLevel.Warning) lock (warnings) warnings.Add(message);
        };
        try
        {
            run();
        }
        finally
        {
            Log.Sink = old;
        }
        return warnings;
    }

    [Fact]
    public void ASolvedLevelKeepsItsMovesAndASkippedOneIsMarkedInTheSave()
    {
        using var f = new HarnessFixture(FixtureList());
        Stored(f, level: 4);
        var s = new GameSession(f);
        s.PlayFromHome();
        Solve(s);
        // The key is the level, counted from 0, and the value its moves: one drag solves a fixture
        // level.
        Assert.Equal("{\"4\": 1}", OnDisk(f).GetString(GlobalData.LEVEL_RESULTS));

        s.RunUntil(() => s.Listed("continue"), 2f, "the continue tap area");
        s.Tap("continue");
        s.WaitForBar();
        s.Tap("skipButton");
        s.RunUntil(() => s.Listed("skipYes") && s.Play.Ui.Gameplay.isInteractable, 1f, "the skip face");
        s.Tap("skipYes");

        Assert.Equal("{\"4\": 1, \"5\": \"skipped\"}", OnDisk(f).GetString(GlobalData.LEVEL_RESULTS));
        Assert.Equal(6, OnDisk(f).GetInt(GlobalData.LEVEL));
    }

    [Fact]
    public void ABrokenResultIsDroppedWithAWarningAndTheStoredLevelAndTheOtherResultsStay()
    {
        using var f = new HarnessFixture(FixtureList());
        var stored = Stored(f, level: 9);
        stored.SetString(GlobalData.LEVEL_RESULTS, "{\"3\": 5, \"4\": \"lots\", \"7\": \"skipped\"}");
        stored.Save();
        // The results must be on disk before the session is created, since it has to find them
        // when it loads.
        stored.Flush();

        GameSession? s = null;
        var warnings = CollectWarnings(() =>
        {
            s = new GameSession(f);
            s.RunTo(1.6f);
        });

        Assert.Contains(warnings, w => w.Contains("\"4\"", StringComparison.Ordinal) && w.Contains("dropped", StringComparison.Ordinal));
        Assert.Equal(9, s!.Store.CurrentLevel);
        Assert.Equal(new LevelResult(LevelStanding.Solved, 5), s.Store.ResultOf(3));
        // Level 4 lost its entry but lies below the stored level 9, so it still counts as solved,
        // with no known move count.
        Assert.Equal(new LevelResult(LevelStanding.Solved, null), s.Store.ResultOf(4));
        Assert.Equal(new LevelResult(LevelStanding.Skipped, null), s.Store.ResultOf(7));
        Assert.Equal("home", s.Screen);
    }

    [Fact]
    public void ResultsStoredAsANumberAreDroppedWithAWarningAndTheLevelStays()
    {
        using var f = new HarnessFixture(FixtureList());
        var stored = Stored(f, level: 6);
        stored.SetInt(GlobalData.LEVEL_RESULTS, 12);
        stored.Save();
        stored.Flush();

        GameSession? s = null;
        var warnings = CollectWarnings(() =>
        {
            s = new GameSession(f);
            s.RunTo(1.6f);
        });

        Assert.Contains(warnings, w => w.Contains("not text", StringComparison.Ordinal));
        Assert.Equal(6, s!.Store.CurrentLevel);
        Assert.Equal(new LevelResult(LevelStanding.Solved, null), s.Store.ResultOf(5));
        // The unusable value must be gone from the preferences, not merely ignored.
        Assert.False(s.Game.preferences.HasKey(GlobalData.LEVEL_RESULTS));
    }
}
