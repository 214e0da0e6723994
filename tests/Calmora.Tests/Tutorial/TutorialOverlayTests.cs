using System.Numerics;
using Calmora.Board;
using Calmora.Board.Rules;
using Calmora.Tests.Board.Controller;
using Calmora.Tutorial;
using static Calmora.Board.Rules.GridUtils;
using static Calmora.Tests.Board.Controller.BoardFixtures;
using Overlay = Calmora.Tutorial.Tutorial;

namespace Calmora.Tests.Tutorial;

/// <summary>
/// The overlay's step shapes: the connection's length from the two endpoints and its start
/// shape, the outline's turn for each step, the side table that puts the connection's pivot
/// and mask on the board edge of each endpoint, and stopping every copy of the loop.
/// </summary>
public class TutorialOverlayTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A board of <paramref name="columns"/> x <paramref name="rows"/> of one colour, played as level 0, with every step set to <paramref name="step"/>; the first step is shown.</summary>
    private static BoardScene Showing(int columns, int rows, TutorialStepData step)
    {
        var s = TutorialFixtures.Scene(level: 0, TutorialFixtures.AllSteps(step));
        s.Build(Plain(columns, rows), settle: false);
        s.Host.RunFor(0.6f + Frame);
        Assert.True(s.Board.IsTutorialPlaying);
        return s;
    }

    // Boards, the hint's endpoints and what the connection must be: L cells between the
    // endpoints along the connection, and whether it runs up and down the board.
    public static TheoryData<int, int, int, Direction, int, Direction, int, bool> Connections => new()
    {
        // 3 x 3, Top of cell 6 to Bottom of cell 0: L = 6 / 3 = 2.
        { 3, 3, 6, Direction.Top, 0, Direction.Bottom, 2, true },
        // Row 1 of a 4-column board, Left of cell 4 to Right of cell 7: L = 3.
        { 4, 3, 4, Direction.Left, 7, Direction.Right, 3, false },
        // The shipped steps' shapes: level 1's rows and level 2's column.
        { 3, 4, 6, Direction.Left, 8, Direction.Right, 2, false },
        { 3, 4, 1, Direction.Bottom, 10, Direction.Top, 3, true },
        { 3, 4, 8, Direction.Right, 6, Direction.Left, 2, false },
    };

    [Theory]
    [MemberData(nameof(Connections))]
    public void TheConnectionSpansTheCellsBetweenItsEndpointsAndStartsCollapsedOnItsAxis(int columns, int rows, int from, Direction fromSide, int to, Direction toSide, int cells, bool vertical)
    {
        var step = TutorialFixtures.Step(0, 1, row: true, (from, fromSide), (to, toSide));
        using var s = Showing(columns, rows, step);
        var overlay = s.Overlay();
        var size = s.Board.BlockSize;
        var length = cells * 0.3f + size * (cells + 1);

        Assert.Equal(length, overlay.ConnectionScale, 5);
        Assert.Equal(length, Overlay.ConnectionLength(step, columns, size), 5);
        Assert.Equal(vertical ? new Vector3(1f, 0f, 1f) : new Vector3(0f, 1f, 1f), overlay.connectionHolder.LocalScale);
        Assert.Equal(vertical ? new Vector3(0.16f, length, 1f) : new Vector3(length, 0.16f, 1f), overlay.connectionMask.LocalScale);
        Assert.Same(vertical ? TutorialArt.Shared.VerticalLine : TutorialArt.Shared.HorizontalLine, overlay.connectionLine.Sprite);
        // The markers stand where the level's endpoints would, in colour 0.
        Assert.Equal(new Vector3(s.CellCentre(from) + Endpoint.GetEndpointOffset(fromSide, size), 0f), overlay.endpointStart.SceneObject.LocalPosition);
        Assert.Equal(new Vector3(s.CellCentre(to) + Endpoint.GetEndpointOffset(toSide, size), 0f), overlay.endpointEnd.SceneObject.LocalPosition);
        Assert.Equal(s.Colors.palettes[0].blockColors[0], overlay.endpointStart.Color);
        Assert.Equal(s.Colors.palettes[0].blockColors[0], overlay.endpointEnd.Color);
    }

    [Fact]
    public void ThreeByThreeWithBlocksOfOneAndAHalfHasAConnectionOfFivePointOne()
    {
        using var s = Showing(3, 3, TutorialFixtures.Step(0, 1, row: true, (6, Direction.Top), (0, Direction.Bottom)));
        Assert.Equal(1.5f, s.Board.BlockSize);
        Assert.Equal(5.1f, s.Overlay().ConnectionScale, 5);
        Assert.Equal(new Vector3(0.16f, 5.1f, 1f), s.Overlay().connectionMask.LocalScale);
    }

    [Theory]
    [InlineData(0, 270f, true)]
    [InlineData(1, 180f, true)]
    [InlineData(2, 180f, true)]
    [InlineData(3, 270f, true)]
    [InlineData(4, 45f, false)]
    public void TheOutlineTurnsToFaceTheMoveOfItsStep(int stepIndex, float angle, bool maskShown)
    {
        var step = TutorialFixtures.Step(0, 1, row: true, (3, Direction.Left), (5, Direction.Right));
        using var s = Showing(3, 3, step);
        var overlay = s.Overlay();
        overlay.tutorialStepData.Add(step);
        // A turn of its own, which a step without a known move keeps.
        overlay.outline.SceneObject.LocalAngle = 45f;
        overlay.ShowTutorial(stepIndex, isDelayed: false);
        Assert.Equal(angle, overlay.outline.SceneObject.LocalAngle, 3);
        Assert.Equal(maskShown, overlay.outlineMask.SceneObject.ActiveSelf);
        Assert.Equal(stepIndex, overlay.CurrentTutorialStep);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void TheHintIsDrawnInTheFirstTwoColoursOfTheLevelsPalette(int level)
    {
        var step = TutorialFixtures.Step(0, 1, row: true, (3, Direction.Left), (5, Direction.Right));
        using var s = TutorialFixtures.Scene(level, TutorialFixtures.AllSteps(step));
        s.Build(Plain(3, 3), settle: false);
        s.Host.RunFor(0.6f + Frame);
        var palette = s.Colors.palettes[level];
        Assert.Equal(palette.blockColors[0], s.Overlay().StartColor);
        Assert.Equal(palette.blockColors[1], s.Overlay().EndColor);
        Assert.Equal(palette.blockColors[0], s.Overlay().connectionLine.Color);
        // At the end of the fade-in, the outline in colour 0 and its second layer in colour 1.
        Assert.True(s.Host.RunUntil(() => s.Overlay().OutlineMoveTween is not null, 2f));
        Assert.Equal(palette.blockColors[0], s.Overlay().outline.Color);
        Assert.Equal(palette.blockColors[1], s.Overlay().outlineBg.Color);
    }

    // The side table: where the connection's pivot stands from its endpoint marker (toward the
    // board by 0.6) and where the mask lies from the pivot (half the connection into the board).
    public static TheoryData<Direction, int, Direction, int, Vector2> Sides => new()
    {
        { Direction.Top, 7, Direction.Bottom, 1, new Vector2(0f, -1f) },
        { Direction.Right, 5, Direction.Left, 3, new Vector2(-1f, 0f) },
        { Direction.Bottom, 1, Direction.Top, 7, new Vector2(0f, 1f) },
        { Direction.Left, 3, Direction.Right, 5, new Vector2(1f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void TheLineGrowsFromTheStartEndpointAndRetractsIntoTheEndEndpoint(Direction fromSide, int from, Direction toSide, int to, Vector2 intoBoard)
    {
        using var s = Showing(3, 3, TutorialFixtures.Step(0, 1, row: true, (from, fromSide), (to, toSide)));
        var overlay = s.Overlay();
        var length = overlay.ConnectionScale;
        var vertical = fromSide is Direction.Top or Direction.Bottom;
        float Along(Vector3 v) => vertical ? v.Y : v.X;
        // Into the glide: the pivot on the board edge of the start endpoint, the line growing.
        s.Host.RunFor(0.9f + 0.5f + 0.5f);
        var marker = overlay.endpointStart.SceneObject.LocalPosition;
        Assert.Equal(marker + new Vector3(intoBoard * 0.6f, 0f), overlay.connectionHolder.LocalPosition);
        Assert.Equal(new Vector3(intoBoard * (length / 2f), 0f), overlay.connectionMask.LocalPosition);
        Assert.InRange(Along(overlay.connectionHolder.LocalScale), 0.2f, 0.8f);
        Assert.Equal(1f, vertical ? overlay.connectionHolder.LocalScale.X : overlay.connectionHolder.LocalScale.Y);

        // Into the retract: the pivot on the board edge of the end endpoint, the line shrinking there.
        s.Host.RunFor(0.5f + 0.3f);
        var endMarker = overlay.endpointEnd.SceneObject.LocalPosition;
        Assert.Equal(endMarker - new Vector3(intoBoard * 0.6f, 0f), overlay.connectionHolder.LocalPosition);
        Assert.Equal(new Vector3(-intoBoard * (length / 2f), 0f), overlay.connectionMask.LocalPosition);
        Assert.InRange(Along(overlay.connectionHolder.LocalScale), 0.2f, 0.8f);

        // The mask then reaches from one board edge to the other, along the endpoints' line.
        var pivot = new Vector2(overlay.connectionHolder.LocalPosition.X, overlay.connectionHolder.LocalPosition.Y);
        var farEnd = pivot - intoBoard * length;
        var startEdge = s.CellCentre(from) + Endpoint.GetEndpointOffset(fromSide, s.Board.BlockSize) + intoBoard * 0.6f;
        Assert.Equal(startEdge.X, farEnd.X, 4);
        Assert.Equal(startEdge.Y, farEnd.Y, 4);
    }

    [Fact]
    public void StoppingEndsEveryCopyOfTheLoopAndNoneStartsAgain()
    {
        var step = TutorialFixtures.Step(0, 1, row: true, (3, Direction.Left), (5, Direction.Right));
        using var s = Showing(3, 3, step);
        var overlay = s.Overlay();
        s.Host.RunFor(1f);
        // A second show while the loop runs starts a second copy.
        overlay.ShowTutorial(0, isDelayed: false);
        s.Host.RunFor(0.7f);
        overlay.StopTutorial();
        Assert.False(overlay.IsTutorialPlaying);
        s.Host.RunFor(0.3f + Frame);
        for (var i = 0; i < 4 * 60; i++)
        {
            s.Host.Step();
            Assert.Equal(0f, overlay.outline.Color.a);
            Assert.Equal(Vector3.Zero, overlay.endpointStart.SceneObject.LocalScale);
        }
    }

    [Fact]
    public void AStopDuringTheFirstWaitStillStartsTheLoopAfterIt()
    {
        var step = TutorialFixtures.Step(0, 1, row: true, (3, Direction.Left), (5, Direction.Right));
        using var s = Showing(3, 3, step);
        var overlay = s.Overlay();
        overlay.StopTutorial();
        s.Host.RunFor(0.9f + 0.25f);
        Assert.False(overlay.IsTutorialPlaying);
        Assert.InRange(overlay.outline.Color.a, 0.3f, 0.7f);
    }
}
