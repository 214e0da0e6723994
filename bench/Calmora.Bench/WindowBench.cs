using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Calmora.Bench;

/// <summary>
/// The desktop window's cost against a bare MonoGame window of the same size, and against a
/// native peer (Debian's Netslide, from sgt-puzzles, where it is installed), all in one run,
/// measured from outside the programs:
/// - at rest: wake-ups a second over all of a process's threads (their voluntary context
///   switches) beside its CPU, over 10 s on a settled level (music off), on the home screen
///   (music on), with the window minimised, and while the pointer moves over the settled
///   level with no button held (targets: at most 1, 10, 1 wake-ups a second and 1 % of a core);
/// - moving: the animated test scene for 600 frames, and a level while a block is dragged back
///   and forth across cells for 10 s with the sound on, each against the bare window drawing as
///   many quads over as many pixels (target at most 1.3 x), with the bytes the window's frames
///   allocate while dragging once warm (target 0);
/// - starting: the first frame fully on screen as the X server sees it (the window's first
///   damage over most of its area, bench/tools/mapwait.c, from a monotonic clock read just
///   before the program starts) for a new player's splash, a returning player's home screen and
///   a level, each run in turn with the bare window over <see cref="Pairs"/> pairs, as the median
///   of the per-pair ratios with their spread, in the plain build and in the build players start
///   (published for Linux as tools/package.sh does; target at most 1.05 x there, 1.15 x plain);
///   and the peak memory of a new player's first seconds of play against the bare window's
///   (target at most 1.15 x).
/// Needs a display (DISPLAY, or Xvfb to start one, with openbox when installed), xdotool, a C
/// compiler with the X headers for mapwait, and the built host (dotnet build
/// src/Calmora.Desktop -c Release); the published build is made in out/bench/.
/// </summary>
internal static class WindowBench
{
    private const int Frames = 600; // 10 s at 60 frames per second
    private const string Size = "540x1080";
    private const int Width = 540;
    private const int Height = 1080;
    private const int Pairs = 11;
    private const string Peer = "/usr/games/sgt-netslide";
    // Longer than the sound device's idle time, so that a settled window is measured asleep.
    private static readonly TimeSpan settle = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan measured = TimeSpan.FromSeconds(10);

    public static void Run() => WithDisplay((host, display, saves, peer) =>
    {
        AtRest(host, display, saves, peer);
        Moving(host, saves);
        Starting(display, saves, peer);
    });

    /// <summary>Only the at-rest measures (about three minutes): a quicker run when only the wake-ups matter.</summary>
    public static void RunRest() => WithDisplay(AtRest);

    /// <summary>Only the moving measures (the animated scene and the drag, about a minute): a quicker run when the drag's bytes matter.</summary>
    public static void RunMoving() => WithDisplay((host, _, saves, _) => Moving(host, saves));

    /// <summary>Finds the built host and a display, and runs <paramref name="measure"/> with them (or says why it cannot).</summary>
    private static void WithDisplay(Action<Host, string, Saves, string?> measure)
    {
        var dll = FindHost();
        if (dll is null)
        {
            Console.WriteLine("skipped: build src/Calmora.Desktop first (Calmora.Desktop.dll not found)");
            return;
        }
        using var display = VirtualDisplay.Open();
        if (display.Name is null)
        {
            Console.WriteLine("skipped: no DISPLAY and no Xvfb to start one");
            return;
        }
        using var saves = new Saves();
        Console.WriteLine($"host {dll}, display {display.Name}{(display.WindowManager ? " with openbox" : "")}, window {Size}");
        var host = new Host("dotnet", [dll], display.Name);
        var peer = File.Exists(Peer) ? Peer : null;
        if (peer is null) Console.WriteLine($"no native peer: {Peer} is not installed (Debian's sgt-puzzles)");
        measure(host, display.Name, saves, peer);
    }

    /// <summary>
    /// Wake-ups and CPU at rest, from outside: a settled level (the level harness plays no
    /// music), the home screen with its music, each minimised, the pointer moving; and the
    /// native peer's.
    /// </summary>
    private static void AtRest(Host host, string display, Saves saves, string? peer)
    {
        var rest = new List<(string name, ProcessWakes.Reading reading)>
        {
            ("bare window, one quad", host.MeasureIdle(Idle.Still, "--bare-quads", "1")),
            ("settled level, music off", host.MeasureIdle(Idle.Still, "--level", "3", "--data-dir", saves.Fresh())),
            ("home screen, music on", host.MeasureIdle(Idle.Still, "--data-dir", saves.Returning())),
            ("settled level, minimised", host.MeasureIdle(Idle.Minimised, "--level", "3", "--data-dir", saves.Fresh())),
            ("home screen, music on, minimised", host.MeasureIdle(Idle.Minimised, "--data-dir", saves.Returning())),
            ("settled level, pointer moving", host.MeasureIdle(Idle.PointerMoving, "--level", "3", "--data-dir", saves.Fresh())),
        };
        if (peer is not null)
        {
            var netslide = new Host(peer, [], display, game: false);
            rest.Add(("Netslide, at rest", netslide.MeasureIdle(Idle.Still)));
            rest.Add(("Netslide, minimised", netslide.MeasureIdle(Idle.Minimised)));
            rest.Add(("Netslide, pointer moving", netslide.MeasureIdle(Idle.PointerMoving)));
        }
        Console.WriteLine("at rest (10 s each):");
        foreach (var (name, reading) in rest)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name,-32} {reading.WakesPerSecond,8:0.0} wake-ups/s {reading.CpuPercent,6:0.00} % of a core   ({reading.Busiest})"));
        }
    }

    /// <summary>Moving: the animated test scene, and a drag across cells, against the bare window; the bytes a warm drag allocates.</summary>
    private static void Moving(Host host, Saves saves)
    {
        var scene = host.RunFrames(Frames, "--test-scene", "--animate");
        var sceneBare = host.RunFrames(Frames, BareLike(scene));
        var sceneRatio = scene.GetProperty("cpuSeconds").GetDouble() / sceneBare.GetProperty("cpuSeconds").GetDouble();
        // The drag runs on past the host's last frame, so the host ends (and tells its statistics)
        // while a block is held: two runs of different lengths, whose difference in bytes over
        // their difference in frames is what a drag allocates once warm, what the first sweeps
        // make (pools growing, the sound's first instances) counting for neither.
        var drag = host.MeasureDrag(900, saves.Fresh());
        var shortDrag = host.MeasureDrag(500, saves.Fresh());
        var dragBare = host.MeasureWhileRunning(BareLike(drag.Stats!.Value));
        Report("drag", drag);
        Report("bare window, as many quads", dragBare);
        var dragRatio = drag.Cpu / dragBare.Cpu;
        var warmDragBytes = (Allocated(drag.Stats!.Value) - Allocated(shortDrag.Stats!.Value)) / Math.Max(1, FramesOf(drag.Stats!.Value) - FramesOf(shortDrag.Stats!.Value));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  animated test scene        {sceneRatio,6:0.00} x the bare window's CPU (target at most 1.3)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  dragging across cells      {dragRatio,6:0.00} x (target at most 1.3)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  bytes a frame dragging     {warmDragBytes,6:0.0} in the window once warm ({drag.Stats!.Value.GetProperty("bytesPerFrame").GetDouble():0.#} over the whole run), sound {drag.Stats!.Value.GetProperty("audio").GetString()} (target 0)"));
    }

    /// <summary>Starting, as the X server sees it, in the plain build and in the published one; the native peer's start.</summary>
    private static void Starting(string display, Saves saves, string? peer)
    {
        var dll = FindHost()!;
        var root = RepositoryRoot()!;
        if (MapWait.Build(root) is not { } mapWait) return;
        if (peer is not null)
        {
            var peerStarts = Enumerable.Range(0, Pairs).Select(_ => mapWait.Run(peer, [], display, 0.3)).ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Netslide: first frame fully on screen {Median(peerStarts.Select(s => s.FullySeconds).ToList()):0.000} s, peak memory {Median(peerStarts.Select(s => (double)s.PeakKilobytes).ToList()) / 1024:0} MB (medians of {Pairs})"));
        }
        FirstFrames(mapWait, "plain build (dotnet Calmora.Desktop.dll)", "dotnet", [dll], display, saves, 1.15);
        var shipped = PublishForLinux();
        if (shipped is not null) FirstFrames(mapWait, $"published build ({shipped})", shipped, [], display, saves, 1.05);
    }

    /// <summary>
    /// The first frame fully on screen of the game's three ways in, each run in turn with the bare
    /// window (which goes first in every other pair), and the peak memory of a new player's first
    /// seconds against the bare window's: medians of the per-pair ratios with their spread.
    /// </summary>
    private static void FirstFrames(MapWait mapWait, string build, string program, string[] leading, string display, Saves saves, double target)
    {
        string[] With(params string[] args) => [.. leading, .. args, "--size", Size];
        var ways = new (string name, Func<string[]> args)[]
        {
            ("new player (splash)", () => With("--data-dir", saves.Fresh())),
            ("returning player (home)", () => With("--data-dir", saves.Returning())),
            ("level 3", () => With("--level", "3", "--data-dir", saves.Fresh())),
        };
        Console.WriteLine($"first frame fully on screen, {build}, {Pairs} pairs each:");
        foreach (var (name, args) in ways)
        {
            var pairs = RunPairs(Pairs, () => mapWait.Run(program, With("--bare-quads", "1"), display, 0.2), () => mapWait.Run(program, args(), display, 0.2));
            var ratios = pairs.Select(p => p.game.FullySeconds / p.bare.FullySeconds).ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {name,-26} {Median(pairs.Select(p => p.game.FullySeconds).ToList()):0.000} s, bare {Median(pairs.Select(p => p.bare.FullySeconds).ToList()):0.000} s: ratio {Median(ratios):0.00} x ({Spread(ratios)}; target at most {target:0.00})"));
        }
        PeakMemory(mapWait, program, leading, display, saves, 5);
    }

    /// <summary>
    /// The peak memory (VmHWM) of a new player's first seconds, through the splash into the first
    /// level with its music (4 s), against the bare window's from the same build, over
    /// <paramref name="pairs"/> pairs run in turn: medians, and the median of the per-pair ratios.
    /// </summary>
    private static void PeakMemory(MapWait mapWait, string program, string[] leading, string display, Saves saves, int pairs)
    {
        string[] With(params string[] args) => [.. leading, .. args, "--size", Size];
        var memory = RunPairs(pairs, () => mapWait.Run(program, With("--bare-quads", "1"), display, 4), () => mapWait.Run(program, With("--data-dir", saves.Fresh()), display, 4));
        var memoryRatios = memory.Select(p => (double)p.game.PeakKilobytes / p.bare.PeakKilobytes).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  peak memory, new player's first 4 s: {Median(memory.Select(p => (double)p.game.PeakKilobytes).ToList()) / 1024:0} MB, bare {Median(memory.Select(p => (double)p.bare.PeakKilobytes).ToList()) / 1024:0} MB: ratio {Median(memoryRatios):0.00} x ({Spread(memoryRatios)}; target at most 1.15)"));
    }

    /// <summary>
    /// Only the peak memory of a new player's first seconds against the bare window, in the plain
    /// build and in the published one, over <see cref="Pairs"/> pairs each: the window
    /// benchmark's memory figures without the rest of its runs.
    /// </summary>
    public static void RunMemory() => WithDisplay((_, display, saves, _) =>
    {
        if (MapWait.Build(RepositoryRoot()!) is not { } mapWait) return;
        Console.WriteLine($"plain build (dotnet Calmora.Desktop.dll), {Pairs} pairs:");
        PeakMemory(mapWait, "dotnet", [FindHost()!], display, saves, Pairs);
        if (PublishForLinux() is not { } shipped) return;
        Console.WriteLine($"published build ({shipped}), {Pairs} pairs:");
        PeakMemory(mapWait, shipped, [], display, saves, Pairs);
    });

    /// <summary>Runs the two in turn, the bare one first in every other pair, so that a drift in the machine's load weighs on both alike.</summary>
    private static List<(MapWait.Start bare, MapWait.Start game)> RunPairs(int count, Func<MapWait.Start> bare, Func<MapWait.Start> game)
    {
        var pairs = new List<(MapWait.Start, MapWait.Start)>();
        for (var i = 0; i < count; i++)
        {
            if (i % 2 == 0)
            {
                var b = bare();
                pairs.Add((b, game()));
            }
            else
            {
                var g = game();
                pairs.Add((bare(), g));
            }
        }
        return pairs;
    }

    /// <summary>The quartiles and the extremes of a set of ratios.</summary>
    private static string Spread(List<double> values)
    {
        var sorted = values.Order().ToList();
        double At(double q) => sorted[(int)Math.Round(q * (sorted.Count - 1))];
        return string.Create(CultureInfo.InvariantCulture, $"quartiles {At(0.25):0.00} to {At(0.75):0.00}, all {sorted[0]:0.00} to {sorted[^1]:0.00}");
    }

    /// <summary>What happens while a window at rest is measured.</summary>
    private enum Idle
    {
        Still,
        Minimised,
        PointerMoving,
    }

    /// <summary>
    /// Publishes the host for Linux x64 as the packages are built (self-contained, trimmed,
    /// compiled ahead of time) into out/bench/linux-x64; its executable, or null (said why) when
    /// the publish failed.
    /// </summary>
    private static string? PublishForLinux()
    {
        var root = RepositoryRoot();
        if (root is null) return null;
        var output = Path.Combine(root, "out", "bench", "linux-x64");
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", Path.Combine(root, "src", "Calmora.Desktop", "Calmora.Desktop.csproj"), "-c", "Release", "-r", "linux-x64",
                     "--artifacts-path", Path.Combine(root, "out", "bench", "build"), "-o", output, "-v", "quiet", "-nologo" })
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start");
        var said = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        var exe = Path.Combine(output, "Calmora.Desktop");
        if (process.ExitCode == 0 && File.Exists(exe)) return exe;
        Console.WriteLine($"published build skipped: dotnet publish -r linux-x64 failed (exit {process.ExitCode}):\n{said.Result}{errors.Result}");
        return null;
    }

    /// <summary>The bare window's arguments for as many quads over as many pixels as a run of the game drew.</summary>
    private static string[] BareLike(JsonElement stats)
    {
        var quads = Math.Max(1, stats.GetProperty("quads").GetInt32());
        var area = (int)Math.Max(1, stats.GetProperty("pixelArea").GetDouble());
        return ["--bare-quads", quads.ToString(CultureInfo.InvariantCulture), "--bare-area", area.ToString(CultureInfo.InvariantCulture)];
    }

    private static void Report(string name, Measurement m)
    {
        var line = string.Create(CultureInfo.InvariantCulture, $"{name,-28} cpu {m.Cpu,6:0.000} s in {m.Seconds:0.0} s ({m.Cpu / m.Seconds * 100,5:0.0} % of a core)");
        if (m.Stats is { } stats)
        {
            line += $"  frames drawn {Get(stats, "framesDrawn")} of {Get(stats, "frames")} in {Get(stats, "seconds")} s, quads {Get(stats, "quads")}, bytes a frame {Get(stats, "bytesPerFrame")}";
        }
        Console.WriteLine(line);
    }

    /// <summary>The bytes a run's frames allocated after the host's first 120 frames.</summary>
    private static double Allocated(JsonElement stats) => stats.GetProperty("bytesPerFrame").GetDouble() * (FramesOf(stats) - 120);

    private static int FramesOf(JsonElement stats) => stats.GetProperty("frames").GetInt32();

    private static string Get(JsonElement stats, string name) => stats.TryGetProperty(name, out var v) ? v.ToString() : "-";

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>
    /// Holds the top row of level 3 (a 3 x 3 board, cells 1.8 units apart) and drags it left and
    /// right across two cells and back, a step a frame, for <paramref name="length"/>; the
    /// returned xdotool runs on (and fails once the window has gone, which is no matter).
    /// </summary>
    private static Process DragAcrossCells(string display, string window, TimeSpan length)
    {
        var perUnit = Height / 19.2f;
        int X(float world) => (int)MathF.Round(Width / 2f + world * perUnit);
        var y = ((int)MathF.Round(Height / 2f - 1.8f * perUnit)).ToString(CultureInfo.InvariantCulture);
        var args = new List<string> { "mousemove", "--window", window, X(1.8f).ToString(CultureInfo.InvariantCulture), y, "mousedown", "1", "sleep", "0.3" };
        // One sweep: from the right cell to the left one and back, 6 px a step, at about 60 steps a second.
        var sweep = new List<int>();
        for (var x = X(1.8f); x > X(-1.8f); x -= 6) sweep.Add(x);
        for (var x = X(-1.8f); x < X(1.8f); x += 6) sweep.Add(x);
        var sweeps = (int)Math.Ceiling(length.TotalSeconds / (sweep.Count / 60.0));
        for (var s = 0; s < sweeps; s++)
        {
            foreach (var x in sweep) args.AddRange(["mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y, "sleep", "0.016"]);
        }
        args.AddRange(["mouseup", "1"]);
        return StartXdotool(display, args);
    }

    /// <summary>
    /// Moves the pointer back and forth over the middle of the window, 4 px a step at about 60
    /// steps a second, with no button held, for <paramref name="length"/>.
    /// </summary>
    private static Process MovePointer(string display, string window, TimeSpan length)
    {
        var args = new List<string>();
        var steps = (int)(length.TotalSeconds * 60);
        for (var i = 0; i < steps; i++)
        {
            var x = 150 + (i % 120 < 60 ? i % 60 : 60 - i % 60) * 4;
            args.AddRange(["mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), "540", "sleep", "0.016"]);
        }
        return StartXdotool(display, args);
    }

    /// <summary>Starts xdotool on the display with the given commands, its output read and dropped.</summary>
    private static Process StartXdotool(string display, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        var process = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>CPU seconds over wall seconds measured, and the run's statistics when it ended by itself.</summary>
    private readonly record struct Measurement(double Cpu, double Seconds, JsonElement? Stats);

    /// <summary>Runs a host (a program and the arguments that come first) with --stats and reads what it measured.</summary>
    /// <param name="game">Whether the program is the game's host (it takes the size and --stats); a peer is started as it is.</param>
    private sealed class Host(string program, string[] leading, string display, bool game = true)
    {
        private Process Start(IEnumerable<string> args)
        {
            var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in leading) info.ArgumentList.Add(a);
            foreach (var a in args) info.ArgumentList.Add(a);
            if (game)
            {
                foreach (var a in new[] { "--size", Size, "--stats" }) info.ArgumentList.Add(a);
            }
            info.Environment["DISPLAY"] = display;
            info.Environment["ALSOFT_DRIVERS"] = "null";
            return Process.Start(info) ?? throw new InvalidOperationException("the host did not start");
        }

        /// <summary>Runs for a number of frames and returns the exit statistics.</summary>
        public JsonElement RunFrames(int frames, params string[] args)
        {
            using var process = Start([.. args, "--frames", frames.ToString(CultureInfo.InvariantCulture)]);
            return Finish(process, ReadLines(process));
        }

        /// <summary>
        /// Starts the program with no frame limit (a run of a set number of frames steps at rest),
        /// lets it settle once its window is up, and reads its wake-ups and CPU over
        /// <see cref="measured"/> while it stays still, is minimised, or has the pointer moving
        /// over its window's middle with no button held; then ends it.
        /// </summary>
        public ProcessWakes.Reading MeasureIdle(Idle what, params string[] args)
        {
            using var process = Start(args);
            var lines = ReadLines(process);
            var window = WaitForWindow(process, lines);
            Thread.Sleep(settle);
            if (what == Idle.Minimised)
            {
                Tool.Run("xdotool", display, ["windowminimize", "--sync", window], TimeSpan.FromSeconds(10));
                Thread.Sleep(settle);
            }
            Process? moving = null;
            if (what == Idle.PointerMoving)
            {
                moving = MovePointer(display, window, measured + TimeSpan.FromSeconds(2));
                Thread.Sleep(500);
            }
            var reading = ProcessWakes.Over(process.Id, () => Thread.Sleep(measured));
            if (moving is { HasExited: false }) moving.Kill();
            moving?.Dispose();
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return reading;
        }

        /// <summary>The program's window, once it is up (the game's, once its first frame is drawn).</summary>
        private string WaitForWindow(Process process, List<string> lines)
        {
            if (game) WaitForFirstFrame(process, lines);
            var ids = Tool.Run("xdotool", display, ["search", "--sync", "--onlyvisible", "--pid", process.Id.ToString(CultureInfo.InvariantCulture)], TimeSpan.FromSeconds(30));
            return ids.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        }

        /// <summary>
        /// Starts the host, lets it settle, and measures the whole process's CPU over
        /// <see cref="measured"/>, then ends it (at rest a run's frames come slowly, so it is not
        /// left to reach a --frames of its own).
        /// </summary>
        public Measurement MeasureWhileRunning(params string[] args)
        {
            using var process = Start(args);
            var lines = ReadLines(process);
            WaitForFirstFrame(process, lines);
            Thread.Sleep(settle);
            var (cpu, seconds) = CpuOver(process, () => Thread.Sleep(measured));
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return new Measurement(cpu, seconds, null);
        }

        /// <summary>
        /// Opens level 3, lets it settle, then drags across cells (<see cref="DragAcrossCells"/>)
        /// for longer than the host's <paramref name="frames"/> last, measuring the CPU over the
        /// first <see cref="measured"/> of the drag (when the run lasts that long); the host ends
        /// at its last frame with the block still held and tells its statistics.
        /// </summary>
        public Measurement MeasureDrag(int frames, string saves)
        {
            using var process = Start(["--level", "3", "--data-dir", saves, "--frames", frames.ToString(CultureInfo.InvariantCulture)]);
            var lines = ReadLines(process);
            WaitForFirstFrame(process, lines);
            var window = Tool.Run("xdotool", display, ["search", "--sync", "--name", "^Calmora$"], TimeSpan.FromSeconds(30)).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            Thread.Sleep(settle);
            using var dragging = DragAcrossCells(display, window, TimeSpan.FromSeconds(40));
            Thread.Sleep(500);
            var (cpu, seconds) = CpuOver(process, () => process.WaitForExit((int)measured.TotalMilliseconds));
            var stats = Finish(process, lines);
            if (!dragging.HasExited) dragging.Kill();
            return new Measurement(cpu, seconds, stats);
        }

        private static void WaitForFirstFrame(Process process, List<string> lines)
        {
            var clock = Stopwatch.StartNew();
            while (true)
            {
                lock (lines)
                {
                    if (lines.Any(l => l.Contains("\"firstFrame\"", StringComparison.Ordinal))) return;
                }
                if (process.HasExited || clock.Elapsed > TimeSpan.FromSeconds(60)) throw new InvalidOperationException("the host drew no frame");
                Thread.Sleep(20);
            }
        }

        private static (double cpu, double seconds) CpuOver(Process process, Action during)
        {
            process.Refresh();
            var before = process.TotalProcessorTime;
            var clock = Stopwatch.StartNew();
            during();
            process.Refresh();
            // A run that ended meanwhile was not measured.
            if (process.HasExited) return (double.NaN, clock.Elapsed.TotalSeconds);
            return ((process.TotalProcessorTime - before).TotalSeconds, clock.Elapsed.TotalSeconds);
        }

        /// <summary>Collects the host's output lines as they come (and drains its errors, kept apart), so that neither pipe fills.</summary>
        private List<string> ReadLines(Process process)
        {
            var lines = new List<string>();
            process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
            process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.Add(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            return lines;
        }

        private readonly List<string> errors = [];

        private JsonElement Finish(Process process, List<string> lines)
        {
            if (!process.WaitForExit(120_000))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException("the host did not end");
            }
            process.WaitForExit();
            string error;
            lock (errors) error = string.Join('\n', errors.TakeLast(20));
            if (process.ExitCode != 0) throw new InvalidOperationException($"the host exited {process.ExitCode}: {error}");
            string? exit;
            lock (lines) exit = lines.LastOrDefault(l => l.Contains("\"exit\"", StringComparison.Ordinal));
            if (exit is null) throw new InvalidOperationException($"the host printed no statistics: {string.Join('\n', lines)}");
            return JsonDocument.Parse(exit).RootElement.Clone();
        }
    }

    /// <summary>Save folders: a new player's (each fresh), and a returning player's, who opens on the home screen.</summary>
    private sealed class Saves : IDisposable
    {
        private readonly string root = Path.Combine(Path.GetTempPath(), $"calmora-bench-{Guid.NewGuid():N}");
        private int made;

        public Saves() => Directory.CreateDirectory(root);

        public string Fresh()
        {
            var folder = Path.Combine(root, $"new-{made++}");
            Directory.CreateDirectory(folder);
            return folder;
        }

        public string Returning()
        {
            var folder = Fresh();
            File.WriteAllText(Path.Combine(folder, "preferences.json"), "{\"int\": {\"level\": 5}, \"float\": {}, \"string\": {}}");
            return folder;
        }

        public void Dispose()
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    private static class Tool
    {
        public static string Run(string program, string display, IEnumerable<string> args, TimeSpan timeout)
        {
            var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            info.Environment["DISPLAY"] = display;
            using var process = Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start");
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(timeout))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"{program} did not finish");
            }
            if (process.ExitCode != 0) throw new InvalidOperationException($"{program} exited {process.ExitCode}: {error.Result}");
            return output.Result;
        }
    }

    private static string? FindHost()
    {
        if (RepositoryRoot() is not { } root) return null;
        foreach (var config in new[] { "Release", "Debug" })
        {
            var dll = Path.Combine(root, "src", "Calmora.Desktop", "bin", config, "net10.0", "Calmora.Desktop.dll");
            if (File.Exists(dll)) return dll;
        }
        return null;
    }

    private static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Calmora.sln"))) return dir.FullName;
        }
        return null;
    }

    /// <summary>The display to use: DISPLAY when set, else an Xvfb started for the run.</summary>
    private sealed class VirtualDisplay : IDisposable
    {
        private Process? server;
        private Process? windowManager;

        public string? Name { get; private set; }

        /// <summary>Whether openbox runs on the display started (so windows can be minimised and take the focus).</summary>
        public bool WindowManager => windowManager is { HasExited: false };

        public static VirtualDisplay Open()
        {
            var display = new VirtualDisplay();
            var current = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(current))
            {
                display.Name = current;
                return display;
            }
            for (var n = 150; n < 200; n++)
            {
                if (File.Exists($"/tmp/.X{n}-lock")) continue;
                try
                {
                    var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true };
                    foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1200x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
                    display.server = Process.Start(info);
                }
                catch (System.ComponentModel.Win32Exception)
                {
                    return display;
                }
                var clock = Stopwatch.StartNew();
                while (clock.Elapsed < TimeSpan.FromSeconds(10) && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
                display.Name = $":{n}";
                try
                {
                    var wm = new ProcessStartInfo("openbox") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                    wm.Environment["DISPLAY"] = display.Name;
                    display.windowManager = Process.Start(wm);
                    Thread.Sleep(500);
                }
                catch (System.ComponentModel.Win32Exception)
                {
                    // Without a window manager nothing can be minimised.
                }
                return display;
            }
            return display;
        }

        public void Dispose()
        {
            if (windowManager is { HasExited: false }) windowManager.Kill();
            windowManager?.Dispose();
            if (server is { HasExited: false }) server.Kill();
            server?.Dispose();
        }
    }
}
