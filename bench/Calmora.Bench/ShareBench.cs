using System.Diagnostics;
using Calmora.Platform;
using Calmora.Shared;
using Calmora.Sharing;
using Calmora.Theme;

namespace Calmora.Bench;

/// <summary>
/// The frame-end step of a share on a 1080 x 2340 screen, against a frame without one: the
/// capture (a stand-in that copies a ready picture into a new buffer, as the device's read-back
/// does, so the graphics device's own time is not in it), the card's square, the text and the
/// hand-over to the worker. The worker's encoding, writing and copying are timed apart: they
/// run beside the frames. The target is a step well inside a 60 fps frame (16.7 ms).
/// </summary>
internal static class ShareBench
{
    private const int Width = 1080;
    private const int Height = 2340;
    private const int Rounds = 20;

    public static void Run() => TemporaryFolder.Use("share", Measure);

    private static void Measure(string folder)
    {
        var host = new HeadlessHost(null, Width, Height);
        var scene = host.Scene;
        var capture = new CopyingCapture(BoardLikePicture(Width, Height));
        scene.ScreenCapture = capture;
        var palette = new Palette { gradient = new Gradient(Color.FromHex("#23395B"), Color.FromHex("#162236")), blockColors = [Color.FromHex("#E89F89")] };
        var languages = new LanguageData
        {
            languages = [new Language { calmora = "Calmora", iSolved = "I solved level {{n}} in Calmora!", sharingText = "Slide the blocks and connect the colours. Can you beat me?" }],
        };
        var cam = CamController.Create(scene, Color.Black);
        var canvasObject = new SceneObject(scene, "Canvas");
        canvasObject.AddComponent<UiRect>().Stretch();
        var canvas = canvasObject.AddComponent<Canvas>();
        var data = Path.Combine(folder, "data");
        var pictures = Path.Combine(folder, "Pictures");
        Directory.CreateDirectory(pictures);
        var share = CameraShare.AddTo(cam);
        share.preferences = new PreferenceStore(data);
        share.dataFolder = data;
        share.sharingLink = "https://calmora.example/get";
        share.shareSheet = new DesktopShareSheet(new RecordingClipboard(), () => Path.Combine(pictures, PicturesFolder.SUBFOLDER));
        share.toast = ShareToast.Create(canvas);
        share.progress = () => new ShareProgress(7, 12.5f, 31, 0, languages, palette);
        var card = SharingController.Create(canvas, share);
        host.Steps(30);

        var idle = new List<double>();
        var puzzle = new List<double>();
        var cards = new List<double>();
        var worker = new List<double>();
        var readBack = new List<double>();
        var watch = new Stopwatch();
        double TimeStep()
        {
            watch.Restart();
            host.Step();
            return watch.Elapsed.TotalMilliseconds;
        }
        void TimeWorker()
        {
            watch.Restart();
            share.WaitForWriting(TimeSpan.FromMinutes(1));
            worker.Add(watch.Elapsed.TotalMilliseconds);
            host.Step();
        }
        for (var round = 0; round < Rounds; round++)
        {
            watch.Restart();
            capture.Capture(Width, Height);
            readBack.Add(watch.Elapsed.TotalMilliseconds);
            idle.Add(TimeStep());
            share.ShareGameEnd();
            puzzle.Add(TimeStep());
            TimeWorker();
            card.SceneObject.SetActive(true);
            cards.Add(TimeStep());
            TimeWorker();
        }
        // The first round warms the code up; it is left out.
        Report("frame without a share", idle);
        Report("the read-back stand-in alone", readBack);
        Report("frame-end share, board", puzzle);
        Report("frame-end share, card", cards);
        Report("worker: encode, write, copy (beside the frames)", worker);
        Console.WriteLine($"pictures written: {share.Counter}; budget of a frame at 60 fps: 16.7 ms");
    }

    private static void Report(string name, List<double> times)
    {
        var sorted = times.Skip(1).Order().ToList();
        Console.WriteLine($"{name,-50} median {sorted[sorted.Count / 2],7:0.00} ms   max {sorted[^1],7:0.00} ms");
    }

    /// <summary>A picture with the content of a board screenshot: a vertical gradient and a grid of rounded blocks with soft edges.</summary>
    private static RgbaImage BoardLikePicture(int width, int height)
    {
        var image = new RgbaImage(width, height);
        var pixels = image.Pixels;
        var cell = width / 6;
        for (var y = 0; y < height; y++)
        {
            var t = y / (float)height;
            var (r, g, b) = ((byte)(35 - 13 * t), (byte)(57 - 23 * t), (byte)(91 - 37 * t));
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                var cx = x % cell - cell / 2;
                var cy = y % cell - cell / 2;
                var inBoard = y > height / 3 && y < height * 2 / 3;
                var edge = Math.Max(Math.Abs(cx), Math.Abs(cy)) - cell * 0.4f;
                var cover = inBoard ? Math.Clamp(0.5f - edge, 0f, 1f) : 0f;
                pixels[i] = (byte)(r + (232 - r) * cover);
                pixels[i + 1] = (byte)(g + (159 - g) * cover);
                pixels[i + 2] = (byte)(b + (137 - b) * cover);
                pixels[i + 3] = 255;
            }
        }
        return image;
    }

    /// <summary>Hands back a new copy of a ready picture, as a read-back fills a new buffer, and makes it opaque.</summary>
    private sealed class CopyingCapture(RgbaImage ready) : IScreenCapture
    {
        public RgbaImage Capture(int width, int height, Camera? camera = null, bool includeUi = true)
        {
            var pixels = new byte[width * height * 4];
            Array.Copy(ready.Pixels, pixels, Math.Min(pixels.Length, ready.Pixels.Length));
            for (var i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
            return new RgbaImage(width, height, pixels);
        }
    }
}
