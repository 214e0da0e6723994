/*
 * Checks that boards made from codes are correct, varied and repeatable. Codes come from the
 * endless series, by size, series seed and position, or from a calendar date through DailyBoard,
 * and BoardMaker turns them into levels. The solver then proves the stated fewest drags again, and
 * level fingerprints show whether two boards are alike. The last test pins the random generator
 * itself.
 */
using Calmora.Board.Rules;
using Calmora.Board.Rules.Design;
using Calmora.Board.Rules.Endless;

namespace Calmora.Tests.Board.Endless;

public class EndlessBoardTests
{
    /// <summary>
    /// 200 consecutive endless boards of each size: each within its size class, not solved at the
    /// start, its stated fewest drags confirmed by an independent proof, its solution replaying to
    /// a solved board, and no two of the 600 alike.
    /// </summary>
    [Fact]
    public void ConsecutiveEndlessBoardsAreProvenAndAllDifferent()
    {
        // Shared by all three sizes, so a board may not repeat across sizes either.
        var seen = new HashSet<string>();
        foreach (var size in new[] { BoardSizeClass.Small, BoardSizeClass.Medium, BoardSizeClass.Large })
        {
            var rule = BoardMaker.RuleOf(size);
            // Boards are made on several threads, but AsOrdered keeps them in series order, so a
            // repeat is reported against the later code.
            var boards = Enumerable.Range(0, 200).AsParallel().AsOrdered()
                .Select(n => BoardMaker.Make(EndlessSeries.CodeAt(size, 0xC0FFEE, n))).ToList();
            foreach (var board in boards)
            {
                var level = board.Level;
                Assert.InRange(level.gridSize.x, rule.MinColumns, rule.MaxColumns);
                Assert.InRange(level.gridSize.y, rule.MinRows, rule.MaxRows);
                Assert.InRange(level.gridEndPointsData.Count, rule.MinColors, rule.MaxColors);
                Assert.Empty(LevelRules.CheckData(level, board.Code.ToString(), null));
                // Solves the level from scratch, without using the board's own solution or count.
                // The boards are already spread over threads above, and this check runs one at a
                // time.
                var proof = DragSolver.Solve(level, new DragSolverOptions { Parallel = false });
                Assert.True(proof.Proven, board.Code.ToString());
                Assert.Equal(board.Fewest, proof.DragCount);
                Assert.InRange(board.Fewest, rule.LeastFewest, rule.MaxDrags);
                Assert.True(DragSolver.Replays(level, board.Solution));
                // Add returns false when the fingerprint is already in the set, which is how a
                // repeat shows.
                Assert.True(seen.Add(LevelFile.Fingerprint(level)), $"{board.Code} repeats an earlier board");
            }
        }
        Assert.Equal(600, seen.Count);
    }

    [Fact]
    public void TheSameCodeMakesTheSameBoardEachTime()
    {
        var code = EndlessSeries.CodeAt(BoardSizeClass.Large, 99, 3);
        // The second board goes through the code's text, so this also covers a code that is shared
        // and typed in again.
        Assert.Equal(LevelFile.Fingerprint(BoardMaker.Make(code).Level), LevelFile.Fingerprint(BoardMaker.Make(BoardCode.Parse(code.ToString())).Level));
    }

    /// <summary>The day's board for a table of dates, made from the date alone: the same in every run and build.</summary>
    [Theory]
    [InlineData("2027-01-03", "M1-53AW-Y4NE", 4, "D2CFE63F00654175")]
    [InlineData("2027-01-04", "M1-S51Y-B4SC", 3, "5BDF3841C18BA7BD")]
    [InlineData("2026-02-28", "M1-1MCK-YG0G", 3, "86C533032ED9EA00")]
    [InlineData("2028-02-29", "M1-8ENG-QW0H", 3, "B656AE175B3C118C")]
    [InlineData("2030-12-31", "M1-A8JA-3355", 3, "0115F1E46ABB8BBA")]
    public void TheBoardOfADayIsFixedByTheDate(string date, string code, int fewest, string print)
    {
        // The invariant culture keeps the reading of the date independent of the machine's
        // settings.
        var board = DailyBoard.Of(DateOnly.Parse(date, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(code, board.Code.ToString());
        Assert.Equal(BoardSizeClass.Medium, board.Code.Size);
        Assert.Equal(fewest, board.Fewest);
        Assert.Equal(print, BoardCodeTests.Print(board.Level));
    }

    [Fact]
    public void EveryDayOfAYearHasItsOwnBoard()
    {
        var start = new DateOnly(2027, 1, 1);
        // Order does not matter for counting distinct boards. 2027 has 365 days, so the 366th date
        // is 1 January 2028 and the same day of the next year is compared too.
        var prints = Enumerable.Range(0, 366).AsParallel().Select(d => LevelFile.Fingerprint(DailyBoard.Of(start.AddDays(d)).Level)).ToList();
        Assert.Equal(prints.Count, prints.Distinct().Count());
    }

    [Fact]
    public void TheDayIsTheUtcDate()
    {
        // 01:30 on 4 January at five hours ahead of UTC is 20:30 UTC on 3 January.
        Assert.Equal(new DateOnly(2027, 1, 3), DailyBoard.DayOf(new DateTimeOffset(2027, 1, 4, 1, 30, 0, TimeSpan.FromHours(5))));
    }

    [Fact]
    public void BoardRandomKeepsItsSequence()
    {
        var random = new BoardRandom(1);
        // Pins the first number for seed 1: boards follow from their seeds, so a changed sequence
        // would change them.
        Assert.Equal(0x910A2DEC89025CC1UL, random.NextUInt64());
        // The upper bound is exclusive, so 3 is the only possible result.
        Assert.InRange(new BoardRandom(2).Next(3, 4), 3, 3);
        var counts = new int[3];
        var r = new BoardRandom(3);
        for (var i = 0; i < 3000; i++) counts[r.Next(3)]++;
        // 3000 draws over three values average 1000 each. The seed is fixed, so the counts are the
        // same in each run and the margin cannot fail by chance.
        Assert.All(counts, c => Assert.InRange(c, 900, 1100));
    }
}
