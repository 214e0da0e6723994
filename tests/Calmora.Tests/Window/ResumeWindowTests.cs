using System.Globalization;
using System.Text.Json;
using Calmora.Desktop;

namespace Calmora.Tests.Window;

/// <summary>
/// A level in progress in the real window: two moves dragged with the mouse and one taken back
/// with Ctrl+Z, the window closed, and the game started again: Play brings the level back as it
/// was, with its move count.
/// </summary>
[Collection("Serial")]
[Trait("Category", "Window")]
public sealed class ResumeWindowTests(WindowManagerFixture x) : IClassFixture<WindowManagerFixture>
{
    private const int Width = 460;
    private const int Height = 920;

    // Shipped level 6: a 3 x 3 board that takes two moves; row 0 and then row 1 one cell to the
    // right leave it unsolved.
    private const int Level = 6;

    /// <summary>The window pixel of a board point, the board resting at the world's origin.</summary>
    private static (int x, int y) Pixel(float worldX, float worldY)
    {
        var perUnit = Height / 19.2f;
        return ((int)MathF.Round(Width / 2f + worldX * perUnit), (int)MathF.Round(Height / 2f - worldY * perUnit));
    }

    /// <summary>Where the headless game puts the home screen's Play at the window's size.</summary>
    private static (int x, int y) PlayCentre(string data)
    {
        var copy = data + "-probe";
        Directory.CreateDirectory(copy);
        File.Copy(Path.Combine(data, "preferences.json"), Path.Combine(copy, "preferences.json"));
        var stdout = new StringWriter();
        try
        {
            Assert.Equal(0, Program.Run(["--headless", "--size", $"{Width}x{Height}", "--data-dir", copy, "--dump-at", "2.5", "--seconds", "2.5"], stdout, new StringWriter(), null));
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
        var dump = JsonDocument.Parse(stdout.ToString().Split('\n')[0]).RootElement;
        var play = dump.GetProperty("buttons").EnumerateArray().Single(b => b.GetProperty("name").GetString() == "play");
        return ((int)(play.GetProperty("x").GetDouble() + play.GetProperty("w").GetDouble() / 2), (int)(play.GetProperty("y").GetDouble() + play.GetProperty("h").GetDouble() / 2));
    }

    /// <summary>Opens the game on the data folder, clicks Play, lets <paramref name="act"/> play, closes the window and returns the state it printed.</summary>
    private JsonElement PlayAndClose(string data, (int x, int y) play, Action<string> act)
    {
        var record = Path.Combine(data, "input.jsonl");
        var events = Path.Combine(data, "events.jsonl");
        using var host = x.StartHost("--size", $"{Width}x{Height}", "--data-dir", data, "--stats", "--dump", "--record", record, "--log-events", events);
        Assert.True(host.WaitForOutput("firstFrame", TimeSpan.FromSeconds(60)), $"the host drew no frame\n{host.Errors}");
        var window = x.Xdotool("search", "--sync", "--name", "^Calmora$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        x.Xdotool("windowactivate", "--sync", window);
        // The home screen takes taps 2 s after launch; leave room for a slow machine.
        Thread.Sleep(3500);
        x.Xdotool("mousemove", "--window", window, play.x.ToString(CultureInfo.InvariantCulture), play.y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(200);
        x.Xdotool("click", "1");
        // The board takes touches 1.2 s after it is built.
        Thread.Sleep(3500);
        act(window);
        var code = x.Close(host, TimeSpan.FromSeconds(30));
        Assert.True(code == 0, $"the host exited {code}\n{host.Errors}");
        var line = host.Output.Split('\n').LastOrDefault(l => l.Contains("\"cells\"", StringComparison.Ordinal));
        Assert.True(line is not null, $"no state was printed:\n{host.Output}\n{host.Errors}");
        LastInput = string.Join("\n", File.ReadAllLines(record).Where(l => !l.Contains("\"move\"", StringComparison.Ordinal))) + "\n" + File.ReadAllText(events);
        return JsonDocument.Parse(line).RootElement.Clone();
    }

    /// <summary>Drags the block of row <paramref name="row"/>, column 0 one cell to the right, slowly, resting before the release.</summary>
    private void DragRowRight(string window, int row)
    {
        var (startX, y) = Pixel(-1.8f, (row - 1) * 1.8f);
        var (endX, _) = Pixel(0f, (row - 1) * 1.8f);
        void Move(int px) => x.Xdotool("mousemove", "--window", window, px.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Move(startX);
        Thread.Sleep(200);
        x.Xdotool("mousedown", "1");
        Thread.Sleep(300);
        for (var px = startX + 8; px < endX; px += 8)
        {
            Move(px);
            Thread.Sleep(40);
        }
        Move(endX);
        Thread.Sleep(500);
        x.Xdotool("mouseup", "1");
        Thread.Sleep(800);
    }

    /// <summary>The presses, releases and key presses the last run recorded, and its pauses and resumes, for a failure's message.</summary>
    private string LastInput { get; set; } = "";

    private static int[] Ints(JsonElement e) => e.EnumerateArray().Select(v => v.GetInt32()).ToArray();

    [WindowManagerFact]
    public void ClosingTheWindowMidLevelAndStartingAgainShowsTheSameBoardAndCount()
    {
        var data = Path.Combine(Path.GetTempPath(), $"calmora-resume-window-{Guid.NewGuid():N}");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), $"{{\"int\": {{\"level\": {Level}}}, \"float\": {{}}, \"string\": {{}}}}");
        try
        {
            var play = PlayCentre(data);
            var first = PlayAndClose(data, play, window =>
            {
                DragRowRight(window, 0);
                DragRowRight(window, 1);
                // The keys go to the window with the keyboard's focus.
                x.Xdotool("windowactivate", "--sync", window);
                Thread.Sleep(300);
                x.Xdotool("key", "ctrl+z");
                Thread.Sleep(800);
            });
            Assert.Equal("playing", first.GetProperty("screen").GetString());
            Assert.True(first.GetProperty("moves").GetInt32() == 1, $"{first}\n{LastInput}");
            Assert.Equal(1, first.GetProperty("redoDepth").GetInt32());
            // Row 0 slid one cell: 0 1 0 became 0 0 1.
            Assert.Equal([0, 0, 1, 1, 1, 0, 1, 1, 1], Ints(first.GetProperty("cells")));
            Assert.Contains("keptBoard", File.ReadAllText(Path.Combine(data, "preferences.json")), StringComparison.Ordinal);

            var again = PlayAndClose(data, play, _ => { });
            Assert.Equal(Ints(first.GetProperty("cells")), Ints(again.GetProperty("cells")));
            Assert.Equal(1, again.GetProperty("moves").GetInt32());
            Assert.Equal(1, again.GetProperty("undoDepth").GetInt32());
            Assert.Equal(Level, again.GetProperty("storedLevel").GetInt32());
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
