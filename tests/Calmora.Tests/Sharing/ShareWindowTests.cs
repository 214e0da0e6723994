using System.Diagnostics;
using System.Globalization;
using Calmora.Desktop;
using Calmora.Desktop.Session;
using Calmora.Platform;
using Calmora.Sharing;
using Calmora.Tests.Board.Controller;
using Calmora.Tests.Window;
using Xunit.Abstractions;

namespace Calmora.Tests.Sharing;

/// <summary>
/// The shares drawn by the real renderer: the level harness runs in the desktop window on a
/// virtual display, in this process, with sharing added to its scene; the level is solved by a
/// replayed drag, then the solved board, the progress card and a screenshot are shared, and the
/// pictures written are read back. CALMORA_SHARE_PICTURES keeps them for a look.
/// </summary>
[Collection("Serial")]
[Trait("Category", "Window")]
public sealed class ShareWindowTests(XvfbFixture x, ITestOutputHelper output) : IClassFixture<XvfbFixture>
{
    private const int Width = 540;
    private const int Height = 1170;

    /// <summary>Window pixels of a world point, the camera at the origin showing 19.2 units of height.</summary>
    private static (float x, float y) Pixel(float worldX, float worldY)
    {
        var perUnit = Height / 19.2f;
        return (Width / 2f + worldX * perUnit, Height / 2f - worldY * perUnit);
    }

    /// <summary>Level 3's solution: its top row dragged one cell left, slowly, resting before the release.</summary>
    private static string SolvingReplay()
    {
        var lines = new List<string>();
        var (startX, y) = Pixel(1.8f, 1.8f);
        var (endX, _) = Pixel(0f, 1.8f);
        string Line(float t, string phase, float px) => string.Create(CultureInfo.InvariantCulture, $"{{\"t\": {t:0.000}, \"phase\": \"{phase}\", \"x\": {px:0.0}, \"y\": {y:0.0}}}");
        lines.Add(Line(1.6f, "down", startX));
        for (var i = 1; i <= 20; i++) lines.Add(Line(1.6f + i * 0.03f, "move", startX + (endX - startX) * i / 20f));
        lines.Add(Line(2.6f, "up", endX));
        return string.Join('\n', lines) + "\n";
    }

    [WindowFact]
    public void TheSolvedBoardTheCardAndAScreenshotAreDrawnByTheRendererAndWrittenAsTheirSizes()
    {
        using var temp = new TempFolder();
        var replay = temp.File("solve.jsonl");
        File.WriteAllText(replay, SolvingReplay());
        var data = temp.File("data");
        var pictures = temp.File("Pictures");
        Directory.CreateDirectory(pictures);
        var window = temp.File("window.png");
        Assert.True(GameOptions.TryParse(["--level", "3", "--size", $"{Width}x{Height}", "--frames", "330", "--replay", replay, "--capture", window], out var options, out var error), error);
        var session = SessionRunner.Load(options);

        WindowTools.SetNativeEnvironment("DISPLAY", x.Display);
        WindowTools.SetNativeEnvironment("SDL_AUDIODRIVER", "dummy");
        CameraShare? share = null;
        SharingController? card = null;
        var clipboard = new RecordingClipboard();
        var arabic = false;
        var stepTimes = new List<double>();
        // The blocks' pictures are drawn on demand: once on the device they are let go, and the
        // shares below are still drawn from their textures.
        var blockSprites = new List<(string name, bool held)>();
        var code = DesktopHost.Run(options, scene =>
        {
            session.Build(scene);
            var cam = scene.FindComponent<Calmora.Theme.CamController>()!;
            var canvasObject = new SceneObject(scene, "Canvas");
            canvasObject.AddComponent<UiRect>().Stretch();
            var canvas = canvasObject.AddComponent<Canvas>();
            // A panel over the board, as the level-complete panel is: the board's picture leaves it out.
            var panel = new SceneObject(scene, "Panel", canvasObject);
            var panelRect = panel.AddComponent<UiRect>();
            panelRect.AnchorMin = new System.Numerics.Vector2(0f, 0.85f);
            panelRect.AnchorMax = new System.Numerics.Vector2(1f, 1f);
            panelRect.SizeDelta = System.Numerics.Vector2.Zero;
            panel.AddComponent<Image>().Color = new Color(0.9f, 0.3f, 0.2f, 1f);

            share = CameraShare.AddTo(cam);
            share.preferences = new PreferenceStore(data);
            share.dataFolder = data;
            share.sharingLink = "https://calmora.example/get";
            share.shareSheet = new DesktopShareSheet(clipboard, () => Path.Combine(pictures, PicturesFolder.SUBFOLDER));
            share.toast = ShareToast.Create(canvas);
            var languages = Calmora.Shared.LanguageData.ReadFile(Path.Combine(AppContext.BaseDirectory, "assets", "data", "LanguageData.json"));
            var colors = session.Data.Colors;
            // The second card is in Arabic over a dark palette.
            share.progress = () => new ShareProgress(4, 12.5f, 31, arabic ? 1 : 0, languages, colors.palettes[arabic ? 0 : 3 % colors.palettes.Count]);
            card = SharingController.Create(canvas, share);
            scene.ScreenCapture = new TimedCapture(scene.ScreenCapture!, stepTimes);
            var script = new SceneObject(scene, "Share Script").AddComponent<FrameScript>();
            script.At(200, () => blockSprites.AddRange(scene.Components.OfType<SpriteRenderer>()
                .Where(r => r.IsActiveAndEnabled && r.Sprite is { DrawsOnDemand: true } && r.Sprite.Name.StartsWith("block-", StringComparison.Ordinal))
                .Select(r => (r.Sprite!.Name, r.Sprite.HoldsPixels))));
            script.At(240, () => share.ShareGameEnd());
            script.At(250, () => card.SceneObject.SetActive(true));
            script.At(260, () => share.SaveScreenshot());
            script.At(270, () =>
            {
                arabic = true;
                card.SceneObject.SetActive(true);
            });
        });
        Assert.Equal(0, code);
        Assert.NotEmpty(blockSprites);
        Assert.All(blockSprites, sprite => Assert.False(sprite.held, $"{sprite.name} still holds its pixels once uploaded"));
        Assert.NotNull(share);
        Assert.True(share.WaitForWriting(TimeSpan.FromSeconds(30)));
        output.WriteLine($"captures: {string.Join(", ", stepTimes.Select(t => $"{t:0.0} ms"))} (software rendering on the virtual display)");

        var media = ShareFiles.FolderOf(data);
        var board = PngFile.Read(Path.Combine(media, "Tolvane-Share0.png"));
        var cardPicture = PngFile.Read(Path.Combine(media, "Tolvane-Share1.png"));
        var screenshot = PngFile.Read(Path.Combine(media, "Tolvane-Share2.png"));
        foreach (var file in Directory.GetFiles(media)) SharePictures.Keep(file, "window-" + Path.GetFileName(file));
        // The window at the end, with the note of the last share on it.
        SharePictures.Keep(window, "window-at-exit.png");
        Assert.Equal((Width, Height), (board.Width, board.Height));
        Assert.Equal((Width, Width), (cardPicture.Width, cardPicture.Height));
        Assert.Equal((Width, Height), (screenshot.Width, screenshot.Height));
        foreach (var file in Directory.GetFiles(media)) Assert.Equal(2, File.ReadAllBytes(file)[25]);
        var arabicCard = PngFile.Read(Path.Combine(media, "Tolvane-Share3.png"));
        Assert.Equal((Width, Width), (arabicCard.Width, arabicCard.Height));
        Assert.Equal(4, Directory.GetFiles(Path.Combine(pictures, PicturesFolder.SUBFOLDER)).Length);
        Assert.Equal(4, new PreferenceStore(data).GetInt("ShareIndex"));
        Assert.Equal(3, clipboard.Texts.Count);
        Assert.StartsWith("I solved level 4 in Calmora!", clipboard.Texts[0], StringComparison.Ordinal);
        Assert.StartsWith("حرك المربعات", clipboard.Texts[2], StringComparison.Ordinal);

        // The board's picture has no UI: its top shows the background where the panel is in the screenshot.
        var panelColour = new Color(0.9f, 0.3f, 0.2f);
        AssertNear(panelColour, screenshot.GetPixel(Width / 2, 20), 3);
        AssertNear(session.Data.Colors.palettes[3 % session.Data.Colors.palettes.Count].gradient.Evaluate(0f), board.GetPixel(Width / 2, 2), 12);
        // The card covers its whole square with its gradient: no pixel of the panel or the board's background shows at its edges.
        var palette = session.Data.Colors.palettes[3 % session.Data.Colors.palettes.Count];
        AssertNear(palette.gradient.Evaluate(0f), cardPicture.GetPixel(2, 2), 12);
        AssertNear(palette.gradient.Evaluate(1f), cardPicture.GetPixel(Width - 3, Width - 3), 12);
        // And it holds drawn texts: many pixels far from the background.
        Assert.True(Distinct(cardPicture) > 200, "the card looks blank");
    }

    private static void AssertNear(Color expected, (byte r, byte g, byte b, byte a) pixel, int tolerance)
    {
        var e = (r: (int)MathF.Round(expected.r * 255f), g: (int)MathF.Round(expected.g * 255f), b: (int)MathF.Round(expected.b * 255f));
        Assert.True(Math.Abs(e.r - pixel.r) <= tolerance && Math.Abs(e.g - pixel.g) <= tolerance && Math.Abs(e.b - pixel.b) <= tolerance,
            $"expected about {e}, got ({pixel.r}, {pixel.g}, {pixel.b})");
    }

    private static int Distinct(RgbaImage image)
    {
        var colours = new HashSet<int>();
        for (var i = 0; i < image.Pixels.Length; i += 4) colours.Add(image.Pixels[i] << 16 | image.Pixels[i + 1] << 8 | image.Pixels[i + 2]);
        return colours.Count;
    }

    /// <summary>Times each capture of the real one it wraps.</summary>
    private sealed class TimedCapture(IScreenCapture inner, List<double> times) : IScreenCapture
    {
        public RgbaImage Capture(int width, int height, Camera? camera = null, bool includeUi = true)
        {
            var clock = Stopwatch.StartNew();
            var picture = inner.Capture(width, height, camera, includeUi);
            times.Add(clock.Elapsed.TotalMilliseconds);
            return picture;
        }
    }
}
