using System.Globalization;
using System.Text.Json;
using Calmora.Board.Rules;
using Calmora.LevelTools;
using Calmora.Tests.Window;

namespace Calmora.Tests.Tutorial;

/// <summary>
/// The first three levels opened in the real window are solved with the mouse by doing what
/// the hint shows: press the hinted block, drag it slowly along the hinted axis to the goal,
/// rest and let go, step after step; the state printed when the window closes says the level
/// is solved.
/// </summary>
[Collection("Serial")]
[Trait("Category", "Window")]
public sealed class TutorialWindowTests(WindowManagerFixture x) : IClassFixture<WindowManagerFixture>
{
    private const int Width = 460;
    private const int Height = 920;

    [WindowManagerFact]
    public void EachTutorialLevelIsSolvedByFollowingItsHintsWithTheMouse()
    {
        var levels = TutorialFixtures.ShippedLevels();
        var steps = TutorialFixtures.ShippedSteps();
        var screen = new ScreenMapping(Width, Height);
        var failures = new List<string>();
        for (var level = 0; level < 3; level++)
        {
            var data = Path.Combine(Path.GetTempPath(), $"calmora-tutorial-{Guid.NewGuid():N}");
            try
            {
                var number = level.ToString(CultureInfo.InvariantCulture);
                using var host = x.StartHost("--level", number, "--size", $"{Width}x{Height}", "--data-dir", data, "--stats", "--dump");
                Assert.True(host.WaitForOutput("firstFrame", TimeSpan.FromSeconds(60)), $"the host drew no frame\n{host.Errors}");
                var window = x.Xdotool("search", "--sync", "--name", "^Calmora$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
                x.Xdotool("windowactivate", "--sync", window);
                // The tutorial block takes touches 1.5 s into the level; leave room for a slow machine.
                Thread.Sleep(3000);

                var geometry = new GridGeometry(levels[level].gridSize, screen.WorldSize);
                foreach (var drag in TutorialReplay.FingerDrags(levels[level], steps, level)!)
                {
                    var from = screen.WorldToScreen(geometry.CellCentre(drag.PressCell));
                    var along = drag.IsRow ? new System.Numerics.Vector2(1f, 0f) : new System.Numerics.Vector2(0f, -1f);
                    var to = from + along * (drag.Cells * geometry.Pitch * screen.PixelsPerUnit);
                    void Move(System.Numerics.Vector2 p) => x.Xdotool("mousemove", "--window", window, Px(p.X), Px(p.Y));
                    Move(from);
                    Thread.Sleep(200);
                    x.Xdotool("mousedown", "1");
                    Thread.Sleep(300);
                    var distance = (to - from).Length();
                    for (var d = 8f; d < distance; d += 8f)
                    {
                        Move(from + (to - from) * (d / distance));
                        Thread.Sleep(40);
                    }
                    Move(to);
                    // Resting before the release, so that it is no flick.
                    Thread.Sleep(500);
                    x.Xdotool("mouseup", "1");
                    Thread.Sleep(700);
                }

                var code = x.Close(host, TimeSpan.FromSeconds(30));
                Assert.True(code == 0, $"the host exited {code}\n{host.Errors}");
                var line = host.Output.Split('\n').LastOrDefault(l => l.Contains("\"cells\"", StringComparison.Ordinal));
                Assert.True(line is not null, $"no board state was printed:\n{host.Output}");
                var dump = JsonDocument.Parse(line).RootElement;
                if (!dump.GetProperty("complete").GetBoolean() || dump.GetProperty("tutorialPlaying").GetBoolean()) failures.Add($"level {level}: {line}");
            }
            finally
            {
                if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static string Px(float value) => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture);
}
