/*
 * Plays random and scripted drags on a headless board and checks that the blocks on screen agree
 * with the rules state behind them. BoardScene turns each drag into pointer frames, the board
 * shifts its blocks and records the moves, and the tests then compare blocks, state and move list.
 * A fresh BoardModel fed with the same moves gives an independent second result.
 */
using System.Numerics;
using Calmora.Board.Rules;
using static Calmora.Board.Rules.GridUtils;
using static Calmora.Tests.Board.Controller.BoardFixtures;

namespace Calmora.Tests.Board.Controller;

public class BoardModelOnTheBoardTests
{
    // 4 columns of 1.5 with gaps of 0.3.
    private const float P = 1.8f;

    /// <summary>A 4 x 3 board of three colours with an endpoint pair of each colour on opposite sides.</summary>
    private static LevelData RandomLevel(Random random)
    {
        var rows = Enumerable.Range(0, 3).Select(_ => Enumerable.Range(0, 4).Select(_ => random.Next(3)).ToArray()).ToArray();
        return Level(rows, (R, 0, Direction.Left), (R, 11, Direction.Right), (B, 4, Direction.Left), (B, 7, Direction.Right), (G, 1, Direction.Bottom), (G, 10, Direction.Top));
    }

    [Fact]
    public void RandomDragsLeaveEveryBlockOnTheCellTheStateGivesItAndTheMovesReplayToTheSameBoard()
    {
        // The fixed seed gives the same levels and drags on each run, so a failure named by its
        // label can be reproduced.
        var random = new Random(77);
        var dragged = 0;
        for (var round = 0; round < 6; round++)
        {
            using var s = new BoardScene();
            var level = RandomLevel(random);
            s.Build(level);
            // A copy is needed because AllBlocks is reordered as lines shift; index i here stays
            // the block that began on cell i.
            var byStartCell = s.Board.AllBlocks.ToArray();
            for (var drag = 0; drag < 12 && s.Board.IsInteractable; drag++)
            {
                var cell = random.Next(12);
                var along = random.Next(2) == 0 ? new Vector2(1f, 0f) : new Vector2(0f, 1f);
                // From -3 to 3 whole cells, up to 0.3 of a cell off: 2 cells and a NextSingle of
                // 0.75 give 2.15 * 1.8 = 3.87.
                var travel = (random.Next(-3, 4) + (random.NextSingle() - 0.5f) * 0.6f) * P;
                s.Press(s.CellCentre(cell));
                s.MoveBy(along * travel, random.Next(6, 30));
                s.Hold(random.Next(0, 3));
                s.Release();
                s.Host.RunFor(0.6f);
                dragged++;

                var label = $"round {round}, drag {drag}: after {string.Join("; ", s.Board.Moves)}";
                var state = s.Board.State;
                for (var c = 0; c < 12; c++)
                {
                    Assert.True(byStartCell[state.StartCellAt(c)] == s.Board.AllBlocks[c], label);
                    Assert.True(s.Board.AllBlocks[c].Id == c, label);
                    Assert.True(s.Board.AllBlocks[c].ColorId == state.ColorAt(c), label);
                }
                Assert.All(s.Board.Moves, m => Assert.Equal(1, Math.Abs(m.Shift)));

                // The record of moves is the whole story: replayed on the level, it gives the same
                // board and the same evaluation.
                var replay = new BoardModel(level);
                foreach (var move in s.Board.Moves) replay.Apply(move);
                Assert.True(replay.State.ColorIds.SequenceEqual(state.ColorIds), label);
                Assert.True(replay.State.StartCells.SequenceEqual(state.StartCells), label);
                Assert.True(replay.Evaluate() == s.Board.LastEvaluationComplete, label);
                Assert.True(replay.Solver.EndPointsWithPath.ToArray().SequenceEqual(s.Board.EndPointsWithPath), label);
            }
        }
        // At most 6 * 12 = 72 drags are made and a round stops early once the board is not
        // interactable, so this keeps the test from passing on hardly any drags.
        Assert.True(dragged > 40, $"only {dragged} drags");
    }

    [Fact]
    public void EachCellShiftOfADragIsOneMoveAndANewLevelStartsWithNone()
    {
        using var s = new BoardScene();
        s.Build(Striped(4, 3));
        s.Press(s.CellCentre(4));
        // Shifts come at 0.5 and 1.5 cells, so 2.2 cells give two; resting before the release
        // keeps a flick from adding a third.
        s.MoveBy(new Vector2(2.2f * P, 0f), 40);
        s.Hold(5);
        s.Release();
        s.Host.RunFor(0.5f);
        s.Press(s.CellCentre(9));
        s.MoveBy(new Vector2(0f, -1.2f * P), 20);
        s.Hold(5);
        s.Release();

        Assert.Equal([BoardMove.Row(1, 1), BoardMove.Row(1, 1), BoardMove.Column(1, -1)], s.Board.Moves);

        s.Board.HideLevelGameplay();
        s.Host.RunFor(0.5f);
        s.Build(Striped(3, 3));
        Assert.Empty(s.Board.Moves);
        Assert.Equal(Enumerable.Range(0, 9), s.Board.State.StartCells.ToArray());
    }
}
