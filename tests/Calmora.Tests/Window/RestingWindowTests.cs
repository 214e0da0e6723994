using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Calmora.Desktop;
using Calmora.Platform;

namespace Calmora.Tests.Window;

/// <summary>
/// The window draws only frames that show something new. What it shows is read back from the X
/// server (<see cref="XScreen"/>), so a change the host failed to draw and present would be
/// missing there: after a tap (a colour, a text, a fade by a tween to its end), a drag and a
/// resize, the window shows the new state; a settled window draws no frame for seconds; and the
/// pointer moving over it with no button held runs no frame.
/// </summary>
[Collection("Serial")]
[Trait("Category", "Window")]
public sealed class RestingWindowTests(XvfbFixture x) : IClassFixture<XvfbFixture>
{
    private const int Width = 460;
    private const int Height = 920;
    private const int Tolerance = 14;

    private static JsonElement ExitStats(HostProcess host)
    {
        var line = host.Output.Split('\n').LastOrDefault(l => l.Contains("\"exit\"", StringComparison.Ordinal));
        Assert.True(line is not null, $"no statistics were printed:\n{host.Output}\n{host.Errors}");
        return JsonDocument.Parse(line).RootElement.Clone();
    }

    [WindowFact]
    public void ASettledWindowDrawsItsFirstFramesThenNoneForSecondsAndRests()
    {
        // 40 frames of a scene that never changes: two thirds of a second at 60 frames a second.
        using var host = x.StartHost("--test-scene", "--size", $"{Width}x{Height}", "--stats", "--frames", "40");
        var code = host.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(code == 0, $"the host exited {code}\n{host.Errors}");
        var stats = ExitStats(host);
        Assert.Equal(40, stats.GetProperty("frames").GetInt32());
        // The first frames while the window takes its size, and as many again should it be uncovered as it is shown.
        Assert.InRange(stats.GetProperty("framesDrawn").GetInt32(), FramePacer.SettleFrames, 2 * FramePacer.SettleFrames);
        Assert.Equal(40 - stats.GetProperty("framesDrawn").GetInt32(), stats.GetProperty("framesSkipped").GetInt32());
        // At rest the loop runs about ten frames a second, not sixty: seconds, not a fraction of one.
        Assert.InRange(stats.GetProperty("seconds").GetDouble(), 2.5, 30);
    }

    [WindowFact]
    public void APointerMovingOverWhatItWasOverCostsNoFrame()
    {
        // 30 frames of a settled scene while the pointer moves over the world, away from the UI,
        // a step every 10 ms: a frame for each move would end the run in a third of a second;
        // the moves are dropped, and the run takes its ten frames a second at rest.
        using var host = x.StartHost("--test-scene", "--size", $"{Width}x{Height}", "--stats", "--frames", "30");
        Assert.True(host.WaitForOutput("firstFrame", TimeSpan.FromSeconds(60)), $"the host drew no frame\n{host.Errors}");
        var window = WindowTools.Run(WindowTools.Xdotool!, x.Display, "search", "--sync", "--name", "^Calmora$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        var moves = new List<string>();
        for (var i = 0; i < 400; i++) moves.AddRange(["mousemove", "--window", window, (40 + i % 80).ToString(CultureInfo.InvariantCulture), "120", "sleep", "0.01"]);
        using var moving = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(WindowTools.Xdotool!, moves) { Environment = { ["DISPLAY"] = x.Display }, RedirectStandardError = true, RedirectStandardOutput = true })!;
        var code = host.WaitForExit(TimeSpan.FromSeconds(90));
        if (!moving.HasExited) moving.Kill();
        Assert.True(code == 0, $"the host exited {code}\n{host.Errors}");
        var seconds = ExitStats(host).GetProperty("seconds").GetDouble();
        Assert.True(seconds > 2, $"30 frames took {seconds:0.00} s: the pointer's moves ran frames");
    }

    [WindowFact]
    public void EachChangeReachesTheWindowAndTheWindowKeepsShowingIt()
    {
        using var host = x.StartHost("--test-scene", "--size", $"{Width}x{Height}", "--stats", "--frames", "3600");
        Assert.True(host.WaitForOutput("firstFrame", TimeSpan.FromSeconds(60)), $"the host drew no frame\n{host.Errors}");
        var window = WindowTools.Run(WindowTools.Xdotool!, x.Display, "search", "--sync", "--name", "^Calmora$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        void Do(params string[] args) => WindowTools.Run(WindowTools.Xdotool!, x.Display, args);
        RgbaImage Grab(int w = Width, int h = Height) => XScreen.Grab(x.Display, window, w, h);
        var failures = new List<string>();
        Thread.Sleep(1000);

        // At rest: the scene as drawn, kept on screen with no frame drawn since.
        var settled = Grab();
        Expect(failures, "settled: disc", settled, WorldPixel(TestScene.DiscAt, Width, Height), TestScene.Green);
        Expect(failures, "settled: button", settled, ButtonEnd(Width, Height), TestScene.ButtonColor);
        Expect(failures, "settled: panel", settled, PanelCorner(Width, Height), PanelOver(TestScene.PanelColor.a));
        var labelInk = LabelInk(settled, Width, Height);

        // A tap: the button's colour and its label change at once, the panel fades by a tween to its end.
        var (bx, by) = ButtonCentre(Width, Height);
        Do("mousemove", "--window", window, bx.ToString(CultureInfo.InvariantCulture), by.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(200);
        Do("click", "1");
        Thread.Sleep(1500);
        var tapped = Grab();
        Expect(failures, "tapped: button", tapped, ButtonEnd(Width, Height), TestScene.Teal);
        Expect(failures, "tapped: panel faded", tapped, PanelCorner(Width, Height), PanelOver(TestScene.FadedPanelAlpha));
        var tappedInk = LabelInk(tapped, Width, Height);
        if (!(tappedInk < labelInk * 0.8)) failures.Add($"tapped: the shorter label has {tappedInk} dark pixels, the long one {labelInk}");

        // A drag in the world: the marker follows the pointer while the button is held.
        Do("mousemove", "--window", window, "100", "200");
        Thread.Sleep(200);
        Do("mousedown", "1");
        Thread.Sleep(300);
        foreach (var (px, py) in new[] { (120, 220), (140, 240), (160, 260) })
        {
            Do("mousemove", "--window", window, px.ToString(CultureInfo.InvariantCulture), py.ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(100);
        }
        Thread.Sleep(500);
        var dragged = Grab();
        Do("mouseup", "1");
        Expect(failures, "dragged: marker under the pointer", dragged, (160, 260), TestScene.White);
        Expect(failures, "dragged: not left where it began", dragged, (100, 200), BackgroundAtPixel(200, Height));

        // A resize: the scene is laid out and drawn again at the new size.
        const int newWidth = 400;
        const int newHeight = 800;
        Do("windowsize", window, newWidth.ToString(CultureInfo.InvariantCulture), newHeight.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(1500);
        var resized = Grab(newWidth, newHeight);
        Expect(failures, "resized: disc", resized, WorldPixel(TestScene.DiscAt, newWidth, newHeight), TestScene.Green);
        Expect(failures, "resized: button", resized, ButtonEnd(newWidth, newHeight), TestScene.Teal);

        // And at rest again, what is shown stays.
        Thread.Sleep(1000);
        var later = Grab(newWidth, newHeight);
        var differing = CountDiffering(resized, later);
        if (differing > 0) failures.Add($"at rest after the resize, {differing} pixels changed on screen");
        Assert.True(failures.Count == 0, string.Join('\n', failures));
    }

    private static void Expect(List<string> failures, string name, RgbaImage image, (int x, int y) at, Color expected)
    {
        var (r, g, b, _) = image.GetPixel(at.x, at.y);
        static int C(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        if (Math.Abs(C(expected.r) - r) > Tolerance || Math.Abs(C(expected.g) - g) > Tolerance || Math.Abs(C(expected.b) - b) > Tolerance)
        {
            failures.Add($"{name} at {at}: expected {expected.ToHex()}, got #{r:X2}{g:X2}{b:X2}");
        }
    }

    private static int CountDiffering(RgbaImage a, RgbaImage b)
    {
        var n = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var px = 0; px < a.Width; px++)
            {
                if (a.GetPixel(px, y) != b.GetPixel(px, y)) n++;
            }
        }
        return n;
    }

    /// <summary>The pixel of a world point, the camera at the origin showing 19.2 units of height.</summary>
    private static (int x, int y) WorldPixel(Vector2 world, int width, int height)
    {
        var unitsWide = 19.2f * width / height;
        return ((int)((world.X / unitsWide + 0.5f) * width), (int)((0.5f - world.Y / 19.2f) * height));
    }

    private static (int x, int y) CanvasPixel(Vector2 canvas, int height)
    {
        var scale = height / 1920f;
        return ((int)(canvas.X * scale), (int)(height - canvas.Y * scale));
    }

    private static float CanvasWidth(int width, int height) => 1920f * width / height;

    private static (int x, int y) ButtonCentre(int width, int height) => CanvasPixel(new Vector2(CanvasWidth(width, height) / 2f, TestScene.ButtonCenterY), height);

    private static (int x, int y) ButtonEnd(int width, int height) =>
        CanvasPixel(new Vector2(CanvasWidth(width, height) / 2f - TestScene.ButtonSize.X / 2f + 30f, TestScene.ButtonCenterY), height);

    private static (int x, int y) PanelCorner(int width, int height) => CanvasPixel(new Vector2(TestScene.PanelLeft + 6f, TestScene.PanelBottom + 6f), height);

    private static Color BackgroundAtWorld(float worldY) => Color.Lerp(TestScene.Top, TestScene.Bottom, (9.6f - worldY) / 19.2f);

    private static Color BackgroundAtPixel(int y, int height) => BackgroundAtWorld(9.6f - 19.2f * y / height);

    /// <summary>The panel's colour at the given alpha over the background at its corner.</summary>
    private static Color PanelOver(float alpha)
    {
        var under = BackgroundAtWorld(-9.6f + (TestScene.PanelBottom + 6f) / 1920f * 19.2f);
        var c = TestScene.PanelColor;
        return new Color(c.r * alpha + under.r * (1 - alpha), c.g * alpha + under.g * (1 - alpha), c.b * alpha + under.b * (1 - alpha));
    }

    /// <summary>Dark label pixels across the button.</summary>
    private static int LabelInk(RgbaImage image, int width, int height)
    {
        var (x0, y1) = CanvasPixel(new Vector2(CanvasWidth(width, height) / 2f - 150f, TestScene.ButtonCenterY - 40f), height);
        var (x1, y0) = CanvasPixel(new Vector2(CanvasWidth(width, height) / 2f + 150f, TestScene.ButtonCenterY + 40f), height);
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var px = x0; px < x1; px++)
            {
                var (r, g, b, _) = image.GetPixel(px, y);
                if (r < 90 && g < 90 && b < 110) n++;
            }
        }
        return n;
    }
}
