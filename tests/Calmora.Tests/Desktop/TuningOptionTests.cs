/*
 * Checks the tuning panel from the outside and from within. Most tests run the program headless,
 * parse the JSON dump it prints last and read the panel's sliders, texts and speeds from it. The
 * replay test needs two runs: the first tells where the sliders lie, the second plays touches
 * aimed at those places. The last test builds the session in its own process instead, since it has
 * to move a block and measure it between single frames.
 */
using System.Numerics;
using System.Text.Json;
using Calmora.Board.Rules;
using Calmora.Desktop;
using Calmora.Desktop.Session;
using Calmora.Platform;
using Calmora.Shared;
using Calmora.Tests.Game;
using static Calmora.Board.Rules.GridUtils;
using static Calmora.Tests.Board.Controller.BoardFixtures;

namespace Calmora.Tests.Desktop;

/// <summary>
/// --tuning opens the tuning panel over the game or the level harness: the dump shows its sliders
/// and texts, a replayed touch on a slider sets its speed, and the board reads the new speed in
/// the very next frame.
/// </summary>
public sealed class TuningOptionTests : IDisposable
{
    private static LevelData ThreeByTwo() => Level([[B, R, B], [R, B, R]], (R, 0, Direction.Left), (R, 2, Direction.Right));

    private readonly HarnessFixture f = new(new LevelManagerData { levelData = [ThreeByTwo(), ThreeByTwo()] });

    public void Dispose() => f.Dispose();

    /// <summary>The last dump printed.</summary>
    private JsonElement RunAndDump(params string[] args)
    {
        // The common options come first and the test's own after them. The program's error output
        // becomes the message if the exit code is not 0.
        var (code, stdout, stderr) = f.Run(["--headless", "--dump", "--data-dir", f.DataDir, .. args]);
        Assert.True(code == 0, stderr);
        var line = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        // The clone does not depend on the parsed document, so it stays valid after this method
        // returns.
        return JsonDocument.Parse(line).RootElement.Clone();
    }

    /// <summary>
    /// The slider's rectangle in screen units, with y growing downwards, as the replay's touches
    /// use it. Single throws if the name is missing or appears twice.
    /// </summary>
    private static (float x, float y, float w, float h) Track(JsonElement tuning, string name)
    {
        var slider = tuning.GetProperty("sliders").EnumerateArray().Single(s => s.GetProperty("name").GetString() == name);
        return ((float)slider.GetProperty("x").GetDouble(), (float)slider.GetProperty("y").GetDouble(), (float)slider.GetProperty("w").GetDouble(), (float)slider.GetProperty("h").GetDouble());
    }

    /// <summary>
    /// The handle's place along the track from 0 to 1, not the speed it stands for.
    /// </summary>
    private static double Value(JsonElement tuning, string name) =>
        tuning.GetProperty("sliders").EnumerateArray().Single(s => s.GetProperty("name").GetString() == name).GetProperty("value").GetDouble();

    private static string Text(JsonElement tuning, string name) =>
        tuning.GetProperty("texts").EnumerateArray().Single(s => s.GetProperty("name").GetString() == name).GetProperty("text").GetString()!;

    /// <summary>
    /// No arguments runs the game itself, and --level runs the level harness; the panel has to
    /// behave alike in both.
    /// </summary>
    public static TheoryData<string[]> Modes => new()
    {
        { [] },
        { ["--level", "1"] },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void ThePanelOpensOnTheDefaultsAndTheDumpShowsIt(string[] mode)
    {
        var tuning = RunAndDump([.. mode, "--tuning", "--seconds", "2"]).GetProperty("tuning");

        // The places follow from the speeds: the block track ends at 30, so 20 lies at 20 / 30 =
        // 0.6667, and the threshold track ends at 3, so 0.05 lies at 0.05 / 3 = 0.0167.
        Assert.Equal(0.6667, Value(tuning, "BlockSpeedSlider"), 4);
        Assert.Equal(0.0167, Value(tuning, "ThresholdSpeedSlider"), 4);
        Assert.Equal("Block Speed - 20", Text(tuning, "BlockSpeedText"));
        Assert.Equal("Threshold Speed - 0.05", Text(tuning, "ThresholdSpeedText"));
        Assert.Equal(20, tuning.GetProperty("blocksLerpSpeed").GetDouble());
        Assert.Equal(0.05, tuning.GetProperty("thresholdDragSpeed").GetDouble(), 6);
        // The track lies on the screen, the block speed's above the threshold's.
        var block = Track(tuning, "BlockSpeedSlider");
        var threshold = Track(tuning, "ThresholdSpeedSlider");
        Assert.True(block.x >= 0 && block.x + block.w <= GameOptions.DEFAULT_WIDTH && block.w > 100 && block.h > 10, $"{block}");
        Assert.True(block.y + block.h < threshold.y, $"{block} is not above {threshold}");
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void WithoutTheOptionThereIsNoPanelAndNoTuningInTheDump(string[] mode)
    {
        var dump = RunAndDump([.. mode, "--seconds", "2"]);
        Assert.False(dump.TryGetProperty("tuning", out _));
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void ReplayedTouchesOnTheSlidersSetTheSpeeds(string[] mode)
    {
        // This run only serves to learn where the tracks are; the replay below relies on the next
        // run laying them out the same way.
        var tuning = RunAndDump([.. mode, "--tuning", "--seconds", "1"]).GetProperty("tuning");
        var block = Track(tuning, "BlockSpeedSlider");
        var threshold = Track(tuning, "ThresholdSpeedSlider");
        // The block slider's middle, and a drag of the threshold slider past its right end.
        var replay = f.WriteReplay([
            (2.0f, "down", block.x + block.w / 2, block.y + block.h / 2),
            (2.1f, "up", block.x + block.w / 2, block.y + block.h / 2),
            (2.3f, "down", threshold.x + threshold.w / 4, threshold.y + threshold.h / 2),
            (2.4f, "move", threshold.x + threshold.w + 30, threshold.y + threshold.h / 2),
            (2.5f, "up", threshold.x + threshold.w + 30, threshold.y + threshold.h / 2),
        ]);

        tuning = RunAndDump([.. mode, "--tuning", "--replay", replay]).GetProperty("tuning");

        Assert.Equal(0.5, Value(tuning, "BlockSpeedSlider"), 2);
        // The press lands at a quarter of the track, so a value of 1 shows that the drag was
        // followed beyond the end and held to the range.
        Assert.Equal(1, Value(tuning, "ThresholdSpeedSlider"));
        Assert.Equal("Threshold Speed - 3.00", Text(tuning, "ThresholdSpeedText"));
        Assert.Equal(3, tuning.GetProperty("thresholdDragSpeed").GetDouble());
        var speed = tuning.GetProperty("blocksLerpSpeed").GetDouble();
        // Half of 30 is 15, with some room because the touch need not hit the exact middle.
        Assert.Equal(15, speed, 0.2);
        // Built from the dumped speed rather than from 15, so text and speed must agree to two
        // decimals.
        Assert.Equal($"Block Speed - {speed:0.00}", Text(tuning, "BlockSpeedText"));
    }

    [Fact]
    public void ABlockGlidesAtTheNewSpeedInTheFrameAfterTheSliderMoves()
    {
        Assert.True(GameOptions.TryParse(["--headless", "--level", "1", "--tuning"], out var options, out var error), error);
        var host = new HeadlessHost(null, options.ScreenWidth, options.ScreenHeight, options.Dpi);
        var runner = SessionRunner.Load(options, f.AssetsRoot);
        runner.Build(host.Scene);
        host.RunFor(2f);
        var block = ((Calmora.Game.TestingController)runner.Kind.Controller!).gridController.AllBlocks[0];
        // Taken after two seconds of running as the block's resting place; the measurements below
        // push it off this point and put it back.
        var cell = block.SceneObject.LocalPosition;

        // The part of the way a block pushed one unit off its cell covers in one frame.
        float Glide()
        {
            block.SceneObject.LocalPosition = cell + Vector3.UnitX;
            host.Step();
            // The distance left is subtracted from the one unit pushed: at speed 20 a frame of
            // 1/60 s covers 20 / 60 = 0.333, leaving 0.667.
            var covered = 1f - (block.SceneObject.LocalPosition.X - cell.X);
            // Put back on its cell so that the next measurement starts from the same place.
            block.SceneObject.LocalPosition = cell;
            return covered;
        }

        Assert.Equal(20f / 60f, Glide(), 3);
        // Corners 0 and 3 span the track's length and corners 0 and 1 its thickness, so the point
        // below lies three quarters along and halfway across.
        var track = runner.TuningPanel!.blockSpeed.SceneObject.GetComponent<UiRect>()!.CanvasCorners();
        // Three quarters of the track: 22.5.
        var at = host.Scene.Canvas!.CanvasToScreen(Vector2.Lerp(track[0], track[3], 0.75f) + (track[1] - track[0]) / 2f);
        host.Down(at.X, at.Y);
        host.Step();
        Assert.Equal(22.5f, GlobalData.Tuning(host.Scene).BLOCKS_LERP_SPEED, 0.2f);
        // Glide steps just one frame, so the new speed must already count in it, about 22.5 / 60 =
        // 0.375. The actual speed is used because the touch may be slightly off.
        Assert.Equal(GlobalData.Tuning(host.Scene).BLOCKS_LERP_SPEED / 60f, Glide(), 3);
        host.Up(at.X, at.Y);
    }
}
