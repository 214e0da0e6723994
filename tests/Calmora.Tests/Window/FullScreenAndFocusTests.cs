using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Calmora.Tests.Window;

/// <summary>
/// The window under a window manager: F11 fills the screen and gives the window back its size,
/// the scene's screen follows, and focus going away, coming back and the window closing reach
/// the scene as pause and resume. What the scene is told is read from the host's --log-events.
/// </summary>
[Collection("Serial")]
[Trait("Category", "Window")]
public sealed class FullScreenAndFocusTests(WindowManagerFixture x) : IClassFixture<WindowManagerFixture>
{
    private const int Width = 460;
    private const int Height = 920;
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(10);

    /// <summary>Long enough for the host to see a change and tell the scene, several frames at 60 a second.</summary>
    private static readonly TimeSpan settle = TimeSpan.FromMilliseconds(400);

    [WindowManagerFact]
    public void F11FillsTheScreenAndASecondF11GivesTheWindowItsSizeBack()
    {
        using var run = new HostRun(x);
        var full = (XvfbFixture.ScreenWidth, XvfbFixture.ScreenHeight);

        run.PressKey("F11");
        Assert.Equal([full], run.WaitForScreens(1, s => s == full));
        Assert.True(run.WaitForWindowSize(full), $"the window is {run.WindowSize()}, not the screen's {full}");

        run.PressKey("F11");
        Assert.Equal([full, (Width, Height)], run.WaitForScreens(2, s => s == (Width, Height)));
        Assert.True(run.WaitForWindowSize((Width, Height)), $"the window is {run.WindowSize()}, not {(Width, Height)} again");
    }

    [WindowManagerFact]
    public void LosingFocusPausesRegainingItResumesAndClosingPauses()
    {
        using var run = new HostRun(x);

        x.Xdotool("windowactivate", "--sync", x.OtherWindow);
        Assert.Equal(["pause"], run.WaitForPauses(1));

        run.Activate();
        Assert.Equal(["pause", "resume"], run.WaitForPauses(2));

        // The window manager's close key asks the window to close, as its close button does.
        var code = x.Close(run.Host, patience);
        Assert.True(code == 0, $"the host exited {code}\n{run.Host.Errors}");
        Assert.Equal(["pause", "resume", "pause"], run.Pauses());
    }

    /// <summary>The test scene in a window of its own size, active, with its event log.</summary>
    private sealed class HostRun : IDisposable
    {
        private readonly WindowManagerFixture x;
        private readonly string log = Path.Combine(Path.GetTempPath(), $"calmora-events-{Guid.NewGuid():N}.jsonl");
        private readonly int screensBefore;
        private readonly int pausesBefore;

        public HostRun(WindowManagerFixture x)
        {
            this.x = x;
            Host = x.StartHost("--test-scene", "--size", $"{Width}x{Height}", "--log-events", log, "--stats");
            Assert.True(Host.WaitForOutput("firstFrame", TimeSpan.FromSeconds(60)), $"the host drew no frame\n{Host.Errors}");
            Window = x.Xdotool("search", "--sync", "--name", "^Calmora$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            Activate();
            Thread.Sleep(settle);
            var events = Events();
            Assert.True(events.Count > 0 && events[0].kind == "screen" && events[0].size == (Width, Height), $"the first event is not the window's size:\n{string.Join('\n', Lines())}");
            // Whatever focus did while the window opened, the scene runs once the window is active.
            var pauses = Pauses();
            Assert.True(pauses.Count == 0 || pauses[^1] == "resume", $"the scene is paused in the active window:\n{string.Join('\n', Lines())}");
            screensBefore = Screens().Count;
            pausesBefore = pauses.Count;
        }

        public HostProcess Host { get; }

        public string Window { get; }

        public void Activate() => x.Xdotool("windowactivate", "--sync", Window);

        /// <summary>Taps a key: pressed and released within a few milliseconds, shorter than a frame.</summary>
        public void PressKey(string key) => x.Xdotool("key", key);

        public (int, int) WindowSize()
        {
            var output = x.Xdotool("getwindowgeometry", "--shell", Window);
            int Value(string name) => int.Parse(output.Split('\n').First(l => l.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..], CultureInfo.InvariantCulture);
            return (Value("WIDTH"), Value("HEIGHT"));
        }

        public bool WaitForWindowSize((int, int) size) => WaitFor(() => WindowSize() == size);

        /// <summary>The screen sizes told since the run began, once there are <paramref name="count"/> and the last one is as expected, and a moment more has passed.</summary>
        public List<(int, int)> WaitForScreens(int count, Func<(int, int), bool> last)
        {
            WaitFor(() => Screens().Skip(screensBefore).ToList() is var s && s.Count >= count && last(s[^1]));
            Thread.Sleep(settle);
            return Screens().Skip(screensBefore).ToList();
        }

        /// <summary>The pauses and resumes since the run began, once there are <paramref name="count"/>, and a moment more has passed.</summary>
        public List<string> WaitForPauses(int count)
        {
            WaitFor(() => Pauses().Count - pausesBefore >= count);
            Thread.Sleep(settle);
            return Pauses().Skip(pausesBefore).ToList();
        }

        public List<string> Pauses() => Events().Where(e => e.kind != "screen").Select(e => e.kind).ToList();

        private List<(int, int)> Screens() => Events().Where(e => e.kind == "screen").Select(e => e.size).ToList();

        private List<(string kind, (int, int) size)> Events() => Lines().Select(Parse).ToList();

        private static (string kind, (int, int) size) Parse(string line)
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            var kind = root.GetProperty("event").GetString()!;
            return kind == "screen" ? (kind, (root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32())) : (kind, (0, 0));
        }

        private List<string> Lines()
        {
            if (!File.Exists(log)) return [];
            using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var reader = new StreamReader(stream);
            var lines = new List<string>();
            while (reader.ReadLine() is { } line)
            {
                if (line.Length > 0) lines.Add(line);
            }
            return lines;
        }

        private static bool WaitFor(Func<bool> done)
        {
            var clock = Stopwatch.StartNew();
            while (!done())
            {
                if (clock.Elapsed > patience) return false;
                Thread.Sleep(50);
            }
            return true;
        }

        public void Dispose()
        {
            Host.Dispose();
            if (File.Exists(log)) File.Delete(log);
        }
    }
}
