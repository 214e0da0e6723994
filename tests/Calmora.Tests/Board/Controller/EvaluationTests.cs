/*
 * Checks what an evaluation of the board finds and what is then drawn for it. A test builds a
 * level in a BoardScene; Build runs on past the first evaluation unless settle is false, and
 * pressing and releasing a block brings another. Connections are read from the Board at once, but
 * masks and outlines only after the host has run the frames they need to appear. Cells count from
 * the bottom left, while Level lists the top row first.
 */
using System.Numerics;
using Calmora.Board;
using Calmora.Platform;
using static Calmora.Board.Rules.GridUtils;
using static Calmora.Tests.Board.Controller.BoardFixtures;

namespace Calmora.Tests.Board.Controller;

public class EvaluationTests
{
    /// <summary>
    /// An inactive mask gives a null sprite, so one left over on a hidden mask does not count as
    /// drawn. The angle comes back either way and means nothing then.
    /// </summary>
    private static (Sprite? sprite, float angle) Shape(BoardScene s, int cell)
    {
        var block = s.BlockAt(cell);
        var mask = block.blockMask;
        return (mask.SceneObject.ActiveSelf ? mask.Sprite : null, mask.SceneObject.LocalAngle);
    }

    [Fact]
    public void WorkedExampleLightsTheRedPairThenSolvesAfterTheColumnMoveAndDrawsTheLoop()
    {
        using var s = new BoardScene();
        s.Build(WorkedExample());
        // These are cell numbers, not indexes into Endpoints: the solved board lists 6 and 8 with
        // only four endpoints.
        Assert.Equal([0, 2], s.Board.EndPointsWithPath);
        Assert.False(s.Board.LastEvaluationComplete);
        // An evaluation that does not solve the level still records the connection it found.
        Assert.Equal([[0, 1, 2]], s.Board.ConnectionData.connections.Select(c => c.path.ToArray()));
        s.Host.RunFor(0.4f);
        Assert.Equal([1f, 1f, 0f, 0f], s.Board.Endpoints.Select(e => e.OutlineAlpha));

        // Picking a block hides the outlines until the next evaluation.
        var centre = s.CellCentre(4);
        s.Press(centre);
        // At a pitch of 1.8, a drag of 1.2 is past half a cell, so the release settles column 1
        // one cell up: the blue of cell 4 goes to 7 and the red of 7 wraps round to 1.
        s.MoveBy(new Vector2(0f, 1.2f), 6);
        s.Host.RunFor(0.4f);
        Assert.All(s.Board.Endpoints, e => Assert.Equal(0f, e.OutlineAlpha));
        s.Release();

        Assert.Equal([R, R, R, B, R, R, B, B, B], s.CellColours());
        Assert.Equal([0, 2, 6, 8], s.Board.EndPointsWithPath);
        Assert.Single(s.Completed);
        Assert.False(s.Board.IsInteractable);
        s.Host.RunFor(0.5f);

        var art = BoardArt.Shared;
        // Red joins cells 0 and 2 directly through 1 and also round through 4 and 5, so 1 and 2
        // branch three ways and 4 and 5 are corners. Cell 3 is blue beside blue cell 6 but on no
        // path, so it stays undrawn.
        Assert.Equal((art.TwoWayOppositeMask, 0f), Shape(s, 0));
        Assert.Equal((art.ThreeWayMask, 0f), Shape(s, 1));
        Assert.Equal((art.ThreeWayMask, 0f), Shape(s, 2));
        Assert.Null(Shape(s, 3).sprite);
        Assert.Equal((art.TwoWayMask, 270f), Shape(s, 4));
        Assert.Equal((art.TwoWayMask, 180f), Shape(s, 5));
        foreach (var cell in new[] { 6, 7, 8 }) Assert.Equal((art.TwoWayOppositeMask, 0f), Shape(s, cell));
        Assert.Equal(Vector3.One.X, s.BlockAt(3).SceneObject.LocalScale.X);

        // Every endpoint has completed: twice its size, upright.
        Assert.All(s.Board.Endpoints, e =>
        {
            Assert.Equal(0.75f, e.SceneObject.LocalScale.X, 4);
            Assert.Equal(0f, e.SceneObject.LocalAngle % 360f, 2);
            Assert.True(e.innerMask.SceneObject.ActiveSelf);
            Assert.False(e.outerMask.SceneObject.ActiveSelf);
        });

        // Input is over: a touch picks nothing.
        s.Press(s.CellCentre(4));
        Assert.Null(s.Board.ActiveBlock);
    }

    /// <summary>
    /// Cells 0 and 3 join through cell 1 and through cell 2. Both routes are drawn, yet one
    /// connection with a single three-cell path is recorded.
    /// </summary>
    [Fact]
    public void ARedSquareBetweenTwoCornersDrawsBothPaths()
    {
        using var s = new BoardScene();
        s.Build(Level([[R, R], [R, R]], (R, 0, Direction.Left), (R, 3, Direction.Right)));
        Assert.Single(s.Completed);
        s.Host.RunFor(0.5f);
        var art = BoardArt.Shared;
        Assert.Equal((art.ThreeWayMask, 0f), Shape(s, 0));   // Left, Top, Right: Bottom missing
        Assert.Equal((art.ThreeWayMask, 180f), Shape(s, 3)); // Bottom, Left, Right: Top missing
        Assert.Equal((art.TwoWayMask, 90f), Shape(s, 1));    // Left and Top
        Assert.Equal((art.TwoWayMask, 270f), Shape(s, 2));   // Right and Bottom
        var connection = Assert.Single(s.Board.ConnectionData.connections);
        Assert.Equal(3, connection.path.Count);
    }

    /// <summary>
    /// With both ends on one cell the path is just that cell, and the endpoints' sides alone choose
    /// the corner: Left and Bottom give 180 degrees, Bottom and Right 270.
    /// </summary>
    [Fact]
    public void TwoEndpointsOnOneCornerCellJoinThroughThatBlock()
    {
        using var s = new BoardScene();
        s.Build(Level([[B, R], [R, B]], (R, 0, Direction.Left), (R, 0, Direction.Bottom), (B, 1, Direction.Bottom), (B, 1, Direction.Right)));
        Assert.Single(s.Completed);
        s.Host.RunFor(0.5f);
        Assert.Equal((BoardArt.Shared.TwoWayMask, 180f), Shape(s, 0));
        Assert.Equal((BoardArt.Shared.TwoWayMask, 270f), Shape(s, 1));
        var connection = s.Board.ConnectionData.connections[0];
        Assert.Equal([0], connection.path);
        Assert.Same(s.Board.Endpoints[0], connection.startEndPoint);
    }

    /// <summary>
    /// The evaluation does run, as the count shows, but having no unjoined endpoint is not enough
    /// to complete a level.
    /// </summary>
    [Fact]
    public void ALevelWithoutEndpointsIsNeverComplete()
    {
        using var s = new BoardScene();
        s.Build(Plain(3, 3));
        Assert.Equal(1, s.Board.EvaluationCount);
        Assert.False(s.Board.LastEvaluationComplete);
        Assert.Empty(s.Completed);
        Assert.True(s.Board.IsInteractable);
    }

    [Fact]
    public void WhileATutorialStepRunsAnUnsolvedEvaluationShowsNoOutlines()
    {
        using var s = new BoardScene();
        s.Build(WorkedExample());
        s.Host.RunFor(0.4f);
        s.Press(s.CellCentre(3));
        s.Release();
        s.Board.SetTutorialStep(0, s.BlockAt(3), onlyRow: true, onlyColumn: false);
        s.Host.RunFor(0.4f);
        // The press hides the outlines and the release evaluates an unchanged board that still
        // joins cells 0 and 2, so only the running step keeps them hidden.
        s.Press(s.CellCentre(3));
        s.Release();
        s.Host.RunFor(0.4f);
        Assert.Equal([0, 2], s.Board.EndPointsWithPath);
        Assert.All(s.Board.Endpoints, e => Assert.Equal(0f, e.OutlineAlpha));
    }

    [Fact]
    public void AConnectionKeepsItsOwnCopyOfThePath()
    {
        using var s = new BoardScene();
        s.Build(WorkedExample(), settle: false);
        var path = new List<int> { 0, 1, 2 };
        var connection = new Connection(s.Board.Endpoints[0], s.Board.Endpoints[1], path);
        path.Add(5);
        Assert.Equal([0, 1, 2], connection.path);
    }
}
