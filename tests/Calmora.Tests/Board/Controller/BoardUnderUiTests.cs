using System.Numerics;
using Calmora.Platform;
using static Calmora.Tests.Board.Controller.BoardFixtures;

namespace Calmora.Tests.Board.Controller;

/// <summary>
/// A button lying over the board, as the screens' bars and drawer do: a touch that begins on it
/// is the UI's until it ends, so it neither picks a block nor slides a line; a touch beside it
/// still plays the board.
/// </summary>
public sealed class BoardUnderUiTests
{
    private static (BoardScene s, Func<int> clicks) SceneWithButtonOverCell(int cell)
    {
        var s = new BoardScene();
        s.Build(Striped(4, 3));
        var canvas = new SceneObject(s.Scene, "canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiRect>().Stretch();
        var buttonObject = new SceneObject(s.Scene, "button", canvas);
        // A 200 x 200 canvas-unit button centred on the cell's pixel.
        var centre = s.Scene.Canvas!.ScreenToCanvas(s.Pixel(s.CellCentre(cell)));
        var rect = buttonObject.AddComponent(new UiRect { SizeDelta = new Vector2(200f, 200f) });
        rect.AnchoredPosition = centre - new Vector2(480f, 960f);
        buttonObject.AddComponent<Image>();
        var clicks = 0;
        buttonObject.AddComponent<Button>().AddListener(() => clicks++);
        return (s, () => clicks);
    }

    [Fact]
    public void ADragThatBeginsOnTheButtonLeavesTheBoardAsItWas()
    {
        var (s, clicks) = SceneWithButtonOverCell(5);
        using var _ = s;
        var before = s.CellColours();
        s.Press(s.CellCentre(5));
        Assert.Null(s.Board.ActiveBlock);
        s.MoveBy(new Vector2(s.Board.Pitch * 1.2f, 0f), 12);
        s.Release();
        s.Hold(30);
        Assert.Equal(before, s.CellColours());
        Assert.Empty(s.Board.Moves);
        Assert.Equal(0, clicks());
    }

    [Fact]
    public void ATapOnTheButtonClicksItAndOnlyIt()
    {
        var (s, clicks) = SceneWithButtonOverCell(5);
        using var _ = s;
        s.Press(s.CellCentre(5));
        s.Release();
        s.Hold(2);
        Assert.Equal(1, clicks());
        Assert.Null(s.Board.ActiveBlock);
    }

    [Fact]
    public void ADragBesideTheButtonStillSlidesTheLine()
    {
        var (s, _) = SceneWithButtonOverCell(5);
        using var __ = s;
        var before = s.CellColours();
        s.Press(s.CellCentre(9));
        Assert.NotNull(s.Board.ActiveBlock);
        s.MoveBy(new Vector2(s.Board.Pitch, 0f), 12);
        s.Hold(20);
        s.Release();
        s.Hold(30);
        Assert.NotEqual(before, s.CellColours());
        Assert.NotEmpty(s.Board.Moves);
    }
}
