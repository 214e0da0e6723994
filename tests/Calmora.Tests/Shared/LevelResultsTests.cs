/*
 * Exercises recording level results, turning them into JSON text and reading that text back
 * against a current level. Recorded entries live in a LevelResults; Format writes them and Read
 * parses them, sending complaints to a callback that the tests gather in a list. Of answers from
 * an entry when there is one, and otherwise from position: below the current level counts as
 * solved with no known best, the level itself is current, and above it is locked. So damaged text
 * costs bests and skips but does not lock levels already passed.
 */
using Calmora.Shared;

namespace Calmora.Tests.Shared;

public sealed class LevelResultsTests
{
    /// <summary>
    /// Read reports problems through the callback instead of throwing, so the list shows how many
    /// entries were dropped and why.
    /// </summary>
    private static (LevelResults results, List<string> warnings) Read(string? text, int currentLevel)
    {
        var warnings = new List<string>();
        return (LevelResults.Read(text, currentLevel, warnings.Add), warnings);
    }

    /// <summary>
    /// Covers levels 0 to count - 1; passing the current level as count therefore checks the whole
    /// range below it.
    /// </summary>
    private static LevelResult[] Standings(LevelResults results, int currentLevel, int count) =>
        Enumerable.Range(0, count).Select(level => results.Of(level, currentLevel)).ToArray();

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void AStoreFromBeforeResultsReadsAsEveryLevelBelowTheStoredOneSolvedWithItsBestUnknown(string? text)
    {
        var (results, warnings) = Read(text, 40);

        Assert.Empty(warnings);
        Assert.All(Standings(results, 40, 40), r => Assert.Equal(new LevelResult(LevelStanding.Solved, null), r));
        Assert.Equal(new LevelResult(LevelStanding.Current, null), results.Of(40, 40));
        Assert.Equal(new LevelResult(LevelStanding.Locked, null), results.Of(41, 40));
        Assert.Equal(0, results.SkippedCount(40));
    }

    [Fact]
    public void ResultsReadBackAsTheyWereFormatted()
    {
        var results = new LevelResults();
        // Level 3 gets 7 then 9 and keeps 7; level 4 gets 6 then 5 and keeps 5. The late skip of
        // level 3 is ignored because it is solved.
        results.RecordSolved(3, 7);
        results.RecordSolved(3, 9);
        results.RecordSolved(4, 6);
        results.RecordSolved(4, 5);
        results.RecordSkipped(7);
        results.RecordSkipped(3);

        var text = results.Format();
        var (back, warnings) = Read(text, 8);

        Assert.Equal("{\"3\": 7, \"4\": 5, \"7\": \"skipped\"}", text);
        Assert.Empty(warnings);
        Assert.Equal(new LevelResult(LevelStanding.Solved, 7), back.Of(3, 8));
        Assert.Equal(new LevelResult(LevelStanding.Solved, 5), back.Of(4, 8));
        Assert.Equal(new LevelResult(LevelStanding.Skipped, null), back.Of(7, 8));
        // Level 5 has no entry, but it lies below 8.
        Assert.Equal(new LevelResult(LevelStanding.Solved, null), back.Of(5, 8));
        Assert.Equal(1, back.SkippedCount(8));
        Assert.Equal(7, back.NextSkipped(0, 8));
        Assert.Equal(-1, back.NextSkipped(8, 8));
    }

    [Fact]
    public void SolvingASkippedLevelMakesItSolvedAndABestOnlyEverImproves()
    {
        var results = new LevelResults();
        results.RecordSkipped(2);
        // The return value tells whether the record changed: a skip became solved with 6, then 8
        // is no better and a skip cannot undo a solve.
        Assert.True(results.RecordSolved(2, 6));
        Assert.False(results.RecordSolved(2, 8));
        Assert.False(results.RecordSkipped(2));
        Assert.Equal(new LevelResult(LevelStanding.Solved, 6), results.Of(2, 5));
    }

    // Each broken entry goes alone; the entries round it stay.
    [Theory]
    [InlineData("\"4\": \"bogus\"", "a result is")]
    [InlineData("\"4\": 0", "a result is")]
    [InlineData("\"4\": -3", "a result is")]
    [InlineData("\"4\": 2.5", "a result is")]
    [InlineData("\"4\": null", "a result is")]
    [InlineData("\"4\": [1]", "a result is")]
    [InlineData("\"x\": 3", "does not name a level")]
    [InlineData("\"-1\": 3", "does not name a level")]
    [InlineData("\"04\": 3", "does not name a level")]
    [InlineData("\"99999999999\": 3", "does not name a level")]
    [InlineData("\"12\": 3", "not done yet")]
    [InlineData("\"3\": 9", "has a result already")]
    public void ABrokenEntryIsDroppedWithAWarningAndTheOthersAreKept(string entry, string reason)
    {
        // The current level is 9, so an entry for 12 is too early, and a second entry for 3 loses
        // to the first, leaving its best at 5.
        var (results, warnings) = Read($"{{\"3\": 5, {entry}, \"7\": \"skipped\"}}", 9);

        var warning = Assert.Single(warnings);
        Assert.Contains(reason, warning, StringComparison.Ordinal);
        Assert.Equal(new LevelResult(LevelStanding.Solved, 5), results.Of(3, 9));
        Assert.Equal(new LevelResult(LevelStanding.Solved, null), results.Of(4, 9));
        Assert.Equal(new LevelResult(LevelStanding.Skipped, null), results.Of(7, 9));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[3, 5]")]
    [InlineData("12")]
    public void TextThatIsNoJsonObjectDropsTheResultsWithAWarning(string text)
    {
        var (results, warnings) = Read(text, 9);

        Assert.Single(warnings);
        Assert.All(Standings(results, 9, 9), r => Assert.Equal(new LevelResult(LevelStanding.Solved, null), r));
        Assert.Equal("{}", results.Format());
    }
}
