/*
 * Starts the desktop host on a virtual display and checks it from outside, through the PNG it
 * captures, the touch log it writes and its exit code. The picture test takes one capture, maps
 * world and canvas points to pixels, and gathers colour mismatches into one list that it asserts
 * at the end. The two pointer tests wait for the first frame, drive the pointer with xdotool, then
 * poll the log until an "Ended" line appears and compare the parsed phases and positions. The
 * display is shared through the class fixture, but each test starts its own host and uses a
 * uniquely named temporary file, which it deletes afterwards.
 */
using System.Numerics;
using System.Text.Json;
using Calmora.Desktop;
using Calmora.Platform;

namespace Calmora.Tests.Window;

/// <summary>
/// The real window under a virtual X display: the test scene is captured and checked pixel by
/// pixel, and a mouse drag made with xdotool must reach the scene as touch phases.
/// </summary>
[Collection("Serial")]
[Trait("Category", "Window")]
public sealed class WindowTests(XvfbFixture x) : IClassFixture<XvfbFixture>
{
    /// <summary>
    /// These go to the host as its --size and also feed the pixel conversions, so drawing and
    /// expectation change together. At 460 by 920 the picture is half as wide as it is high: 9.6 by
    /// 19.2 world units, or 960 by 1920 canvas units.
    /// </summary>
    private const int Width = 460;
    private const int Height = 920;
    /// <summary>
    /// Largest difference allowed per colour channel, in steps of 0 to 255: an expected 200 accepts
    /// 186 to 214.
    /// </summary>
    private const int Tolerance = 14;

    private RgbaImage TakeCapture()
    {
        var path = Path.Combine(Path.GetTempPath(), $"calmora-window-{Guid.NewGuid():N}.png");
        // The host is declared inside the try block, so it is disposed before the finally block
        // deletes the file it was writing.
        try
        {
            using var host = x.StartHost("--test-scene", "--size", $"{Width}x{Height}", "--capture", path, "--frames", "10");
            var code = host.WaitForExit(TimeSpan.FromSeconds(90));
            // Checked before the file is read, so that a host that failed shows its own error
            // output instead of a missing file.
            Assert.True(code == 0, $"the host exited {code}\n{host.Errors}");
            var bytes = File.ReadAllBytes(path);
            // Byte 25 of a PNG is the colour type: 8 bytes of signature, 8 of chunk length and
            // name, 8 of width and height, and 1 of bit depth come before it.
            Assert.Equal(2, bytes[25]); // RGB, no alpha
            return PngFile.Decode(bytes);
        }
        finally
        {
            if (File.Exists(path)) File.Delete(path);
        }
    }

    /// <summary>The pixel of a world point, the camera at the origin showing 19.2 units of height.</summary>
    private static (int x, int y) WorldPixel(Vector2 world)
    {
        var unitsHigh = 19.2f;
        // The width follows from the height and the picture's shape: 19.2 * 460 / 920 = 9.6 units.
        var unitsWide = unitsHigh * Width / Height;
        var px = (world.X / unitsWide + 0.5f) * Width;
        var py = (0.5f - world.Y / unitsHigh) * Height;
        // World y points up and pixel rows count down, hence the subtraction above. For example
        // (-4.2, 9.2) gives 28.75 and 19.17, cut to pixel (28, 19).
        return ((int)px, (int)py);
    }

    /// <summary>
    /// The pixel of a canvas point. The canvas is 1920 units high with its origin at the bottom
    /// left, so y is flipped: canvas y 1920 is row 0, while y 0 gives row 920, one past the last
    /// row.
    /// </summary>
    private static (int x, int y) CanvasPixel(Vector2 canvas)
    {
        var scale = Height / 1920f;
        return ((int)(canvas.X * scale), (int)(Height - canvas.Y * scale));
    }

    /// <summary>The background gradient at a world height.</summary>
    private static Color BackgroundAt(float worldY) => Color.Lerp(TestScene.Top, TestScene.Bottom, (9.6f - worldY) / 19.2f);

    /// <summary>
    /// Lays a translucent colour over an opaque one: each channel takes the top's share by its
    /// alpha and the rest from below.
    /// </summary>
    private static Color Over(Color top, Color under) => new(
        top.r * top.a + under.r * (1 - top.a), top.g * top.a + under.g * (1 - top.a), top.b * top.a + under.b * (1 - top.a));

    /// <summary>
    /// The points the picture test samples: an anchor in the scene plus an offset. The name is also
    /// the key that picks the expected colour, so a name changed here must change in ExpectedAt
    /// too, or the probe falls back to expecting the background.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2> Probes => new()
    {
        // name, world point, offset from it
        { "sliced square centre", TestScene.SlicedAt, Vector2.Zero },
        { "sliced corner keeps its small radius", TestScene.SlicedAt, new(0.9f, 0.9f) },
        { "sliced outside the corner", TestScene.SlicedAt, new(0.98f, 0.98f) },
        { "disc centre", TestScene.DiscAt, Vector2.Zero },
        { "disc outside its edge", TestScene.DiscAt, new(0.85f, 0.85f) },
        { "gradient fill top", TestScene.GradientAt, new(0f, 0.92f) },
        { "gradient fill bottom", TestScene.GradientAt, new(0f, -0.92f) },
        { "inside the disc mask", TestScene.InsideGroupAt, new(1f, 0f) },
        { "inside the cut-out", TestScene.InsideGroupAt, Vector2.Zero },
        { "square corner outside the disc mask", TestScene.InsideGroupAt, new(1.6f, 1.6f) },
        { "outside-mask sprite inside the mask", TestScene.OutsideGroupAt, Vector2.Zero },
        { "outside-mask sprite outside the mask", TestScene.OutsideGroupAt, new(1.6f, 1.6f) },
        { "masked sprite with no mask in reach", TestScene.UnmaskedAt, Vector2.Zero },
        { "wedge lower left", TestScene.WedgeAt, new(-0.4f, -0.4f) },
        { "wedge upper right", TestScene.WedgeAt, new(0.4f, 0.4f) },
        { "flipped wedge lower right", TestScene.FlippedWedgeAt, new(0.4f, -0.4f) },
        { "flipped wedge upper left", TestScene.FlippedWedgeAt, new(-0.4f, 0.4f) },
        { "background near the top", new(-4.2f, 9.2f), Vector2.Zero },
        { "background above the panel", new(-4.2f, -0.3f), Vector2.Zero },
    };

    /// <summary>
    /// Names without a case of their own expect the background: points outside a shape, cut away by
    /// a mask, or on the empty half of a wedge. The gradient fractions follow from the probe
    /// offsets on a fill reaching one unit either side of its centre: (1 - 0.92) / 2 = 0.04 from
    /// the top, and 0.96 for the bottom.
    /// </summary>
    private static Color ExpectedAt(string name, Vector2 world) => name switch
    {
        "sliced square centre" or "sliced corner keeps its small radius" => TestScene.Red,
        "disc centre" => TestScene.Green,
        "gradient fill top" => Color.Lerp(TestScene.GradientTop, TestScene.GradientBottom, 0.04f),
        "gradient fill bottom" => Color.Lerp(TestScene.GradientTop, TestScene.GradientBottom, 0.96f),
        "inside the disc mask" => TestScene.Orange,
        "outside-mask sprite outside the mask" => TestScene.White,
        "wedge lower left" or "flipped wedge lower right" => TestScene.Teal,
        _ => BackgroundAt(world.Y),
    };

    [WindowFact]
    public void TheTestSceneIsDrawnWhereItsPartsAre()
    {
        var image = TakeCapture();
        Assert.Equal((Width, Height), (image.Width, image.Height));
        // Mismatches are collected rather than asserted one by one, so a single capture reports
        // them all.
        var failures = new List<string>();
        foreach (var row in Probes)
        {
            var name = (string)row[0];
            var world = (Vector2)row[1] + (Vector2)row[2];
            var (px, py) = WorldPixel(world);
            var expected = ExpectedAt(name, world);
            var (r, g, b, _) = image.GetPixel(px, py);
            if (!Near(expected, r, g, b)) failures.Add($"{name} at ({px}, {py}): expected {expected.ToHex()}, got #{r:X2}{g:X2}{b:X2}");
        }
        CheckUi(image, failures);
        Assert.True(failures.Count == 0, string.Join('\n', failures));
    }

    private static void CheckUi(RgbaImage image, List<string> failures)
    {
        var canvasWidth = 1920f * Width / Height;
        // The panel behind the captions, at a corner free of text.
        var panelPoint = new Vector2(TestScene.PanelLeft + 6f, TestScene.PanelBottom + 6f);
        var (qx, qy) = CanvasPixel(panelPoint);
        // Converts the canvas height to a world height, 100 canvas units to one world unit with
        // the bottom at -9.6, because the gradient is defined in world units. The panel lets that
        // colour show through.
        var behind = BackgroundAt(-9.6f + panelPoint.Y / 1920f * 19.2f);
        var panel = Over(TestScene.PanelColor, behind);
        var (pr, pg, pb, _) = image.GetPixel(qx, qy);
        if (!Near(panel, pr, pg, pb)) failures.Add($"panel at ({qx}, {qy}): expected {panel.ToHex()}, got #{pr:X2}{pg:X2}{pb:X2}");

        // The button's left end, clear of its label.
        var (bx, by) = CanvasPixel(new Vector2(canvasWidth / 2f - TestScene.ButtonSize.X / 2f + 30f, TestScene.ButtonCenterY));
        var (br, bg, bb, _) = image.GetPixel(bx, by);
        if (!Near(TestScene.ButtonColor, br, bg, bb)) failures.Add($"button at ({bx}, {by}): expected {TestScene.ButtonColor.ToHex()}, got #{br:X2}{bg:X2}{bb:X2}");

        // Dark label pixels on the button.
        var labelInk = CountPixels(image, new Vector2(canvasWidth / 2f - 120f, TestScene.ButtonCenterY - 35f), new Vector2(240f, 70f), (r, g, b) => r < 90 && g < 90 && b < 110);
        // Counting dark pixels in a box around the button's centre shows that a label was drawn
        // without depending on the exact shape of its letters.
        if (labelInk < 40) failures.Add($"the button's label has {labelInk} dark pixels");

        // Every caption puts white ink inside its own row.
        for (var i = 0; i < 20; i++)
        {
            var (min, size) = TestScene.CaptionRect(i, canvasWidth);
            var ink = CountPixels(image, min, size, (r, g, b) => r > 200 && g > 200 && b > 200);
            if (ink < 30) failures.Add($"caption {i} has {ink} white pixels in its row");
        }

        // Nothing magenta anywhere: hidden, disabled and unmasked-in-reach sprites draw nothing.
        var magenta = CountPixels(image, Vector2.Zero, new Vector2(canvasWidth, 1920f), (r, g, b) => r > 200 && g < 80 && b > 200);
        if (magenta > 0) failures.Add($"{magenta} magenta pixels");
    }

    /// <summary>
    /// Counts the pixels in a canvas rectangle that pass the test. Flipping y makes the rectangle's
    /// lower corner the larger row, so the minimum yields y1 and the maximum y0. The far edges are
    /// excluded and the range is cut to the image: the whole canvas runs over columns 0 to 459 and
    /// rows 0 to 919.
    /// </summary>
    private static int CountPixels(RgbaImage image, Vector2 canvasMin, Vector2 canvasSize, Func<byte, byte, byte, bool> test)
    {
        var (x0, y1) = CanvasPixel(canvasMin);
        var (x1, y0) = CanvasPixel(canvasMin + canvasSize);
        var count = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(image.Height, y1); y++)
        {
            for (var px = Math.Max(0, x0); px < Math.Min(image.Width, x1); px++)
            {
                var (r, g, b, _) = image.GetPixel(px, y);
                if (test(r, g, b)) count++;
            }
        }
        return count;
    }

    /// <summary>
    /// Compares in byte steps: the expected channels are clamped to 0 to 1 and scaled to 255 first,
    /// and all three must be within the tolerance.
    /// </summary>
    private static bool Near(Color expected, byte r, byte g, byte b)
    {
        static int C(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return Math.Abs(C(expected.r) - r) <= Tolerance && Math.Abs(C(expected.g) - g) <= Tolerance && Math.Abs(C(expected.b) - b) <= Tolerance;
    }

    [WindowFact]
    public void AMouseDragReachesTheSceneAsBeganMovedEnded()
    {
        var log = Path.Combine(Path.GetTempPath(), $"calmora-touches-{Guid.NewGuid():N}.jsonl");
        try
        {
            using var host = x.StartHost("--test-scene", "--size", $"{Width}x{Height}", "--log-touches", log, "--stats", "--frames", "3600");
            // The pointer must not move before the host is drawing, or the press could come before
            // anything reads it.
            Assert.True(host.WaitForOutput("firstFrame", TimeSpan.FromSeconds(60)), $"the host drew no frame\n{host.Errors}");
            var window = WindowTools.Run(WindowTools.Xdotool!, x.Display, "search", "--sync", "--name", "^Calmora$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            void Do(params string[] args) => WindowTools.Run(WindowTools.Xdotool!, x.Display, args);
            Do("mousemove", "--window", window, "100", "200");
            // Gives the host time to take in the starting position, since the press is expected at
            // exactly (100, 200).
            Thread.Sleep(200);
            Do("mousedown", "1");
            // Long enough for the host to poll the press before the pointer moves on.
            Thread.Sleep(400);
            var path = new[] { (130, 230), (160, 260), (190, 290), (220, 320) };
            foreach (var (px, py) in path)
            {
                Do("mousemove", "--window", window, px.ToString(), py.ToString());
                // Spaces the moves so that each lands in a frame of its own. Two moves within one
                // frame would leave a point out of the exact list compared below.
                Thread.Sleep(100);
            }
            // Lets the last move be reported as "Moved" before the release; otherwise (220, 320)
            // might appear only in "Ended".
            Thread.Sleep(400);
            Do("mouseup", "1");
            var lines = WaitForLines(log, l => l.Contains("\"Ended\"", StringComparison.Ordinal), TimeSpan.FromSeconds(20));
            var touches = lines.Select(ParseTouch).ToList();
            Assert.True(touches.Count >= 3, $"too few touch frames:\n{string.Join('\n', lines)}");
            Assert.Equal(("Began", 100f, 200f), touches[0]);
            Assert.Equal(("Ended", 220f, 320f), touches[^1]);
            var middle = touches.Skip(1).SkipLast(1).ToList();
            // Frames in which the held pointer rests may be logged as "Stationary". Their number
            // depends on timing, so they are allowed here and left out of the comparison of moves.
            Assert.All(middle, t => Assert.Contains(t.phase, new[] { "Moved", "Stationary" }));
            var moves = middle.Where(t => t.phase == "Moved").Select(t => (t.x, t.y)).ToList();
            // Each point the pointer was moved to reaches the scene while the button is held, in
            // its own frame and in order: the drag follows the pointer, not only its release.
            var expectedMoves = path.Select(p => ((float)p.Item1, (float)p.Item2)).ToList();
            Assert.Equal(expectedMoves, moves);
        }
        finally
        {
            if (File.Exists(log)) File.Delete(log);
        }
    }

    [WindowFact]
    public void AClickShorterThanAFrameReachesTheSceneAsATap()
    {
        var log = Path.Combine(Path.GetTempPath(), $"calmora-touches-{Guid.NewGuid():N}.jsonl");
        try
        {
            using var host = x.StartHost("--test-scene", "--size", $"{Width}x{Height}", "--log-touches", log, "--stats", "--frames", "3600");
            Assert.True(host.WaitForOutput("firstFrame", TimeSpan.FromSeconds(60)), $"the host drew no frame\n{host.Errors}");
            var window = WindowTools.Run(WindowTools.Xdotool!, x.Display, "search", "--sync", "--name", "^Calmora$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            WindowTools.Run(WindowTools.Xdotool!, x.Display, "mousemove", "--window", window, "120", "240");
            Thread.Sleep(200);
            // xdotool presses and releases at once, well inside one frame.
            WindowTools.Run(WindowTools.Xdotool!, x.Display, "click", "1");
            var lines = WaitForLines(log, l => l.Contains("\"Ended\"", StringComparison.Ordinal), TimeSpan.FromSeconds(20));
            // "Stationary" frames are dropped because their number is a matter of timing. What
            // remains must be exactly one press and one release at the same point.
            var touches = lines.Select(ParseTouch).Where(t => t.phase != "Stationary").ToList();
            Assert.Equal([("Began", 120f, 240f), ("Ended", 120f, 240f)], touches);
        }
        finally
        {
            if (File.Exists(log)) File.Delete(log);
        }
    }

    private static (string phase, float x, float y) ParseTouch(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        return (root.GetProperty("phase").GetString()!, root.GetProperty("x").GetSingle(), root.GetProperty("y").GetSingle());
    }

    /// <summary>
    /// Polls the log every 100 ms until some line satisfies the condition. On timeout it returns
    /// what it has instead of throwing, an empty list if the file does not exist, and leaves the
    /// failure to the caller's assertions.
    /// </summary>
    private static List<string> WaitForLines(string path, Func<string, bool> done, TimeSpan timeout)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            var lines = File.Exists(path) ? ReadShared(path) : [];
            if (lines.Any(done) || clock.Elapsed > timeout) return lines;
            Thread.Sleep(100);
        }
    }

    private static List<string> ReadShared(string path)
    {
        // The host may still have the log open for writing, so the file is opened with sharing
        // that permits this.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        var lines = new List<string>();
        while (reader.ReadLine() is { } line)
        {
            if (line.Length > 0) lines.Add(line);
        }
        return lines;
    }
}
