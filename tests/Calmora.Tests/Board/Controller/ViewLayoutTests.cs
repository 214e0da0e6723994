using System.Numerics;
using Calmora.Board;
using Calmora.Board.Rules;
using static Calmora.Board.Rules.GridUtils;
using static Calmora.Tests.Board.Controller.BoardFixtures;

namespace Calmora.Tests.Board.Controller;

/// <summary>A window that changes shape between two levels: the second is laid out for the view it is shown in.</summary>
public class ViewLayoutTests
{
    // A board of the given width whose end columns carry an endpoint on their outer side.
    private static LevelData Wide(int columns) =>
        Level(Enumerable.Repeat(Enumerable.Range(0, columns).Select(c => c % 2).ToArray(), 3).ToArray(),
            (R, 0, Direction.Left), (R, columns - 1, Direction.Right));

    /// <summary>How far an endpoint's drawing reaches from its centre: half the diagonal of its outline turned by 45°.</summary>
    private static float EndpointReach(Endpoint e) => BoardArt.ENDPOINT_OUTLINE_SIZE * e.SceneObject.LocalScale.X * MathF.Sqrt(2f) / 2f;

    // Window sizes in pixels before and after the resize, the board's columns, and the block
    // size of the level built after the resize. The camera's half-height stays 9.6.
    [Theory]
    [InlineData(540, 1080, 432, 1080, 4, 1.07f)] // narrower: 4 columns no longer fit at 1.5
    [InlineData(540, 1080, 1080, 2340, 5, 1.0324f)] // a tall phone: 8.862 wide
    [InlineData(432, 1080, 540, 1080, 4, 1.5f)] // wider again: back to the largest size
    [InlineData(540, 1080, 1920, 1080, 9, 1.5f)] // landscape: even 9 columns fit at 1.5
    public void ALevelBuiltAfterAResizeFitsTheNewWidth(int width, int height, int newWidth, int newHeight, int columns, float blockSize)
    {
        using var s = new BoardScene(width: width, height: height);
        s.Build(Wide(columns));
        var before = s.Board.BlockSize;
        var positionsBefore = s.Board.GridPositions.ToArray();

        // The window host reports the new size to the screen, which the camera's aspect follows.
        s.Scene.Screen.Width = newWidth;
        s.Scene.Screen.Height = newHeight;
        s.Host.RunFor(0.5f);
        // The level on screen keeps the layout it was built with.
        Assert.Equal(before, s.Board.BlockSize);
        Assert.Equal(positionsBefore, s.Board.GridPositions);

        s.Board.HideLevelGameplay();
        s.Host.RunFor(0.5f);
        s.Build(Wide(columns));

        var view = s.Cam.cam.ViewSize;
        Assert.Equal(2f * 9.6f * newWidth / newHeight, view.X, 3);
        Assert.Equal(view, s.Progress.WorldDimensions);
        Assert.Equal(new Vector2(1920f * newWidth / newHeight, 1920f), s.Progress.ScreenDimensions);
        Assert.Equal(blockSize, s.Board.BlockSize, 3);
        Assert.Equal(blockSize, s.BlockAt(0).blockSprite.Size.X, 3);
        Assert.Equal(blockSize + GridController.margin, s.CellCentre(1).X - s.CellCentre(0).X, 3);
        // Every endpoint, drawing and all, rests inside the visible width.
        Assert.All(s.Board.Endpoints, e => Assert.InRange(MathF.Abs(e.SceneObject.LocalPosition.X) + EndpointReach(e), 0f, view.X / 2f));
        Assert.All(s.Board.AllBlocks, b => Assert.InRange(MathF.Abs(b.SceneObject.LocalPosition.X) + blockSize / 2f, 0f, view.X / 2f - SIDE_ALLOWANCE / 2f + 1e-3f));
    }
}
