using Calmora.Board.Rules.Endless;
using Calmora.Game;
using Calmora.Platform;
using Calmora.Shared;
using Calmora.Tests.Board.Controller;

namespace Calmora.Tests.Shared;

public class EndlessResultsTests
{
    private static readonly DateOnly day = new(2027, 1, 3);

    [Fact]
    public void EndlessCountsSolvedAndSolvedInFewest()
    {
        var results = new EndlessResults(null);
        results.EndlessSolvedIn(moves: 3, fewest: 3);
        results.EndlessSolvedIn(moves: 5, fewest: 3);
        results.EndlessSolvedIn(moves: 2, fewest: 3);
        Assert.Equal((3, 2), (results.EndlessSolved, results.EndlessSolvedInFewest));
        Assert.Equal((0, 0), (results.DailySolved, results.DailySolvedInFewest));
    }

    /// <summary>(days after the first solved, moves) in order, then the streak, the solved count and the best of the last day.</summary>
    public static TheoryData<string, (int day, int moves)[], int, int, int> Days => new()
    {
        { "three days running", [(0, 5), (1, 4), (2, 3)], 3, 3, 3 },
        { "a day missed starts again", [(0, 5), (1, 4), (3, 6)], 1, 3, 6 },
        { "the same day twice counts once and keeps the best", [(0, 6), (0, 4), (0, 5)], 1, 1, 4 },
        { "an older day counts but moves nothing", [(5, 6), (2, 3)], 1, 2, 6 },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void TheDailyBoardKeepsTheStreakAndTheDaysBest(string why, (int day, int moves)[] solves, int streak, int solved, int best)
    {
        var results = new EndlessResults(null);
        foreach (var (offset, moves) in solves) results.DailySolvedIn(day.AddDays(offset), moves, fewest: 3);
        var last = day.AddDays(solves.Max(s => s.day));
        Assert.True(streak == results.StreakOn(last), why);
        Assert.Equal(streak, results.StreakOn(last.AddDays(1)));
        Assert.Equal(0, results.StreakOn(last.AddDays(2)));
        Assert.Equal(solved, results.DailySolved);
        Assert.Equal(best, results.BestOn(last));
        Assert.Null(results.BestOn(last.AddDays(1)));
    }

    [Fact]
    public void TheDaysFewestCountsOnceEvenWhenReachedOnASecondTry()
    {
        var results = new EndlessResults(null);
        results.DailySolvedIn(day, 5, 3);
        results.DailySolvedIn(day, 3, 3);
        results.DailySolvedIn(day, 3, 3);
        Assert.Equal((1, 1), (results.DailySolved, results.DailySolvedInFewest));
    }

    [Fact]
    public void ResultsAndTheSeriesSurviveARestartInTheirOwnEntries()
    {
        using var folder = new TempFolder();
        var store = new PreferenceStore(folder.Path);
        store.SetInt(GlobalData.LEVEL, 40);
        var results = new EndlessResults(store);
        results.EndlessSolvedIn(3, 3);
        results.DailySolvedIn(day, 4, 3);
        results.Advance(2);
        var series = results.Series(() => 12345UL);
        Assert.True(store.Flush());

        var reopened = new PreferenceStore(folder.Path);
        var again = new EndlessResults(reopened);
        Assert.Equal((1, 1, 1), (again.EndlessSolved, again.EndlessSolvedInFewest, again.DailySolved));
        Assert.Equal(1, again.StreakOn(day));
        Assert.Equal(4, again.BestOn(day));
        Assert.Equal((0, 1), (again.NextIndex(0), again.NextIndex(2)));
        Assert.Equal(series, again.Series(() => 999UL));
        Assert.Equal(40, reopened.GetInt(GlobalData.LEVEL));
    }

    [Fact]
    public void NonsenseInTheStoreReadsAsNoResults()
    {
        using var folder = new TempFolder();
        var store = new PreferenceStore(folder.Path);
        store.SetInt(EndlessResults.ENDLESS_SOLVED, -5);
        store.SetInt(EndlessResults.DAILY_LAST_DAY, int.MaxValue);
        store.SetInt(EndlessResults.DAILY_STREAK, 9);
        store.SetString(EndlessResults.ENDLESS_SERIES, "not a number");
        var results = new EndlessResults(store);
        Assert.Equal(0, results.EndlessSolved);
        Assert.Null(results.LastDay);
        Assert.Equal(0, results.StreakOn(day));
        Assert.Equal(7UL, results.Series(() => 7UL));
    }

    [Fact]
    public void TheQueueHandsOverOnlyAMadeBoardAndNeverWaitsInTryTake()
    {
        using var gate = new ManualResetEventSlim();
        var queue = new BoardQueue(code =>
        {
            gate.Wait();
            return BoardMaker.Make(code);
        });
        var code = BoardCode.Generated(BoardSizeClass.Small, 1);
        queue.Prepare(code);
        Assert.False(queue.TryTake(code, out var none));
        Assert.Null(none);
        Assert.False(queue.TryTake(BoardCode.Generated(BoardSizeClass.Small, 2), out _));
        gate.Set();
        var taken = queue.Take(code);
        Assert.Equal(code, taken.Code);
        Assert.Null(queue.Wanted);
    }
}
