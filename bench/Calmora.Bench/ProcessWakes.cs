using System.Globalization;

namespace Calmora.Bench;

/// <summary>
/// How often a process's threads wake, read from outside: each thread's voluntary context
/// switches (/proc/PID/task/*/status), summed over all of them, and the process's CPU time
/// (/proc/PID/stat), before and after a stretch of time. A thread that ends meanwhile takes its
/// switches with it.
/// </summary>
internal static class ProcessWakes
{
    /// <summary>What a process did over a stretch: wake-ups a second over all threads, its CPU in % of a core, and the busiest threads.</summary>
    public readonly record struct Reading(double WakesPerSecond, double CpuPercent, double Seconds, string Busiest);

    private static readonly double ticksPerSecond = 100.0;

    /// <summary>Reads process <paramref name="pid"/> before and after <paramref name="during"/>.</summary>
    public static Reading Over(int pid, Action during)
    {
        var before = Switches(pid);
        var cpuBefore = CpuTicks(pid);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        during();
        var seconds = clock.Elapsed.TotalSeconds;
        var after = Switches(pid);
        var cpuAfter = CpuTicks(pid);
        long total = 0;
        var perThread = new List<(string name, long wakes)>();
        foreach (var (tid, (name, count)) in after)
        {
            var wakes = count - (before.TryGetValue(tid, out var b) ? b.count : 0);
            total += wakes;
            if (wakes > 0) perThread.Add((name, wakes));
        }
        var busiest = string.Join(", ", perThread.OrderByDescending(t => t.wakes).Take(4).Select(t => string.Create(CultureInfo.InvariantCulture, $"{t.name} {t.wakes / seconds:0.#}/s")));
        return new Reading(total / seconds, (cpuAfter - cpuBefore) / ticksPerSecond / seconds * 100, seconds, busiest);
    }

    private static Dictionary<string, (string name, long count)> Switches(int pid)
    {
        var result = new Dictionary<string, (string, long)>();
        string[] tasks;
        try
        {
            tasks = Directory.GetDirectories($"/proc/{pid}/task");
        }
        catch (DirectoryNotFoundException)
        {
            return result;
        }
        foreach (var task in tasks)
        {
            try
            {
                var name = File.ReadAllText(Path.Combine(task, "comm")).Trim();
                foreach (var line in File.ReadLines(Path.Combine(task, "status")))
                {
                    if (!line.StartsWith("voluntary_ctxt_switches:", StringComparison.Ordinal)) continue;
                    result[Path.GetFileName(task)] = (name, long.Parse(line.AsSpan("voluntary_ctxt_switches:".Length).Trim(), CultureInfo.InvariantCulture));
                }
            }
            catch (IOException)
            {
                // The thread ended meanwhile.
            }
        }
        return result;
    }

    /// <summary>User and system clock ticks of the whole process (fields 14 and 15 of its stat, after the name's closing bracket).</summary>
    private static long CpuTicks(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
            return 0;
        }
    }
}
