using System.Globalization;
using System.Text.Json;

namespace Calmora.Tests.Window;

/// <summary>
/// A level opened in the real window is solved with the mouse: a press on a block, a slow drag
/// along its row and a release slide the row, the board finds every endpoint joined, and the
/// state printed when the window closes says so.
/// </summary>
[Collection("Serial")]
[Trait("Category", "Window")]
public sealed class BoardWindowTests(WindowManagerFixture x) : IClassFixture<WindowManagerFixture>
{
    private const int Width = 460;
    private const int Height = 920;

    /// <summary>Window pixels of a world point, the camera at the origin showing 19.2 units of height.</summary>
    private static (int x, int y) Pixel(float worldX, float worldY)
    {
        var perUnit = Height / 19.2f;
        return ((int)MathF.Round(Width / 2f + worldX * perUnit), (int)MathF.Round(Height / 2f - worldY * perUnit));
    }

    [WindowManagerFact]
    public void ALevelIsSolvedByDraggingItsTopRowOneCellLeftWithTheMouse()
    {
        var data = Path.Combine(Path.GetTempPath(), $"calmora-board-{Guid.NewGuid():N}");
        var touches = data + "-touches.jsonl";
        try
        {
            // Level 3: a 3 x 3 board whose top row, slid one cell left, joins its two endpoints.
            using var host = x.StartHost("--level", "3", "--size", $"{Width}x{Height}", "--data-dir", data, "--stats", "--dump", "--log-touches", touches);
            Assert.True(host.WaitForOutput("firstFrame", TimeSpan.FromSeconds(60)), $"the host drew no frame\n{host.Errors}");
            var window = x.Xdotool("search", "--sync", "--name", "^Calmora$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            x.Xdotool("windowactivate", "--sync", window);
            // The board takes touches 1.2 s into the level; leave room for a slow machine.
            Thread.Sleep(4000);

            // Three columns: blocks 1.5 units with 0.3 between, so cells 1.8 units apart.
            var (startX, startY) = Pixel(1.8f, 1.8f);
            var (endX, _) = Pixel(0f, 1.8f);
            void Move(int px) => x.Xdotool("mousemove", "--window", window, px.ToString(CultureInfo.InvariantCulture), startY.ToString(CultureInfo.InvariantCulture));
            Move(startX);
            Thread.Sleep(200);
            x.Xdotool("mousedown", "1");
            Thread.Sleep(300);
            for (var px = startX - 8; px > endX; px -= 8)
            {
                Move(px);
                Thread.Sleep(40);
            }
            Move(endX);
            // Resting before the release, so that it is no flick.
            Thread.Sleep(500);
            x.Xdotool("mouseup", "1");
            Thread.Sleep(1500);

            var code = x.Close(host, TimeSpan.FromSeconds(30));
            Assert.True(code == 0, $"the host exited {code}\n{host.Errors}");
            var line = host.Output.Split('\n').LastOrDefault(l => l.Contains("\"cells\"", StringComparison.Ordinal));
            Assert.True(line is not null, $"no board state was printed:\n{host.Output}");
            var dump = JsonDocument.Parse(line).RootElement;
            Assert.True(dump.GetProperty("complete").GetBoolean(), line);
            Assert.True(dump.GetProperty("puzzleComplete").GetBoolean(), line);
            Assert.True(dump.GetProperty("distanceSwiped").GetDouble() > 0, line);
            // The row followed the pointer while the button was held, frame by frame.
            var phases = File.ReadAllLines(touches).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("phase").GetString()).ToList();
            Assert.True(phases.TakeWhile(p => p != "Ended").Count(p => p == "Moved") >= 5, string.Join(" ", phases.Where(p => p != "Stationary")));
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
            if (File.Exists(touches)) File.Delete(touches);
        }
    }
}
