using System.Diagnostics;
using System.Text.Json;
using Calmora.Board.Rules;
using Calmora.Board.Rules.Design;
using Calmora.Desktop;
using Calmora.Desktop.Session;
using Calmora.Platform;
using Calmora.Shared;

namespace Calmora.Bench;

/// <summary>
/// The levels page of the whole game on the headless host, with a list of 1,000 generated levels
/// and a player at level 600 (bests, skipped levels and fewest marks among the tiles): the
/// frame that builds the page the first time and the next time (target under 5 ms; also the
/// first time in the process, while its code is compiled), then the
/// bytes a frame while the grid scrolls by the wheel, by a drag held on it and by the glide
/// after a let-go drag, once every row has been in view (target 0).
/// </summary>
internal static class LevelsPageBench
{
    private const int LEVELS = 1000;
    private const int PLAYER_LEVEL = 600;

    public static void Run() => TemporaryFolder.Use("levels", Measure);

    private static void Measure(string folder)
    {
        var assets = WriteAssets(folder);
        var saves = Path.Combine(folder, "saves");
        WriteProgress(saves);
        if (!GameOptions.TryParse(["--headless", "--data-dir", saves], out var options, out var error)) throw new InvalidOperationException(error);
        // A first game opens the page with the code still to compile; a second, in a scene of its
        // own, builds its pool with the code compiled, as a published (ahead-of-time) build does.
        var (coldHost, coldRunner) = Start(options, assets);
        var compiling = OpenPage(coldHost, coldRunner);
        var (host, runner) = Start(options, assets);
        var play = (PlayScene)runner.Kind;
        var page = play.Ui.Controller.levelsPanel;

        var first = OpenPage(host, runner);
        host.RunFor(1f);
        var tilesMade = page.TilesMade;
        page.HomeClick();
        host.RunFor(1.5f);
        var second = OpenPage(host, runner);
        host.RunFor(1f);
        Console.WriteLine($"levels page of {LEVELS} levels, built in the frame of the tap: {first.TotalMilliseconds:0.00} ms the first time ({tilesMade} tiles made), {second.TotalMilliseconds:0.00} ms the next (target under 5 ms each); {compiling.TotalMilliseconds:0.00} ms the first time in the process, compiling the page's code");

        // Every row into view once, down and back up: each number's text and the pool are made.
        Wheel(host, page, -1f);
        Wheel(host, page, 1f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var frames = Wheel(host, page, -1f) + Wheel(host, page, 1f);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"wheel scrolling the whole grid down and up: {(double)bytes / frames:0.##} bytes per frame over {frames} frames (target 0), {page.TilesMade} tiles made");

        // A drag held on the grid, up and down over a few rows.
        var canvas = host.Scene.Canvas!;
        var centre = canvas.CanvasToScreen(new System.Numerics.Vector2(canvas.Size.X / 2f, canvas.Size.Y / 2f));
        host.Down(centre.X, centre.Y);
        host.Step();
        void DragFrames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                host.Move(centre.X, centre.Y + 300f * MathF.Sin(i * 0.05f));
                host.Step();
            }
        }
        DragFrames(600);
        const int dragFrames = 3000;
        var slowest = TimeSpan.Zero;
        var watch = new Stopwatch();
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < dragFrames; i++)
        {
            host.Move(centre.X, centre.Y + 300f * MathF.Sin((600 + i) * 0.05f));
            watch.Restart();
            host.Step();
            watch.Stop();
            if (watch.Elapsed > slowest) slowest = watch.Elapsed;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        host.Up(centre.X, centre.Y);
        host.Step();
        Console.WriteLine($"dragging the grid: {(double)bytes / dragFrames:0.##} bytes per frame over {dragFrames} frames (target 0), slowest frame {slowest.TotalMilliseconds:0.00} ms");

        // Flicks, each gliding on until it stops.
        var glideFrames = 0;
        bytes = 0;
        for (var flick = 0; flick < 20; flick++)
        {
            var direction = flick % 2 == 0 ? -1f : 1f;
            host.Down(centre.X, centre.Y);
            host.Step();
            for (var i = 1; i <= 5; i++)
            {
                host.Move(centre.X, centre.Y + direction * 30f * i);
                host.Step();
            }
            host.Up(centre.X, centre.Y + direction * 150f);
            host.Step();
            before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 120; i++) host.Step();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            glideFrames += 120;
        }
        Console.WriteLine($"gliding after flicks: {(double)bytes / glideFrames:0.##} bytes per frame over {glideFrames} frames (target 0)");
    }

    /// <summary>A game on the saved progress, run to its home screen.</summary>
    private static (HeadlessHost host, SessionRunner runner) Start(GameOptions options, string assets)
    {
        var host = new HeadlessHost(null, options.ScreenWidth, options.ScreenHeight, options.Dpi);
        var runner = SessionRunner.Load(options, assets);
        runner.Build(host.Scene);
        host.RunFor(2.5f);
        return (host, runner);
    }

    /// <summary>Scrolls a notch a frame in one direction until the grid's end; the frames it took.</summary>
    private static int Wheel(HeadlessHost host, Calmora.Ui.LevelsPanel page, float notch)
    {
        var frames = 0;
        while (frames < 100_000)
        {
            var end = notch < 0f ? page.Scroll >= page.MaxScroll : page.Scroll <= 0f;
            if (end && frames > 0) break;
            host.Scene.Input.PushWheel(notch);
            host.Step();
            frames++;
        }
        return frames;
    }

    /// <summary>Taps the home screen's levels button (once the home screen takes taps) and times the frame of the tap's release, in which the page is built.</summary>
    private static TimeSpan OpenPage(HeadlessHost host, SessionRunner runner)
    {
        var play = (PlayScene)runner.Kind;
        for (var i = 0; i < 600 && !play.Ui.MainMenu.isInteractable; i++) host.Step();
        using var dump = JsonDocument.Parse(runner.Dump());
        var button = dump.RootElement.GetProperty("buttons").EnumerateArray().Single(b => b.GetProperty("name").GetString() == "levels");
        var x = (float)(button.GetProperty("x").GetDouble() + button.GetProperty("w").GetDouble() / 2);
        var y = (float)(button.GetProperty("y").GetDouble() + button.GetProperty("h").GetDouble() / 2);
        host.Down(x, y);
        host.Step();
        host.Up(x, y);
        var watch = Stopwatch.StartNew();
        host.Step();
        watch.Stop();
        if (!play.Ui.Controller.levelsPanel.SceneObject.ActiveInHierarchy) throw new InvalidOperationException("the levels page did not open");
        return watch.Elapsed;
    }

    /// <summary>The shipped assets with a generated list of 1,000 levels.</summary>
    private static string WriteAssets(string folder)
    {
        var shipped = DataAssets.FindRoot();
        var assets = Path.Combine(folder, "assets");
        foreach (var part in new[] { "data", "fonts", "audio" })
        {
            var to = Path.Combine(assets, part);
            Directory.CreateDirectory(to);
            foreach (var file in Directory.GetFiles(Path.Combine(shipped, part))) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
        var options = new GeneratorOptions { Columns = 4, Rows = 4, Colors = 2, TargetDrags = 2, Seed = 7 };
        var levels = LevelGenerator.GenerateMany(options, LEVELS).Select(g => g.Level).ToList();
        LevelFile.WriteLevelList(Path.Combine(assets, "data", "LevelManagerData.json"), new LevelManagerData { levelData = levels });
        return assets;
    }

    /// <summary>A player at level 600: every level before solved in 2 to 6 moves, every seventh skipped.</summary>
    private static void WriteProgress(string saves)
    {
        var random = new Random(11);
        var results = new LevelResults();
        for (var level = 0; level < PLAYER_LEVEL; level++)
        {
            if (level % 7 == 3) results.RecordSkipped(level);
            else results.RecordSolved(level, random.Next(2, 7));
        }
        var store = new PreferenceStore(saves);
        store.SetInt(GlobalData.LEVEL, PLAYER_LEVEL);
        store.SetString(GlobalData.LEVEL_RESULTS, results.Format());
        store.Save();
        store.Flush();
    }
}
