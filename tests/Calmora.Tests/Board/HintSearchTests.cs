using System.Diagnostics;
using Calmora.Board.Rules;
using Calmora.Board.Rules.Design;
using Calmora.Platform;
using Xunit.Abstractions;
using static Calmora.Board.Rules.GridUtils;
using static Calmora.Tests.Board.Controller.BoardFixtures;

namespace Calmora.Tests.Board;

public class HintSearchTests
{
    // The search without the frame thread's time limit: every answer is proven.
    private static readonly DragSolverOptions unhurried = new() { TimeLimit = TimeSpan.FromMinutes(10), MaxNodes = 2_000_000_000 };

    public static TheoryData<string, LevelData, string> Boards => new()
    {
        // A red column of three between endpoints top and bottom, its middle block one cell to the right.
        { "one cell right", Level([[B, R, B], [B, B, R], [B, R, B]], (R, 1, Direction.Bottom), (R, 7, Direction.Top)), "row 1 left 1" },
        // Two cells to the right on a row of five: the short way is two to the left.
        { "the short way round", Level([[B, B, R, B, B], [B, B, B, B, R], [B, B, R, B, B]], (R, 2, Direction.Bottom), (R, 12, Direction.Top)), "row 1 left 2" },
        // Three to the right on a row of four is one to the left.
        { "three right written as one left", Level([[B, R, B, B], [B, B, R, B], [B, R, B, B]], (R, 1, Direction.Bottom), (R, 9, Direction.Top)), "row 1 left 1" },
        { "a column", Level([[B, B, B], [R, B, R], [B, R, B]], (R, 3, Direction.Left), (R, 5, Direction.Right)), "column 1 up 1" },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void TheHintIsTheFirstMoveOfAShortestSolutionTheShortWayRound(string what, LevelData level, string expected)
    {
        var hint = HintSearch.Find(level, unhurried);
        Assert.True(hint.Found, what);
        Assert.True(hint.Proven, what);
        Assert.Equal(expected, hint.Move.ToString());
        Assert.Equal(1, hint.Moves);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(15, 7)]
    [InlineData(16, 8)]
    public void AHintSearchesOnAtMostHalfTheCores(int cores, int threads) => Assert.Equal(threads, HintSearch.ThreadsFor(cores));

    [Fact]
    public void ASearchThatEndsCallsItsDoneActionSoThatAWaitingHostWakes()
    {
        var search = new HintSearch(TimeSpan.FromSeconds(1), 1);
        using var ended = new ManualResetEventSlim();
        search.Start(Level([[B, R, B], [B, B, R], [B, R, B]], (R, 1, Direction.Bottom), (R, 7, Direction.Top)), ended.Set);
        Assert.True(ended.Wait(TimeSpan.FromSeconds(30)));
        Assert.True(search.TryTake(out var result));
        Assert.True(result.Found);
    }

    [Fact]
    public void ABoardWithoutASolutionOrTooLargeToSearchGivesNoHint()
    {
        // One red block for endpoints three cells apart.
        var none = Level([[B, B, B], [B, R, B], [B, B, B]], (R, 0, Direction.Left), (R, 2, Direction.Right));
        Assert.False(HintSearch.Find(none, unhurried).Found);

        var search = new HintSearch(TimeSpan.FromSeconds(1), 1);
        search.Start(Plain(9, 9));
        Assert.True(search.Wait(TimeSpan.FromSeconds(30)));
        Assert.True(search.TryTake(out var result));
        Assert.False(result.Found);
        Assert.False(search.IsPending);
    }

    [Fact]
    public void ASnapshotIsTheBoardAsItStandsWithTheLevelsEndpointsAndSharesNothing()
    {
        var level = Level([[B, R, B], [B, B, R], [B, R, B]], (R, 1, Direction.Bottom), (R, 7, Direction.Top));
        var state = new BoardState(level);
        state.Apply(BoardMove.Parse("row 1 left 1"));
        var snapshot = HintSearch.Snapshot(level, state);
        Assert.Equal(state.ColorIds.ToArray(), snapshot.CellColors());
        Assert.Equal(LevelFile.Fingerprint(level).Split('\n')[1], LevelFile.Fingerprint(snapshot).Split('\n')[1]);
        Assert.NotSame(level.gridEndPointsData, snapshot.gridEndPointsData);
        // Solved as it stands: there is nothing to hint.
        Assert.False(HintSearch.Find(snapshot, unhurried).Found);
    }

    [Fact]
    public void ASearchSetAsideIsNeverTakenAndANewOneAnswersForTheBoardItWasGiven()
    {
        var level = Level([[B, R, B], [B, B, R], [B, R, B]], (R, 1, Direction.Bottom), (R, 7, Direction.Top));
        var search = new HintSearch(TimeSpan.FromSeconds(5), 2);
        Assert.False(search.TryTake(out _));
        search.Start(level);
        search.Cancel();
        Assert.False(search.IsPending);
        Assert.False(search.TryTake(out _));

        var column = Level([[B, B, B], [R, B, R], [B, R, B]], (R, 3, Direction.Left), (R, 5, Direction.Right));
        search.Start(level);
        search.Start(column);
        Assert.True(search.Wait(TimeSpan.FromSeconds(30)));
        Assert.True(search.TryTake(out var result));
        Assert.Equal("column 1 up 1", result.Move.ToString());
        Assert.False(search.TryTake(out _));
    }
}

/// <summary>The hint over the shipped levels: searches on every processor, apart from the tests that keep time.</summary>
[Collection("Serial")]
public class ShippedLevelHintTests(ITestOutputHelper output)
{
    private static readonly DragSolverOptions unhurried = new() { TimeLimit = TimeSpan.FromMinutes(10), MaxNodes = 2_000_000_000 };

    /// <summary>
    /// The promise of the hint: followed from the start, one hint after another, it solves every
    /// shipped level in exactly its fewest moves. Each answer must be a proven shortest one, so
    /// the searches run without the frame's time limit, the levels side by side.
    /// </summary>
    [Fact]
    public void FollowingTheHintFromTheStartSolvesEveryShippedLevelInExactlyItsFewestMoves()
    {
        var levels = LevelFile.ReadLevelList(Path.Combine(DataAssets.FindRoot(), "data", "LevelManagerData.json")).levelData;
        var clock = Stopwatch.StartNew();
        var failures = new string?[levels.Count];
        Parallel.For(0, levels.Count, i =>
        {
            var level = levels[i];
            var model = new BoardModel(level);
            var followed = new List<string>();
            while (!model.Evaluate(ConnectionDetail.None))
            {
                if (followed.Count > level.fewest)
                {
                    failures[i] = $"level {i}: not solved after {followed.Count} hints ({string.Join("; ", followed)}), fewest {level.fewest}";
                    return;
                }
                var hint = HintSearch.Find(HintSearch.Snapshot(level, model.State), unhurried);
                if (!hint.Found || !hint.Proven)
                {
                    failures[i] = $"level {i}: no proven hint after {string.Join("; ", followed)}";
                    return;
                }
                model.Apply(hint.Move);
                followed.Add(hint.Move.ToString());
            }
            if (followed.Count != level.fewest) failures[i] = $"level {i}: solved in {followed.Count} hints ({string.Join("; ", followed)}), fewest {level.fewest}";
        });
        output.WriteLine($"{levels.Count} levels followed hint by hint in {clock.Elapsed.TotalSeconds:0.0} s");
        var failed = failures.OfType<string>().ToList();
        Assert.True(failed.Count == 0, string.Join("\n", failed));
        Assert.True(levels.Count >= 150);
    }
}
