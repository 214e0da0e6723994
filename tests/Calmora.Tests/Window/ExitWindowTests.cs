using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Calmora.Desktop;
using Calmora.Platform;
using Calmora.Tests.Board.Controller;

namespace Calmora.Tests.Window;

/// <summary>
/// A window run ends soon after it has printed its exit statistics, also when many start and end
/// at once on a loaded machine: the window's teardown (SDL, the X connection, the graphics
/// driver's threads) may wait for ever there, and the run's exit must not wait with it.
/// </summary>
[Collection("Serial")]
[Trait("Category", "Window")]
public sealed class ExitWindowTests(XvfbFixture x) : IClassFixture<XvfbFixture>
{
    private const int Windows = 10;

    [WindowFact]
    public void ManyWindowsAtOnceEachEndSoonAfterItsStatistics()
    {
        // The teardown's deadline, and time for the process to go once it is past.
        var soon = ExitDeadline.Allowed + TimeSpan.FromSeconds(20);
        var printed = new ConcurrentDictionary<int, Stopwatch>();
        var hosts = new List<HostProcess>();
        try
        {
            for (var i = 0; i < Windows; i++)
            {
                var n = i;
                hosts.Add(x.StartHost(new Dictionary<string, string?>(), line =>
                {
                    if (line.Contains("\"event\": \"exit\"", StringComparison.Ordinal)) printed[n] = Stopwatch.StartNew();
                }, "--test-scene", "--size", "300x600", "--stats", "--frames", "40"));
            }
            var failures = new List<string>();
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < Windows; i++)
            {
                var host = hosts[i];
                // Starting ten windows at once on a loaded machine takes a while; ending each, only the deadline.
                while (!printed.ContainsKey(i) && !host.HasExited && clock.Elapsed < TimeSpan.FromSeconds(180)) Thread.Sleep(50);
                if (!printed.TryGetValue(i, out var since))
                {
                    failures.Add($"window {i} printed no statistics (exited: {host.HasExited})\n{host.Errors}");
                    continue;
                }
                var left = soon - since.Elapsed;
                if (!host.TryWaitForExit(left > TimeSpan.Zero ? left : TimeSpan.Zero, out var code))
                {
                    failures.Add($"window {i} was still running {soon.TotalSeconds} s after its statistics");
                    continue;
                }
                if (code != 0) failures.Add($"window {i} exited {code}\n{host.Errors}");
            }
            Assert.True(failures.Count == 0, string.Join('\n', failures));
        }
        finally
        {
            foreach (var host in hosts) host.Dispose();
        }
    }
    [WindowFact]
    public void AStartEndedByASignalStillLeavesTheNextStartItsProfile()
    {
        using var cache = new TempFolder();
        var profile = Path.Combine(cache.Path, "calmora", "start-test-scene.jitprofile");
        var environment = new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = cache.Path };
        using (var host = x.StartHost(environment, null, "--test-scene", "--size", "300x600", "--stats"))
        {
            Assert.True(host.WaitForOutput("firstFrame", TimeSpan.FromSeconds(60)), $"the host drew no frame\n{host.Errors}");
            // Written once the first frame is on screen, while the window runs on; the run is then
            // killed, as a signal or a crash would end it, with no exit of its own.
            var clock = Stopwatch.StartNew();
            while (!(File.Exists(profile) && new FileInfo(profile).Length > 0) && clock.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(50);
        }
        Assert.True(File.Exists(profile) && new FileInfo(profile).Length > 0, "the running window wrote no start-up profile");
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [WindowFact]
    public void TheStartUpProfileIsReadAndWrittenOnlyAsARegularFileOfTheCache()
    {
        using var cache = new TempFolder();
        var profile = Path.Combine(cache.Path, "calmora", "start-test-scene.jitprofile");
        Directory.CreateDirectory(Path.GetDirectoryName(profile)!);
        var outside = cache.File("outside.txt");
        File.WriteAllText(outside, "the player's own file");
        var environment = new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = cache.Path };

        // A pipe, which the runtime's read of the profile would wait on for ever; then a link,
        // through which the profile would be written at exit.
        foreach (var plant in new Action[] { () => Assert.Equal(0, MakeFifo(profile, 0x1b6)), () => File.CreateSymbolicLink(profile, outside) })
        {
            plant();
            using var host = x.StartHost(environment, null, "--test-scene", "--size", "300x600", "--frames", "5");
            Assert.Equal(0, host.WaitForExit(TimeSpan.FromSeconds(90)));
            Assert.Equal("the player's own file", File.ReadAllText(outside));
            var kind = RegularFile.KindOf(profile, followLinks: false);
            Assert.True(kind is FileKind.Regular or FileKind.Missing, $"the profile is {RegularFile.Describe(kind)}");
            if (kind == FileKind.Regular) File.Delete(profile);
        }
    }
}
