using System.Text.Json;

namespace Calmora.Tests.Window;

/// <summary>
/// The game played in the real window with the keyboard alone: a new player's first level comes
/// up at once, and xdotool's key presses show the cursor, walk it to a block, take the block,
/// slide its row a cell and let go; the state printed when the window closes says the level was
/// solved and counts the cell's distance.
/// </summary>
[Collection("Serial")]
[Trait("Category", "Window")]
public sealed class KeyboardWindowTests(WindowManagerFixture x) : IClassFixture<WindowManagerFixture>
{
    private const int Width = 460;
    private const int Height = 920;

    [WindowManagerFact]
    public void ANewPlayersFirstLevelIsSolvedWithKeyPresses()
    {
        var data = Path.Combine(Path.GetTempPath(), $"calmora-keys-{Guid.NewGuid():N}");
        try
        {
            using var host = x.StartHost("--size", $"{Width}x{Height}", "--data-dir", data, "--stats", "--dump");
            Assert.True(host.WaitForOutput("firstFrame", TimeSpan.FromSeconds(60)), $"the host drew no frame\n{host.Errors}");
            var window = x.Xdotool("search", "--sync", "--name", "^Calmora$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            x.Xdotool("windowactivate", "--sync", window);
            // Level 0 is built 1.5 s after launch and its blocks can be taken 1.2 s later; leave
            // room for a slow machine.
            Thread.Sleep(5000);

            // Level 0 (3 x 3) is solved by its middle row one cell to the right. The first key
            // shows the cursor on the top-left cell; Down brings it to the middle row's first
            // block, Space takes it, Right slides the row, Return lets go.
            foreach (var key in new[] { "space", "Down", "space", "Right", "Return" })
            {
                x.Xdotool("key", key);
                Thread.Sleep(250);
            }
            Thread.Sleep(1500);

            var code = x.Close(host, TimeSpan.FromSeconds(30));
            Assert.True(code == 0, $"the host exited {code}\n{host.Errors}");
            var line = host.Output.Split('\n').LastOrDefault(l => l.Contains("\"cells\"", StringComparison.Ordinal));
            Assert.True(line is not null, $"no state was printed:\n{host.Output}\n{host.Errors}");
            var dump = JsonDocument.Parse(line).RootElement;
            Assert.Equal(1, dump.GetProperty("levelsCompleted").GetInt32());
            Assert.Equal(1, dump.GetProperty("storedLevel").GetInt32());
            Assert.Equal("levelComplete", dump.GetProperty("screen").GetString());
            Assert.Equal(-1, dump.GetProperty("held").GetInt32());
            // One cell of a 3-column board in a 920-pixel-high window: 1.8 units of 47.9 pixels,
            // at the density the display reports.
            var stats = host.Output.Split('\n').Last(l => l.Contains("\"event\": \"exit\"", StringComparison.Ordinal));
            var dpi = JsonDocument.Parse(stats).RootElement.GetProperty("dpi").GetDouble();
            Assert.Equal(1.8 * Height / 19.2 / dpi * 0.0254, dump.GetProperty("distanceSwiped").GetDouble(), 4);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}
