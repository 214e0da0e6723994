using Calmora.Board;
using Calmora.Board.Rules;
using Calmora.Platform;
using Calmora.Shared;
using Calmora.Ui;
using static Calmora.Board.Rules.GridUtils;
using static Calmora.Tests.Board.Controller.BoardFixtures;

namespace Calmora.Tests.Game;

/// <summary>
/// The in-level corner buttons in portrait, landscape and fullscreen windows, played headless as
/// a launch with --size plays them: beside the bar they keep to the portrait column round the
/// board, the undo button over the settings button; with the drawer open every one of them is
/// out of the window and does nothing.
/// </summary>
public sealed class WideWindowTests
{
    private static readonly string[] corners = ["settingsButton", "skipButton", "undo"];

    // A 3 x 2 board that the bottom row slid one cell changes and leaves unsolved.
    private static LevelManagerData List()
    {
        var level = Level([[B, R, B], [R, B, R]], (R, 0, Direction.Left), (R, 2, Direction.Right));
        return new() { levelData = [level, level, level, level, level] };
    }

    /// <summary>Level 3 (the first with a skip button) from the home screen, with a move made so that the undo button shows.</summary>
    private static GameSession PlayingWithAMove(HarnessFixture f, string size)
    {
        var store = new PreferenceStore(f.DataDir);
        store.SetInt(GlobalData.LEVEL, UiConstants.FIRST_SKIPPABLE_LEVEL);
        store.Save();
        store.Flush();
        var s = new GameSession(f, "--size", size);
        s.PlayFromHome();
        s.RunUntil(() => s.Board.IsInteractable, 4f, "the board taking input");
        s.RunFor(BoardTimeline.BLOCKS_PICKABLE - BoardTimeline.INPUT_OPENS + 0.05f);
        s.DragCells(0, 0, 1, 0);
        s.RunFor(0.5f);
        return s;
    }

    /// <summary>A listed button's bounds in window pixels: left, top, right, bottom.</summary>
    private static (float left, float top, float right, float bottom) Listed(GameSession s, string name)
    {
        var b = s.Dump().GetProperty("buttons").EnumerateArray().Single(b => b.GetProperty("name").GetString() == name);
        var x = (float)b.GetProperty("x").GetDouble();
        var y = (float)b.GetProperty("y").GetDouble();
        return (x, y, x + (float)b.GetProperty("w").GetDouble(), y + (float)b.GetProperty("h").GetDouble());
    }

    /// <summary>Whether any of a rectangle lies inside the canvas.</summary>
    private static bool InView(GameSession s, UiRect rect)
    {
        var (min, size) = UiInspection.Bounds(rect);
        var canvas = s.Host.Scene.Canvas!.Size;
        return min.X < canvas.X && min.X + size.X > 0f && min.Y < canvas.Y && min.Y + size.Y > 0f;
    }

    private static void AssertBesideTheBar(GameSession s, string size)
    {
        var width = s.Host.Scene.Screen.Width;
        var height = s.Host.Scene.Screen.Height;
        // The portrait column: at most a 9 : 16 screen's width, in the middle of the window.
        var column = MathF.Min(width, height * 9f / 16f);
        var (left, right) = ((width - column) / 2f, (width + column) / 2f);
        foreach (var name in corners)
        {
            Assert.True(s.Listed(name), $"{size}: '{name}' is not in view beside the bar");
            var b = Listed(s, name);
            Assert.True(b.left >= left - 0.5f && b.right <= right + 0.5f, $"{size}: '{name}' at {b.left}..{b.right} is outside the portrait column {left}..{right}");
        }
        var undo = Listed(s, "undo");
        var settings = Listed(s, "settingsButton");
        Assert.Equal((settings.left + settings.right) / 2f, (undo.left + undo.right) / 2f, 0.5f);
        Assert.True(undo.bottom < settings.top, $"{size}: the undo button does not stand over the settings button");
    }

    private static void AssertOutOfTheWay(GameSession s, string size)
    {
        var panel = s.Play.Ui.Gameplay;
        var rects = new[] { panel.settingsButton, panel.skipButton, panel.undoButton };
        for (var i = 0; i < corners.Length; i++)
        {
            Assert.False(s.Listed(corners[i]), $"{size}: '{corners[i]}' is listed with the drawer open");
            var rect = rects[i];
            Assert.False(rect.SceneObject.ActiveInHierarchy && InView(s, rect), $"{size}: '{corners[i]}' lies in the window with the drawer open");
            var button = rect.SceneObject.GetComponent<UiButton>()!;
            Assert.False(button.Interactable, $"{size}: '{corners[i]}' takes a press with the drawer open");
        }

        // A click that reached the skip button anyway leaves the settings face up.
        panel.skipButton.SceneObject.GetComponent<Button>()!.Click();
        s.RunFor(0.5f);
        Assert.True(panel.settingsPanel.SceneObject.ActiveSelf, $"{size}: the skip button switched the drawer's face");
        Assert.False(panel.skipPanel.SceneObject.ActiveSelf);
        Assert.True(panel.isOptionsOpen);
    }

    [Theory]
    [InlineData("540x1080")]
    [InlineData("1080x1080")]
    [InlineData("1920x1080")]
    [InlineData("2560x1080")]
    public void TheCornerButtonsKeepToTheColumnAndLeaveTheWindowWhileTheDrawerIsOpen(string size)
    {
        using var f = new HarnessFixture(List());
        var s = PlayingWithAMove(f, size);
        AssertBesideTheBar(s, size);

        s.Tap("arrow");
        s.RunFor(0.5f);
        Assert.Equal("paused", s.Screen);
        AssertOutOfTheWay(s, size);

        s.Tap("arrow");
        s.RunFor(0.5f);
        Assert.Equal("playing", s.Screen);
        AssertBesideTheBar(s, size);
    }

    [Fact]
    public void AWindowWidenedWithTheDrawerOpenKeepsTheCornerButtonsOutOfIt()
    {
        using var f = new HarnessFixture(List());
        var s = PlayingWithAMove(f, "540x1080");
        s.Tap("arrow");
        s.RunFor(0.5f);

        s.Host.Scene.Screen.Width = 1920;
        s.Host.Scene.Screen.Height = 1080;
        s.Host.Step();
        AssertOutOfTheWay(s, "widened to 1920x1080");

        s.Tap("arrow");
        s.RunFor(0.5f);
        AssertBesideTheBar(s, "widened to 1920x1080");
    }
}
