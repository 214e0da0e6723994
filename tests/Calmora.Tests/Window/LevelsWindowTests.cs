using System.Globalization;
using System.Text.Json;

namespace Calmora.Tests.Window;

/// <summary>
/// The levels page in the real window, driven with xdotool: the home screen's levels button
/// opens it, the mouse wheel and a drag scroll it, and the keys' focus opens a tile's level.
/// </summary>
[Collection("Serial")]
[Trait("Category", "Window")]
public sealed class LevelsWindowTests(WindowManagerFixture x) : IClassFixture<WindowManagerFixture>
{
    private static int TileY(JsonElement dump, int level) =>
        (int)dump.GetProperty("levelTiles").EnumerateArray().Single(t => t.GetProperty("level").GetInt32() == level).GetProperty("y").GetDouble();

    private static int[] Levels(JsonElement dump) => dump.GetProperty("levelTiles").EnumerateArray().Select(t => t.GetProperty("level").GetInt32()).ToArray();

    [WindowManagerFact]
    public void TheWheelAndADragScrollThePageAndTheKeysOpenATilesLevel()
    {
        using var run = new GameRun(x, new Dictionary<string, int> { ["level"] = 100 }, [3f, 5f, 7.5f, 10f, 13f], record: false);
        var (home, _) = run.WaitForDump(0);
        Assert.Equal("home", home.GetProperty("screen").GetString());
        run.Click(home, "levels");

        var (page, _) = run.WaitForDump(1);
        Assert.Equal("levels", page.GetProperty("screen").GetString());
        Assert.Contains(100, Levels(page));
        var watched = Levels(page)[Levels(page).Length / 2];
        var before = TileY(page, watched);

        // Three notches up: the grid scrolls back towards the first levels, the tiles move down.
        var centreX = (GameRun.Width / 2).ToString(CultureInfo.InvariantCulture);
        var centreY = (GameRun.Height / 2).ToString(CultureInfo.InvariantCulture);
        x.Xdotool("mousemove", "--window", run.Window, centreX, centreY);
        x.Xdotool("click", "--repeat", "3", "--delay", "80", "4");
        var (wheeled, _) = run.WaitForDump(2);
        Assert.Equal("levels", wheeled.GetProperty("screen").GetString());
        var afterWheel = TileY(wheeled, watched);
        Assert.True(afterWheel > before + 100, $"the wheel moved level {watched}'s tile from y {before} to {afterWheel}");

        // A drag upward on the grid scrolls it on, the tiles moving up; it opens no level.
        x.Xdotool("mousedown", "1");
        for (var i = 1; i <= 10; i++)
        {
            x.Xdotool("mousemove", "--window", run.Window, centreX, (GameRun.Height / 2 - 16 * i).ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(30);
        }
        Thread.Sleep(200);
        x.Xdotool("mouseup", "1");
        var (dragged, _) = run.WaitForDump(3);
        Assert.Equal("levels", dragged.GetProperty("screen").GetString());
        Assert.True(TileY(dragged, watched) < afterWheel - 80, $"the drag moved level {watched}'s tile from y {afterWheel} to {TileY(dragged, watched)}");

        // Tab gives the first tile in view the focus; Enter plays its level again.
        var first = dragged.GetProperty("levelTiles").EnumerateArray()
            .OrderBy(t => t.GetProperty("y").GetDouble()).ThenBy(t => t.GetProperty("x").GetDouble()).First();
        x.Xdotool("key", "Tab");
        Thread.Sleep(300);
        x.Xdotool("key", "Return");
        var (playing, _) = run.WaitForDump(4);
        Assert.Equal("playing", playing.GetProperty("screen").GetString());
        Assert.True(playing.GetProperty("replaying").GetBoolean());
        var number = playing.GetProperty("texts").EnumerateArray().First(t => t.GetProperty("name").GetString() == "levelNumber").GetProperty("text").GetString();
        Assert.Equal((first.GetProperty("level").GetInt32() + 1).ToString(CultureInfo.InvariantCulture), number);
        Assert.Equal(100, playing.GetProperty("storedLevel").GetInt32());
        run.Close(TimeSpan.FromSeconds(30));
    }
}
