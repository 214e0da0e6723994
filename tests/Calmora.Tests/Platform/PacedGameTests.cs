using System.Globalization;
using Calmora.Desktop;
using Calmora.Desktop.Session;
using Calmora.Platform;
using Calmora.Tests.Board.Controller;
using Calmora.Tests.Ui;

namespace Calmora.Tests.Platform;

/// <summary>
/// The game's own screens and levels paced as the window paces them, on the fixed clock: no
/// frame the window leaves undrawn may differ from the picture it shows, so every change the
/// game makes (slides, fades, toggles, texts, drags, the level's build and completion, a resize)
/// reaches the screen in its frame; and each screen, once settled, draws nothing and rests.
/// </summary>
[Collection("Serial")]
public sealed class PacedGameTests
{
    private static void AssertSettles(PacedRun run, string where, float seconds = 1f)
    {
        run.ResetCounts();
        run.RunFor(seconds);
        var frames = (int)Math.Round(seconds * 60);
        Assert.True(run.Drawn == 0, $"{where}: {run.Drawn} frames drawn in {seconds} s of rest");
        Assert.True(run.Rests == frames, $"{where}: the host could rest after {run.Rests} of {frames} frames");
    }

    [Fact]
    public void TheScreensShowEveryChangeInItsFrameAndDrawNothingOnceSettled()
    {
        var f = new UiFixture();
        var run = new PacedRun(f.Host);
        f.Hub.ShowMainMenu();
        run.RunFor(2.5f);
        AssertSettles(run, "home");
        f.Tap("tab2");
        run.RunFor(1f);
        f.Tap("tab1");
        run.RunFor(1f);
        AssertSettles(run, "home, first tab again");

        f.Hub.ShowGameplayPanel();
        run.RunFor(2f);
        AssertSettles(run, "level");
        f.Tap("arrow");
        run.RunFor(0.5f);
        foreach (var toggle in new[] { "music", "effects", "vibrations" })
        {
            f.Tap(toggle);
            run.RunFor(0.5f);
        }
        AssertSettles(run, "settings face");

        f.Scene.Screen.Width = 720;
        f.Scene.Screen.Height = 1280;
        run.Step();
        Assert.Equal(1, run.Drawn);
        run.RunFor(1f);

        f.Hub.ShowConsent();
        run.RunFor(1.5f);
        f.Tap("accept");
        run.RunFor(1.5f);
        AssertSettles(run, "after the consent dialog");

        Assert.True(run.Missed.Count == 0, string.Join('\n', run.Missed.Take(5)));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(12)]
    [InlineData(24)]
    public void ALevelPlayedThroughIsShownFrameByFrameAndRestsWhileWaitingForAMove(int level)
    {
        using var folder = new TempFolder();
        var replay = Path.Combine(folder.Path, "replay.jsonl");
        var number = level.ToString(CultureInfo.InvariantCulture);
        var solved = Program.Run(["levels", "solve", number, "--replay", replay], new StringWriter(), new StringWriter(), runWindow: null);
        Assert.Equal(0, solved);
        Assert.True(GameOptions.TryParse(["--level", number, "--headless", "--replay", replay, "--data-dir", folder.Path], out var options, out var error), error);
        var session = SessionRunner.Load(options);
        var host = new HeadlessHost(null, options.ScreenWidth, options.ScreenHeight, options.Dpi);
        host.Schedule(session.Data.Replay);
        var run = new PacedRun(host);
        session.Build(host.Scene);

        // The level is built in 1.5 s and waits for the replay's first touch.
        var firstTouch = session.Data.Replay[0].t;
        run.RunFor(1.6f);
        AssertSettles(run, $"level {level} before its first move", firstTouch - 1.7f);
        run.RunFor(session.HeadlessSeconds - firstTouch + 3f);

        Assert.True(run.Missed.Count == 0, string.Join('\n', run.Missed.Take(5)));
        Assert.Equal(DrawnPicture.Of(host.Scene), run.Shown);
        AssertSettles(run, $"level {level} solved");
    }
}
