using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Calmora.Bench;

/// <summary>
/// A program's start as the X server sees it, by bench/tools/mapwait.c (built here with cc into
/// out/bench/mapwait the first time; it needs Debian's libx11-dev, libxdamage-dev and
/// libxfixes-dev): from a monotonic clock read just before the program is started, when its
/// first window is created, mapped, and first damaged over most of its area (drawn and shown),
/// and the peak memory of its whole run (it is ended a moment after, or when told).
/// </summary>
internal sealed class MapWait
{
    private readonly string tool;

    private MapWait(string tool) => this.tool = tool;

    /// <summary>One start as seen from outside: seconds from the start to the window's first full drawing, and the run's peak memory.</summary>
    public readonly record struct Start(double FullySeconds, double MappedSeconds, long PeakKilobytes, double CpuSeconds);

    /// <summary>The built tool, or null (said why) when it cannot be built.</summary>
    public static MapWait? Build(string repositoryRoot)
    {
        var source = Path.Combine(repositoryRoot, "bench", "tools", "mapwait.c");
        var tool = Path.Combine(repositoryRoot, "out", "bench", "mapwait");
        if (File.Exists(tool) && File.GetLastWriteTimeUtc(tool) >= File.GetLastWriteTimeUtc(source)) return new MapWait(tool);
        Directory.CreateDirectory(Path.GetDirectoryName(tool)!);
        var info = new ProcessStartInfo("cc") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-O2", "-o", tool, source, "-lX11", "-lXdamage", "-lXfixes" }) info.ArgumentList.Add(a);
        try
        {
            using var cc = Process.Start(info) ?? throw new InvalidOperationException("cc did not start");
            var errors = cc.StandardError.ReadToEnd();
            cc.WaitForExit();
            if (cc.ExitCode == 0) return new MapWait(tool);
            Console.WriteLine($"mapwait not built (install libx11-dev libxdamage-dev libxfixes-dev): {errors.Trim()}");
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.WriteLine("mapwait not built: no C compiler (cc)");
        }
        return null;
    }

    /// <summary>Starts <paramref name="program"/> with <paramref name="args"/> on <paramref name="display"/>, and ends it <paramref name="linger"/> after its first full drawing.</summary>
    public Start Run(string program, IEnumerable<string> args, string display, double linger, IReadOnlyDictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--linger", linger.ToString(CultureInfo.InvariantCulture), "--timeout", "60", "--" }) info.ArgumentList.Add(a);
        info.ArgumentList.Add(program);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        info.Environment["ALSOFT_DRIVERS"] = "null";
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) info.Environment[name] = value;
        using var process = Process.Start(info) ?? throw new InvalidOperationException("mapwait did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("mapwait did not end");
        }
        var line = output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? throw new InvalidOperationException($"mapwait said nothing: {errors.Result}");
        var root = JsonDocument.Parse(line).RootElement;
        var full = root.GetProperty("full").GetDouble();
        if (full < 0) throw new InvalidOperationException($"{program} showed no fully drawn window: {line}");
        return new Start(full, root.GetProperty("map").GetDouble(), root.GetProperty("maxrss_kb").GetInt64(), root.GetProperty("cpu").GetDouble());
    }
}
