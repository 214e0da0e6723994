using System.Numerics;
using Calmora.Board;
using Calmora.Board.Rules;
using Calmora.Platform;
using Calmora.Shared;
using Calmora.Ui;
using static Calmora.Board.Rules.GridUtils;
using static Calmora.Tests.Board.Controller.BoardFixtures;

namespace Calmora.Tests.Game;

/// <summary>
/// The level-complete panel's texts over the solved board, played headless as a launch with
/// --size plays it: on every board size the levels ship (and the largest generated board), the
/// cue and the result lines keep clear of the board's endpoints, the lowest first of all.
/// </summary>
public sealed class LevelCompleteLayoutTests
{
    // A checkered board with endpoints under its bottom corners and on its left and right sides at
    // the bottom row, the places the drawn board reaches lowest.
    private static LevelData Board(int columns, int rows)
    {
        var grid = Enumerable.Range(0, rows).Select(r => Enumerable.Range(0, columns).Select(c => (r + c + rows) % 2).ToArray()).ToArray();
        var level = Level(grid, (R, 0, Direction.Bottom), (R, 0, Direction.Left), (B, columns - 1, Direction.Bottom), (B, columns - 1, Direction.Right));
        level.fewest = 0;
        return level;
    }

    /// <summary>A rectangle in window pixels: left, top, right, bottom.</summary>
    private readonly record struct PixelRect(float Left, float Top, float Right, float Bottom)
    {
        public bool Intersects(PixelRect o) => Left < o.Right && o.Left < Right && Top < o.Bottom && o.Top < Bottom;

        public override string ToString() => $"({Left:0.#}, {Top:0.#})..({Right:0.#}, {Bottom:0.#})";
    }

    private static PixelRect OfText(GameSession s, Calmora.Platform.Text text)
    {
        var (min, size) = UiInspection.Bounds(text.SceneObject.GetComponent<UiRect>()!);
        var canvas = s.Host.Scene.Canvas!;
        var topLeft = canvas.CanvasToScreen(new Vector2(min.X, min.Y + size.Y));
        var bottomRight = canvas.CanvasToScreen(new Vector2(min.X + size.X, min.Y));
        return new PixelRect(topLeft.X, topLeft.Y, bottomRight.X, bottomRight.Y);
    }

    /// <summary>An endpoint's drawing, outline and all (half the diagonal of its outline turned by 45° round its centre).</summary>
    private static PixelRect OfEndpoint(GameSession s, Endpoint e)
    {
        var camera = s.Host.Scene.MainCamera!;
        var reach = BoardArt.ENDPOINT_OUTLINE_SIZE * e.SceneObject.LocalScale.X * MathF.Sqrt(2f) / 2f;
        var centre = e.SceneObject.WorldPosition;
        var topLeft = camera.WorldToScreenPoint(centre + new Vector3(-reach, reach, 0f));
        var bottomRight = camera.WorldToScreenPoint(centre + new Vector3(reach, -reach, 0f));
        return new PixelRect(topLeft.X, topLeft.Y, bottomRight.X, bottomRight.Y);
    }

    public static TheoryData<string, int, int> Cases()
    {
        // Every board size of the shipped level list, and the largest generated board.
        var sizes = LevelFile.ReadLevelList(new DataAssets(DataAssets.FindRoot()).PathOf("LevelManagerData")).levelData.Select(l => (l.gridSize.x, l.gridSize.y)).Append((6, 8)).Distinct().OrderBy(z => z);
        var data = new TheoryData<string, int, int>();
        foreach (var screen in new[] { "540x1080", "1920x1080" })
        {
            foreach (var (x, y) in sizes) data.Add(screen, x, y);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheCueAndTheResultLinesKeepClearOfTheBoardsEndpoints(string screen, int columns, int rows)
    {
        var level = Board(columns, rows);
        using var f = new HarnessFixture(new LevelManagerData { levelData = [level, level, level, level, level] });
        // Level 3, past the first levels' tutorials, from the home screen.
        var store = new PreferenceStore(f.DataDir);
        store.SetInt(GlobalData.LEVEL, UiConstants.FIRST_SKIPPABLE_LEVEL);
        store.Save();
        store.Flush();
        var s = new GameSession(f, "--size", screen);
        s.PlayFromHome();
        GameFlowTests.WaitForBlocks(s);
        s.Game.LevelComplete();
        s.RunFor(UiConstants.SCREENSHOT_DELAY + UiConstants.SHORT_ANIM_TIME + UiConstants.CONTINUE_DELAY + UiConstants.CONTINUE_CUE_FADE + 0.1f);
        Assert.Equal("levelComplete", s.Screen);
        Assert.Equal("Tap to continue", s.Text("continueCue"));
        Assert.NotNull(s.Text("fewestLabel"));

        var panel = s.Play.Ui.Gameover;
        var texts = new[] { panel.continueCue, panel.movesText, panel.fewestLabel };
        foreach (var e in s.Board.Endpoints)
        {
            var endpoint = OfEndpoint(s, e);
            foreach (var text in texts)
            {
                var rect = OfText(s, text);
                Assert.False(rect.Intersects(endpoint), $"{screen}, {columns}x{rows}: '{text.SceneObject.Name}' at {rect} touches an endpoint at {endpoint}");
            }
        }
    }
}
