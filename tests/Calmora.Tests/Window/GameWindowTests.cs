using System.Globalization;
using System.Text.Json;
using Calmora.Desktop;

namespace Calmora.Tests.Window;

/// <summary>
/// The whole game in the real window, walked as a player walks it: the home screen, a click on
/// Play where the headless dump of the same window size puts it, Esc opening and closing the
/// drawer, Tab and Enter pressing a button; the state printed when the window closes tells where
/// the game got to. The window's size is kept for the next run in window.json beside the progress.
/// </summary>
[Collection("Serial")]
[Trait("Category", "Window")]
public sealed class GameWindowTests(WindowManagerFixture x) : IClassFixture<WindowManagerFixture>
{
    private const int Width = 460;
    private const int Height = 920;

    private static string NewDataFolder(int level)
    {
        var data = Path.Combine(Path.GetTempPath(), $"calmora-game-window-{Guid.NewGuid():N}");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), $"{{\"int\": {{\"level\": {level}}}, \"float\": {{}}, \"string\": {{}}}}");
        return data;
    }

    /// <summary>Where the headless game puts a button's centre at the window's size, once the home screen is up.</summary>
    private static (int x, int y) HomeButtonCentre(string data, string name)
    {
        var stdout = new StringWriter();
        var copy = data + "-probe";
        Directory.CreateDirectory(copy);
        File.Copy(Path.Combine(data, "preferences.json"), Path.Combine(copy, "preferences.json"));
        try
        {
            Assert.Equal(0, Program.Run(["--headless", "--size", $"{Width}x{Height}", "--data-dir", copy, "--dump-at", "2.5", "--seconds", "2.5"], stdout, new StringWriter(), null));
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
        var dump = JsonDocument.Parse(stdout.ToString().Split('\n')[0]).RootElement;
        var button = dump.GetProperty("buttons").EnumerateArray().Single(b => b.GetProperty("name").GetString() == name);
        return ((int)(button.GetProperty("x").GetDouble() + button.GetProperty("w").GetDouble() / 2), (int)(button.GetProperty("y").GetDouble() + button.GetProperty("h").GetDouble() / 2));
    }

    private string OpenWindow(HostProcess host)
    {
        Assert.True(host.WaitForOutput("firstFrame", TimeSpan.FromSeconds(60)), $"the host drew no frame\n{host.Errors}");
        var window = x.Xdotool("search", "--sync", "--name", "^Calmora$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        x.Xdotool("windowactivate", "--sync", window);
        return window;
    }

    private static JsonElement LastDump(HostProcess host)
    {
        var line = host.Output.Split('\n').LastOrDefault(l => l.Contains("\"screen\"", StringComparison.Ordinal));
        Assert.True(line is not null, $"no state was printed:\n{host.Output}\n{host.Errors}");
        return JsonDocument.Parse(line).RootElement.Clone();
    }

    [WindowManagerFact]
    public void HomePlayTheDrawerAndHomeAgainWithClicksAndKeys()
    {
        var data = NewDataFolder(level: 4);
        try
        {
            var (playX, playY) = HomeButtonCentre(data, "play");
            using var host = x.StartHost("--size", $"{Width}x{Height}", "--data-dir", data, "--stats", "--dump");
            var window = OpenWindow(host);
            // The home screen is up and taking taps 2 s after launch; leave room for a slow machine.
            Thread.Sleep(3500);
            x.Xdotool("mousemove", "--window", window, playX.ToString(CultureInfo.InvariantCulture), playY.ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(200);
            x.Xdotool("click", "1");
            // The level's bar is up 2.3 s after Play.
            Thread.Sleep(3500);
            x.Xdotool("key", "Escape");
            Thread.Sleep(800);
            x.Xdotool("key", "Escape");
            Thread.Sleep(800);
            // Esc once more opens the drawer; Tab walks its buttons in reading order (the arrow,
            // the board code's Copy, the three toggles and the move count's, the symbols and
            // motion toggles, the hint, restart, Home) and Enter presses Home.
            x.Xdotool("key", "Escape");
            Thread.Sleep(800);
            for (var i = 0; i < 11; i++)
            {
                x.Xdotool("key", "Tab");
                Thread.Sleep(100);
            }
            x.Xdotool("key", "Return");
            Thread.Sleep(1500);
            var code = x.Close(host, TimeSpan.FromSeconds(30));
            Assert.True(code == 0, $"the host exited {code}\n{host.Errors}");
            var dump = LastDump(host);
            Assert.Equal(1, dump.GetProperty("levelsBuilt").GetInt32());
            Assert.Equal("home", dump.GetProperty("screen").GetString());
            Assert.Equal(4, dump.GetProperty("storedLevel").GetInt32());
            // A --size run leaves the remembered window alone.
            Assert.False(File.Exists(Path.Combine(data, WindowPlacement.FILE_NAME)));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [WindowManagerFact]
    public void TheWindowsSizeIsKeptBesideTheProgressAndUsedAtTheNextStart()
    {
        var data = NewDataFolder(level: 2);
        try
        {
            File.WriteAllText(Path.Combine(data, WindowPlacement.FILE_NAME), "{\"x\": 40, \"y\": 30, \"width\": 500, \"height\": 860}");
            using (var host = x.StartHost("--data-dir", data, "--stats"))
            {
                var window = OpenWindow(host);
                var geometry = x.Xdotool("getwindowgeometry", "--shell", window);
                Assert.Contains("WIDTH=500", geometry);
                Assert.Contains("HEIGHT=860", geometry);
                x.Xdotool("windowsize", "--sync", window, "520", "900");
                Thread.Sleep(800);
                Assert.Equal(0, x.Close(host, TimeSpan.FromSeconds(30)));
            }
            var kept = WindowPlacement.Parse(File.ReadAllText(Path.Combine(data, WindowPlacement.FILE_NAME)));
            Assert.NotNull(kept);
            Assert.Equal((520, 900), (kept.Value.Width, kept.Value.Height));
            // The progress file holds no window key.
            Assert.DoesNotContain("width", File.ReadAllText(Path.Combine(data, "preferences.json")), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
    /// <summary>The window's own area on the screen and how far its frame reaches left and up, as the X server has them.</summary>
    private (int x, int y, int frameLeft, int frameTop) ClientPlace(string window)
    {
        var xwininfo = WindowTools.FindOnPath("xwininfo") ?? throw new InvalidOperationException("xwininfo is needed (apt-get install x11-utils)");
        var info = WindowTools.Run(xwininfo, x.Display, "-id", window);
        int Field(string name) => int.Parse(info.Split('\n').Single(l => l.Trim().StartsWith(name, StringComparison.Ordinal)).Split(':')[1].Trim(), CultureInfo.InvariantCulture);
        return (Field("Absolute upper-left X"), Field("Absolute upper-left Y"), Field("Relative upper-left X"), Field("Relative upper-left Y"));
    }

    /// <summary>One start of the game with its data folder: where its window stood, then closed.</summary>
    private (int x, int y, int frameLeft, int frameTop) StartAndClose(string data)
    {
        using var host = x.StartHost("--data-dir", data, "--stats");
        var window = OpenWindow(host);
        Thread.Sleep(500);
        var place = ClientPlace(window);
        Assert.Equal(0, x.Close(host, TimeSpan.FromSeconds(30)));
        return place;
    }

    [WindowManagerFact]
    public void TheWindowOpensWhereItWasOverFourStartsAndAPlaceOffTheScreenIsMovedOn()
    {
        var data = NewDataFolder(level: 2);
        var file = Path.Combine(data, WindowPlacement.FILE_NAME);
        try
        {
            // The window manager frames the window; what is kept and what is restored must agree about the frame.
            var places = new List<(int x, int y)>();
            for (var start = 0; start < 4; start++)
            {
                var (px, py, _, _) = StartAndClose(data);
                places.Add((px, py));
                var kept = WindowPlacement.Parse(File.ReadAllText(file));
                Assert.NotNull(kept);
                Assert.Equal((px, py), (kept.Value.X, kept.Value.Y));
            }
            Assert.True(places.All(p => p == places[0]), $"the window moved from start to start: {string.Join(" -> ", places)}");

            // Wholly off the screen (where x + width wraps round), and partly off its left and top:
            // each opens wholly on the screen, frame and all.
            foreach (var (fx, fy) in new[] { (2147483000, 5000), (-300, 0) })
            {
                File.WriteAllText(file, $"{{\"x\": {fx}, \"y\": {fy}, \"width\": 460, \"height\": 920}}");
                var (px, py, frameLeft, frameTop) = StartAndClose(data);
                Assert.True(px - frameLeft >= 0 && py - frameTop >= 0 && px + 460 <= XvfbFixture.ScreenWidth && py + 920 <= XvfbFixture.ScreenHeight,
                    $"a window kept at {fx},{fy} opened at {px},{py} (its frame {frameLeft},{frameTop} beyond it), not wholly on the {XvfbFixture.ScreenWidth} x {XvfbFixture.ScreenHeight} screen");
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
