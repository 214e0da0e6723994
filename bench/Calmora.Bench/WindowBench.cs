using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Calmora.Bench;

/// <summary>
/// The desktop window's cost: whole-process CPU seconds for the animated test scene against a
/// bare MonoGame window drawing as many quads, both for the same number of frames in the same
/// run, and each one's time to its first drawn frame. The bare quads cover as many pixels
/// together as the scene's, so that both ask the same filling of the graphics device. Needs a display (DISPLAY, or Xvfb to
/// start one) and the built host (dotnet build src/Calmora.Desktop -c Release).
/// </summary>
internal static class WindowBench
{
    private const int Frames = 600; // 10 s at 60 frames per second
    private const string Size = "540x1080";
    private const int FirstFrameRuns = 9;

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
        Console.WriteLine($"host {dll}, display {display.Name}, {Frames} frames at {Size}");
        var scene = RunHost(dll, display.Name, Frames, "--test-scene", "--animate");
        var quads = scene.GetProperty("quads").GetInt32();
        var area = (int)Math.Max(1, scene.GetProperty("pixelArea").GetDouble());
        var bare = RunHost(dll, display.Name, Frames, "--bare-quads", quads.ToString(CultureInfo.InvariantCulture), "--bare-area", area.ToString(CultureInfo.InvariantCulture));
        Report("test scene", scene);
        Report("bare window", bare);
        var cpuRatio = scene.GetProperty("cpuSeconds").GetDouble() / bare.GetProperty("cpuSeconds").GetDouble();
        // A process start varies by a tenth of a second from run to run, so the first frame is
        // the median of several short runs of each, taken in turn.
        var sceneFirst = new List<double>();
        var bareFirst = new List<double>();
        for (var i = 0; i < FirstFrameRuns; i++)
        {
            sceneFirst.Add(RunHost(dll, display.Name, 1, "--test-scene", "--animate").GetProperty("firstFrameSeconds").GetDouble());
            bareFirst.Add(RunHost(dll, display.Name, 1, "--bare-quads", quads.ToString(CultureInfo.InvariantCulture), "--bare-area", area.ToString(CultureInfo.InvariantCulture)).GetProperty("firstFrameSeconds").GetDouble());
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame, median of {FirstFrameRuns} runs: test scene {Median(sceneFirst):0.000} s, bare window {Median(bareFirst):0.000} s"));
        var firstRatio = Median(sceneFirst) / Median(bareFirst);
        var mainRatio = scene.GetProperty("mainThreadCpuSeconds").GetDouble() / bare.GetProperty("mainThreadCpuSeconds").GetDouble();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"CPU ratio {cpuRatio:0.00} (target at most 1.3; main thread alone {mainRatio:0.00}), first-frame ratio {firstRatio:0.00} (target at most 1.3)"));
    }

    private static void Report(string name, JsonElement stats) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{name,-12} cpu {stats.GetProperty("cpuSeconds").GetDouble(),7:0.00} s (main thread {stats.GetProperty("mainThreadCpuSeconds").GetDouble(),6:0.00} s)  first frame {stats.GetProperty("firstFrameSeconds").GetDouble():0.000} s  frames {stats.GetProperty("frames").GetInt32()}  quads {stats.GetProperty("quads").GetInt32()}"));

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private static JsonElement RunHost(string dll, string display, int frames, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var a in new[] { "--frames", frames.ToString(CultureInfo.InvariantCulture), "--size", Size, "--stats" }) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        info.Environment["ALSOFT_DRIVERS"] = "null";
        using var process = Process.Start(info) ?? throw new InvalidOperationException("the host did not start");
        var error = process.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        while (process.StandardOutput.ReadLine() is { } line) lines.Add(line);
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"the host exited {process.ExitCode}: {error.Result}");
        var exit = lines.LastOrDefault(l => l.Contains("\"exit\"", StringComparison.Ordinal))
                   ?? throw new InvalidOperationException($"the host printed no statistics: {string.Join('\n', lines)}");
        return JsonDocument.Parse(exit).RootElement.Clone();
    }

    private static string? FindHost()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Calmora.sln"))) continue;
            foreach (var config in new[] { "Release", "Debug" })
            {
                var dll = Path.Combine(dir.FullName, "src", "Calmora.Desktop", "bin", config, "net10.0", "Calmora.Desktop.dll");
                if (File.Exists(dll)) return dll;
            }
            return null;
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
