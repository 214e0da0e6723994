using System.Numerics;
using System.Text.Json;
using Calmora.Board;
using Calmora.Desktop;
using Calmora.Desktop.Session;
using Calmora.Game;
using Calmora.Platform;
using Calmora.Shared;

namespace Calmora.Tests.Game;

/// <summary>
/// The play mode run headless in the test, on the 60 fps clock, as the command line builds it.
/// It is driven as a replay drives it: taps go into the scene's input at the centre of a button
/// as the dump lists it (window pixels from the top-left), one frame down, one frame up.
/// </summary>
internal sealed class GameSession
{
    // On a 540 x 1080 window: 56.25 pixels per world unit, the world origin at (270, 540); the
    // fixture levels are three columns wide, so cells are 1.8 world units apart.
    public const float PixelsPerUnit = 56.25f;
    public const float Pitch = 1.8f;
    public const float PitchPixels = Pitch * PixelsPerUnit;

    public GameSession(HarnessFixture f, params string[] args)
        : this(f, null, args)
    {
    }

    /// <param name="links">Opens the game's links in place of the system's opener.</param>
    public GameSession(HarnessFixture f, Calmora.Platform.ILinkOpener? links, params string[] args)
    {
        Assert.True(GameOptions.TryParse(["--headless", "--data-dir", f.DataDir, .. args], out var options, out var error), error);
        Host = new HeadlessHost(null, options.ScreenWidth, options.ScreenHeight, options.Dpi);
        Runner = SessionRunner.Load(options, f.AssetsRoot);
        Play = (PlayScene)Runner.Kind;
        if (links is not null) Play.LinkOpener = links;
        Runner.Build(Host.Scene);
    }

    public HeadlessHost Host { get; }

    public SessionRunner Runner { get; }

    public PlayScene Play { get; }

    public GameController Game => Play.Game;

    public GridController Board => Game.gridController;

    public float Time => Host.Time;

    public RunTimeData Store => RunTimeData.Of(Host.Scene);

    /// <summary>The state as --dump prints it.</summary>
    public JsonElement Dump() => JsonDocument.Parse(Runner.Dump()).RootElement.Clone();

    public string Screen => Dump().GetProperty("screen").GetString()!;

    /// <summary>The names of the buttons the dump lists now.</summary>
    public List<string> ButtonNames() => Dump().GetProperty("buttons").EnumerateArray().Select(b => b.GetProperty("name").GetString()!).ToList();

    public bool Listed(string name) => ButtonNames().Contains(name);

    public string? Text(string name) =>
        Dump().GetProperty("texts").EnumerateArray().Where(t => t.GetProperty("name").GetString() == name).Select(t => t.GetProperty("text").GetString()).FirstOrDefault();

    /// <summary>The centre of a listed button in window pixels; a button that is not listed fails the test.</summary>
    public Vector2 Centre(string name)
    {
        foreach (var b in Dump().GetProperty("buttons").EnumerateArray())
        {
            if (b.GetProperty("name").GetString() != name) continue;
            return new Vector2(
                (float)(b.GetProperty("x").GetDouble() + b.GetProperty("w").GetDouble() / 2),
                (float)(b.GetProperty("y").GetDouble() + b.GetProperty("h").GetDouble() / 2));
        }
        throw new Xunit.Sdk.XunitException($"'{name}' is not listed at {Time:0.000} s on {Screen}: {string.Join(", ", ButtonNames())}");
    }

    /// <summary>Taps the centre of a listed button: down in one frame, up in the next.</summary>
    public void Tap(string name)
    {
        var at = Centre(name);
        TapAt(at.X, at.Y);
    }

    public void TapAt(float x, float y)
    {
        Host.Down(x, y);
        Host.Step();
        Host.Up(x, y);
        Host.Step();
    }

    /// <summary>A slow drag (no flick) from a pixel by a pixel offset: 12 frames of moves, a rest, the release.</summary>
    public void Drag(float x, float y, float dx, float dy) => Host.SlowDrag(x, y, dx, dy, moves: 12, rest: 24);

    /// <summary>The window pixel of the block at a cell (column from the left, row from the bottom), in any window size; at rest, the cell's centre.</summary>
    public Vector2 CellPixel(int column, int row) =>
        Host.Scene.MainCamera!.WorldToScreenPoint(Board.AllBlocks[row * Board.GridSize.x + column].SceneObject.WorldPosition);

    /// <summary>A slow drag of the block at a cell by whole cells (right and up positive), in any window size.</summary>
    public void DragCells(int column, int row, int columns, int rows)
    {
        var from = CellPixel(column, row);
        var pitch = (CellPixel(1, 0) - CellPixel(0, 0)).Length();
        Drag(from.X, from.Y, columns * pitch, -rows * pitch);
    }

    /// <summary>Runs frames until the clock reads at least <paramref name="time"/>.</summary>
    public void RunTo(float time)
    {
        while (Host.Time < time - 1e-4f) Host.Step();
    }

    public void RunFor(float seconds) => RunTo(Host.Time + seconds);

    /// <summary>Runs until the condition holds; fails after <paramref name="maxSeconds"/>.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds, string what)
    {
        Assert.True(Host.RunUntil(condition, maxSeconds), $"{what} did not happen within {maxSeconds} s (at {Time:0.000} s the screen is {Screen}, state {Game.State})");
    }

    /// <summary>Waits for the home screen to take taps, then taps Play and waits for the level's bar to be up.</summary>
    public void PlayFromHome()
    {
        RunUntil(() => Screen == "home" && Play.Ui.MainMenu.isInteractable, 3f, "the home screen");
        Tap("play");
        WaitForBar();
    }

    /// <summary>Waits until the in-level panel's bar is up and its arrow takes taps.</summary>
    public void WaitForBar() => RunUntil(() => Play.Ui.Gameplay.SceneObject.ActiveInHierarchy && Play.Ui.Gameplay.isInteractable, 4f, "the in-level bar");
}
