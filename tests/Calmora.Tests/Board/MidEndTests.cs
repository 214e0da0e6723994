using Calmora.Board.Rules;
using static Calmora.Board.Rules.GridUtils;

namespace Calmora.Tests.Board;

/// <summary>The mid-end keeps a level's state and its move history together: every change to one is a change to the other.</summary>
public class MidEndTests
{
    // 3 x 2, every cell its own colour, so every slide shows in the colours.
    private static LevelData Level(int? fewest = null) => new()
    {
        gridSize = new GridSize(3, 2),
        gridEndPointsData = [new GridEndPointData(0, [new EndpointData(0, Direction.Left), new EndpointData(2, Direction.Right)])],
        blocksData = Enumerable.Range(0, 6).Select(c => new BlocksData(c, BlockType.Default)).ToList(),
        fewest = fewest,
    };

    private static int[] Colors(MidEnd midEnd) => midEnd.State.ColorIds.ToArray();

    /// <summary>A drag of one line by a move's cells, shift by shift.</summary>
    private static bool Drag(MidEnd midEnd, string move)
    {
        var m = BoardMove.Parse(move);
        for (var i = 0; i < Math.Abs(m.Shift); i++) midEnd.Shift(m with { Shift = Math.Sign(m.Shift) });
        return midEnd.EndDrag();
    }

    [Fact]
    public void UndoAndRedoChangeTheStateWithTheHistory()
    {
        var midEnd = new MidEnd();
        midEnd.Start(Level(fewest: 2));
        var start = Colors(midEnd);
        Assert.True(Drag(midEnd, "row 0 right 2"));
        var afterDrag = Colors(midEnd);
        Assert.Equal([1, 2, 0, 3, 4, 5], afterDrag);

        Assert.True(midEnd.TryUndo(out var back));
        Assert.Equal(BoardMove.Parse("row 0 left 2"), back);
        Assert.Equal(start, Colors(midEnd));
        Assert.Equal((0, 1), (midEnd.UndoDepth, midEnd.RedoDepth));

        Assert.True(midEnd.TryRedo(out var again));
        Assert.Equal(BoardMove.Parse("row 0 right 2"), again);
        Assert.Equal(afterDrag, Colors(midEnd));
        Assert.Equal((1, 0), (midEnd.UndoDepth, midEnd.RedoDepth));
        Assert.False(midEnd.TryRedo(out _));

        // A new move after an undo forgets what could be redone.
        Assert.True(midEnd.TryUndo(out _));
        Assert.True(Drag(midEnd, "column 1 up 1"));
        Assert.Equal((1, 0), (midEnd.UndoDepth, midEnd.RedoDepth));
        Assert.Equal(2, midEnd.Fewest);
    }

    [Fact]
    public void ARestoredHistoryIsAppliedToTheStartingBoard()
    {
        var played = new MidEnd();
        played.Start(Level());
        Drag(played, "row 1 left 1");
        Drag(played, "column 2 down 1");

        var restored = new MidEnd();
        restored.Start(Level());
        restored.Restore(played.UndoMoves.ToList());
        Assert.Equal(Colors(played), Colors(restored));
        Assert.Equal(played.UndoMoves, restored.UndoMoves);
        Assert.Equal(0, restored.RedoDepth);
        // The model saw the same one-cell steps a drag makes.
        Assert.Equal(played.Model.Moves, restored.Model.Moves);
    }

    [Fact]
    public void ABrokenLevelLeavesTheLevelInPlayAsItWas()
    {
        var midEnd = new MidEnd();
        var level = Level();
        midEnd.Start(level);
        Drag(midEnd, "row 0 right 1");
        var colors = Colors(midEnd);
        var broken = Level();
        broken.blocksData.RemoveAt(0);
        Assert.Throws<ArgumentException>(() => midEnd.Start(broken));
        Assert.Same(level, midEnd.Level);
        Assert.Equal(colors, Colors(midEnd));
        Assert.Equal(1, midEnd.MoveCount);
    }

    [Fact]
    public void ARestartTakesTheStateBackToTheStartAndItsUndoBringsItBackSlideBySlide()
    {
        var midEnd = new MidEnd();
        midEnd.Start(Level());
        var start = Colors(midEnd);
        Drag(midEnd, "row 0 right 1");
        Drag(midEnd, "column 2 down 1");
        var played = Colors(midEnd);
        // Each slide is handed over once the state has taken it: the board shows it on that state.
        var shown = new List<(BoardMove slide, int[] colors)>();
        void Show(BoardMove slide) => shown.Add((slide, Colors(midEnd)));

        Assert.True(midEnd.TryRestart(Show));
        Assert.Equal(start, Colors(midEnd));
        Assert.Equal(["column 2 up 1", "row 0 left 1"], shown.Select(s => s.slide.ToString()));
        Assert.Equal(start, shown[^1].colors);
        Assert.NotEqual(start, shown[0].colors);
        Assert.Equal((0, 1, 1, 0), (midEnd.MoveCount, midEnd.UndoDepth, midEnd.RestartDepth, midEnd.RedoDepth));
        Assert.False(midEnd.TryRestart(Show));
        // No move is left before the restart: an undo takes the restart back, not a move.
        Assert.False(midEnd.TryUndo(out _));

        shown.Clear();
        Assert.True(midEnd.TryUndoRestart(Show));
        Assert.Equal(played, Colors(midEnd));
        Assert.Equal(["row 0 right 1", "column 2 down 1"], shown.Select(s => s.slide.ToString()));
        Assert.Equal((2, 2, 0), (midEnd.MoveCount, midEnd.UndoDepth, midEnd.RestartDepth));
        Assert.False(midEnd.TryUndoRestart(Show));
    }
}
