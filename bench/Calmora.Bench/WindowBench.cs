using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Calmora.Bench;

/// <summary>
/// The desktop window's cost against a bare MonoGame window of the same size, all in one run,
/// as ratios:
/// - at rest: the whole process's CPU over 10 s on a settled level and on the home screen,
///   against the bare window drawing one quad every frame (target at most 5 %);
/// - moving: the animated test scene for 600 frames, and a level while a block is dragged back
///   and forth across cells for 10 s with the sound on, each against the bare window drawing as
///   many quads over as many pixels (target at most 1.3 x), with the bytes the drag's frames
///   allocate (target 0);
/// - starting: the time to the first drawn frame of the game itself (a new player's splash, a
///   returning player's home screen, a level) against the bare window's, medians of several
///   runs taken in turn, in the plain build and in the build players start, published for
///   Linux as tools/package.sh does (compiled ahead of time; target at most 1.1 x there).
/// Needs a display (DISPLAY, or Xvfb to start one), xdotool for the drag, and the built host
/// (dotnet build src/Calmora.Desktop -c Release); the published build is made in out/bench/.
/// </summary>
internal static class WindowBench
{
    private const int Frames = 600; // 10 s at 60 frames per second
    private const string Size = "540x1080";
    private const int Width = 540;
    private const int Height = 1080;
    private const int FirstFrameRuns = 9;
    private static readonly TimeSpan settle = TimeSpan.FromSeconds(4);
    private static readonly TimeSpan measured = TimeSpan.FromSeconds(10);

    public static void Run()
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
        Console.WriteLine($"host {dll}, display {display.Name}, window {Size}");
        var host = new Host("dotnet", [dll], display.Name);

        // At rest.
        var bareIdle = host.MeasureWhileRunning("--bare-quads", "1");
        var levelIdle = host.MeasureWhileRunning("--level", "3", "--data-dir", saves.Fresh());
        var homeIdle = host.MeasureWhileRunning("--data-dir", saves.Returning());
        Report("bare window, one quad", bareIdle);
        Report("settled level", levelIdle);
        Report("home screen", homeIdle);
        var levelRatio = levelIdle.Cpu / bareIdle.Cpu;
        var homeRatio = homeIdle.Cpu / bareIdle.Cpu;

        // Moving: the animated test scene, and a drag across cells.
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

        // Starting, in the plain build and in the published one.
        var plainFirst = FirstFrames(host, saves);
        var shipped = PublishForLinux();
        var shippedFirst = shipped is null ? null : FirstFrames(new Host(shipped, [], display.Name), saves);
        ReportFirstFrames("plain build (dotnet Calmora.Desktop.dll)", plainFirst);
        if (shippedFirst is not null) ReportFirstFrames($"published build ({shipped})", shippedFirst);

        Console.WriteLine("ratios:");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  idle, settled level        {levelRatio * 100,6:0.0} % of the bare window (target at most 5 %)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  idle, home screen          {homeRatio * 100,6:0.0} % of the bare window (target at most 5 %)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  animated test scene        {sceneRatio,6:0.00} x (target at most 1.3)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  dragging across cells      {dragRatio,6:0.00} x (target at most 1.3)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  bytes a frame dragging     {warmDragBytes,6:0.0} once warm ({drag.Stats!.Value.GetProperty("bytesPerFrame").GetDouble():0.#} over the whole run), sound {drag.Stats!.Value.GetProperty("audio").GetString()} (target 0)"));
        foreach (var name in plainFirst.Keys.Skip(1))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  first frame, plain, {name,-26}{Median(plainFirst[name]) / Median(plainFirst[BareName]),6:0.00} x"));
        }
        foreach (var name in shippedFirst?.Keys.Skip(1) ?? [])
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  first frame, published, {name,-26}{Median(shippedFirst![name]) / Median(shippedFirst[BareName]),6:0.00} x (target at most 1.1)"));
        }
    }

    private const string BareName = "bare window";

    /// <summary>The seconds to the first frame of the bare window and of the game's three ways in, runs taken in turn.</summary>
    private static Dictionary<string, List<double>> FirstFrames(Host host, Saves saves)
    {
        var first = new Dictionary<string, List<double>>
        {
            [BareName] = [],
            ["new player (splash)"] = [],
            ["returning player (home)"] = [],
            ["level 3"] = [],
        };
        for (var i = 0; i < FirstFrameRuns; i++)
        {
            first[BareName].Add(host.FirstFrame("--bare-quads", "1"));
            first["new player (splash)"].Add(host.FirstFrame("--data-dir", saves.Fresh()));
            first["returning player (home)"].Add(host.FirstFrame("--data-dir", saves.Returning()));
            first["level 3"].Add(host.FirstFrame("--level", "3", "--data-dir", saves.Fresh()));
        }
        return first;
    }

    private static void ReportFirstFrames(string build, Dictionary<string, List<double>> first)
    {
        var bare = Median(first[BareName]);
        Console.WriteLine($"first frame, {build}, median of {FirstFrameRuns} runs:");
        foreach (var (name, times) in first)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name,-26} {Median(times):0.000} s  ratio {Median(times) / bare:0.00}"));
        }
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
    private sealed class Host(string program, string[] leading, string display)
    {
        private Process Start(IEnumerable<string> args)
        {
            var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in leading) info.ArgumentList.Add(a);
            foreach (var a in args) info.ArgumentList.Add(a);
            foreach (var a in new[] { "--size", Size, "--stats" }) info.ArgumentList.Add(a);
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

        /// <summary>The seconds from the process's start to its first drawn frame.</summary>
        public double FirstFrame(params string[] args) => RunFrames(1, args).GetProperty("firstFrameSeconds").GetDouble();

        /// <summary>
        /// Starts the host, lets it settle, and measures the whole process's CPU over
        /// <see cref="measured"/>, then ends it (at rest a run's frames come slowly, so it is not
        /// left to reach a --frames of its own).
        /// </summary>
        public Measurement MeasureWhileRunning(params string[] args)
        {
            using var process = Start([.. args, "--frames", "1000000"]);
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

        public string? Name { get; private set; }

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
                return display;
            }
            return display;
        }

        public void Dispose()
        {
            if (server is { HasExited: false }) server.Kill();
            server?.Dispose();
        }
    }
}
