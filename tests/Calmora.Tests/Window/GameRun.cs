using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Calmora.Tests.Window;

/// <summary>
/// The game played in a window of the display, with its sound recorded by OpenAL's wave writer,
/// its event log and a data folder of its own. It prints its state at the --dump-at times it is
/// given; the test waits for each line, which tells where the buttons are and that the frame
/// clock has got there, and the recording's length when the line arrived marks that moment in
/// the samples. Buttons are clicked with xdotool where the dump puts them.
/// </summary>
internal sealed class GameRun : IDisposable
{
    public const int Width = 460;
    public const int Height = 920;

    private static readonly TimeSpan patience = TimeSpan.FromSeconds(30);

    private readonly WindowManagerFixture x;
    private readonly string data = Path.Combine(Path.GetTempPath(), $"calmora-run-{Guid.NewGuid():N}");
    private readonly List<(string line, long frames)> dumps = [];
    private readonly float[] times;

    /// <param name="settings">Ints of the saved progress and settings ("level", "music", ...).</param>
    /// <param name="dumpAt">Frame-clock times of the dumps, in order.</param>
    /// <param name="settingsJson">The player's settings.json, when one is written.</param>
    /// <param name="floats">Floats of the saved progress ("swipeDistance").</param>
    /// <param name="record">Whether the sound is recorded; otherwise the run has OpenAL's silent device.</param>
    public GameRun(WindowManagerFixture x, IReadOnlyDictionary<string, int> settings, float[] dumpAt, string? settingsJson = null, IReadOnlyDictionary<string, float>? floats = null, bool record = true)
    {
        this.x = x;
        times = dumpAt;
        Directory.CreateDirectory(data);
        var ints = string.Join(", ", settings.Select(s => $"\"{s.Key}\": {s.Value.ToString(CultureInfo.InvariantCulture)}"));
        var reals = string.Join(", ", (floats ?? new Dictionary<string, float>()).Select(s => $"\"{s.Key}\": {s.Value.ToString(CultureInfo.InvariantCulture)}"));
        File.WriteAllText(PreferencesPath, $"{{\"int\": {{{ints}}}, \"float\": {{{reals}}}, \"string\": {{}}}}");
        if (settingsJson is not null) File.WriteAllText(Path.Combine(data, "settings.json"), settingsJson);
        var at = string.Join(',', dumpAt.Select(t => t.ToString("0.###", CultureInfo.InvariantCulture)));
        Host = x.StartHost(record ? Recording.Environment : new Dictionary<string, string?>(), OnLine,
            "--size", $"{Width}x{Height}", "--data-dir", data, "--dump-at", at, "--log-events", EventLogPath, "--stats");
        Assert.True(Host.WaitForOutput("firstFrame", TimeSpan.FromSeconds(60)), $"the host drew no frame\n{Host.Errors}");
        Window = x.Xdotool("search", "--sync", "--name", "^Calmora$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        x.Xdotool("windowactivate", "--sync", Window);
    }

    public WaveRecording Recording { get; } = new();

    public HostProcess Host { get; }

    public string Window { get; }

    public string PreferencesPath => Path.Combine(data, "preferences.json");

    private string EventLogPath => Path.Combine(data, "events.jsonl");

    private void OnLine(string line)
    {
        if (!line.StartsWith("{\"screen\"", StringComparison.Ordinal)) return;
        // Taken first: the moment the line arrived, as far as the recording has got.
        var frames = Recording.FramesWritten();
        lock (dumps) dumps.Add((line, frames));
    }

    /// <summary>The dump printed at the <paramref name="index"/>th time, and how far the recording had got when it arrived.</summary>
    public (JsonElement dump, long frames) WaitForDump(int index)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            lock (dumps)
            {
                if (dumps.Count > index) return (JsonDocument.Parse(dumps[index].line).RootElement.Clone(), dumps[index].frames);
            }
            if (Host.HasExited || clock.Elapsed > patience)
            {
                throw new Xunit.Sdk.XunitException($"no dump at {times[index]} s within {patience.TotalSeconds} s\n{Host.Errors}");
            }
            Thread.Sleep(2);
        }
    }

    /// <summary>Gives the focus to the display's other window, and back to the game's.</summary>
    public void LoseFocus() => x.Xdotool("windowactivate", "--sync", x.OtherWindow);

    public void RegainFocus() => x.Xdotool("windowactivate", "--sync", Window);

    /// <summary>Waits until the event log holds <paramref name="count"/> lines of a kind; false after the patience.</summary>
    public bool WaitForEvents(string kind, int count)
    {
        var clock = Stopwatch.StartNew();
        while (Events(kind).Count < count)
        {
            if (clock.Elapsed > patience || Host.HasExited) return false;
            Thread.Sleep(20);
        }
        return true;
    }

    /// <summary>Clicks a button where the dump lists it, which must be ready for a press; returns how far the recording had got just before.</summary>
    public long Click(JsonElement dump, string name)
    {
        var buttons = dump.GetProperty("buttons").EnumerateArray().ToList();
        var button = buttons.FirstOrDefault(b => b.GetProperty("name").GetString() == name);
        Assert.True(button.ValueKind == JsonValueKind.Object && button.GetProperty("interactable").GetBoolean(),
            $"'{name}' is not ready for a press on {dump.GetProperty("screen")}: {string.Join(", ", buttons.Select(b => $"{b.GetProperty("name")} {b.GetProperty("interactable")}"))}");
        var cx = (int)(button.GetProperty("x").GetDouble() + button.GetProperty("w").GetDouble() / 2);
        var cy = (int)(button.GetProperty("y").GetDouble() + button.GetProperty("h").GetDouble() / 2);
        x.Xdotool("mousemove", "--window", Window, cx.ToString(CultureInfo.InvariantCulture), cy.ToString(CultureInfo.InvariantCulture));
        var frames = Recording.FramesWritten();
        x.Xdotool("click", "1");
        return frames;
    }

    /// <summary>The recording once it holds at least <paramref name="frames"/> frames.</summary>
    public Wave RecordingTo(long frames)
    {
        var clock = Stopwatch.StartNew();
        while (Recording.FramesWritten() < frames)
        {
            if (clock.Elapsed > patience) throw new Xunit.Sdk.XunitException($"the recording stopped at {Recording.FramesWritten()} frames, short of {frames}\n{Host.Errors}");
            Thread.Sleep(10);
        }
        return Recording.Read();
    }

    /// <summary>The event log's lines of one kind ("pause", "haptic"), parsed.</summary>
    public List<JsonElement> Events(string kind)
    {
        if (!File.Exists(EventLogPath)) return [];
        using var stream = new FileStream(EventLogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        var events = new List<JsonElement>();
        while (reader.ReadLine() is { } line)
        {
            if (line.Length == 0) continue;
            var e = JsonDocument.Parse(line).RootElement.Clone();
            if (e.GetProperty("event").GetString() == kind) events.Add(e);
        }
        return events;
    }

    /// <summary>Closes the window as its close button does and waits for the exit; returns the exit code.</summary>
    public int Close(TimeSpan within) => x.Close(Host, within);

    public void Dispose()
    {
        Host.Dispose();
        Recording.Dispose();
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
