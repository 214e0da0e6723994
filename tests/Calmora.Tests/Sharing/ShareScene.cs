using Calmora.Platform;
using Calmora.Shared;
using Calmora.Sharing;
using Calmora.Theme;
using Calmora.Tests.Board.Controller;

namespace Calmora.Tests.Sharing;

/// <summary>
/// A capture that hands back a known picture of the size asked for: pixel (x, y) holds
/// red = x mod 256, green = y mod 256, blue = (x / 256) × 16 + y / 256, so that any square read
/// out of it tells where it was read from. It records each call and what the scene looked like then.
/// </summary>
internal sealed class FakeCapture(Scene scene) : IScreenCapture
{
    public List<CaptureCall> Calls { get; } = [];

    /// <summary>Called at each capture, to look at the scene as it is drawn.</summary>
    public Action<CaptureCall>? Looking { get; set; }

    /// <summary>The frame whose drawing point was last passed.</summary>
    public long DrawnFrame { get; set; } = -1;

    /// <summary>When set, every capture fails with this.</summary>
    public Exception? Failure { get; set; }

    public RgbaImage Capture(int width, int height, Camera? camera = null, bool includeUi = true)
    {
        var call = new CaptureCall(width, height, camera, includeUi, scene.Clock.FrameCount, DrawnFrame);
        Calls.Add(call);
        Looking?.Invoke(call);
        if (Failure is { } failure) throw failure;
        return Known(width, height);
    }

    public static RgbaImage Known(int width, int height)
    {
        var image = new RgbaImage(width, height);
        var pixels = image.Pixels;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                pixels[i] = (byte)(x % 256);
                pixels[i + 1] = (byte)(y % 256);
                pixels[i + 2] = (byte)((x / 256) * 16 + y / 256);
                pixels[i + 3] = 255;
            }
        }
        return image;
    }

    /// <summary>Where in the known picture a pixel of it came from.</summary>
    public static (int x, int y) SourceOf((byte r, byte g, byte b, byte a) pixel) =>
        ((pixel.b / 16) * 256 + pixel.r, (pixel.b % 16) * 256 + pixel.g);
}

internal readonly record struct CaptureCall(int Width, int Height, Camera? Camera, bool IncludeUi, long Frame, long DrawnFrame);

/// <summary>
/// A headless scene with what sharing needs: the game camera with its sharing, a UI canvas with
/// the progress card and the note, a preference store and a pictures folder in temporary
/// folders, a recording clipboard and a fake capture. The progress is a field the test sets.
/// </summary>
internal sealed class ShareScene : IDisposable
{
    public const string LINK = "https://calmora.example/get";

    private readonly TempFolder temp = new();

    public ShareScene(int width = 1080, int height = 2340, LanguageData? languages = null, bool picturesFolder = true)
    {
        Host = new HeadlessHost(null, width, height);
        var scene = Host.Scene;
        Capture = new FakeCapture(scene);
        scene.ScreenCapture = Capture;
        Host.Draw = () => Capture.DrawnFrame = scene.Clock.FrameCount;
        Palette = BoardFixtures.Colors(1).palettes[0];
        Progress = new ShareProgress(7, 12.5f, 31, 0, languages ?? Languages(), Palette);

        Cam = CamController.Create(scene, Color.Black);
        var canvasObject = new SceneObject(scene, "Canvas");
        canvasObject.AddComponent<UiRect>().Stretch();
        Canvas = canvasObject.AddComponent<Canvas>();
        // A panel that covers the screen, as the home screen does.
        var panel = new SceneObject(scene, "Panel", canvasObject);
        panel.AddComponent<UiRect>().Stretch();
        panel.AddComponent<Image>();

        DataFolder = temp.File("data");
        Directory.CreateDirectory(DataFolder);
        PicturesRoot = temp.File("Pictures");
        if (picturesFolder) Directory.CreateDirectory(PicturesRoot);
        Preferences = new PreferenceStore(DataFolder);
        Share = CameraShare.AddTo(Cam);
        Share.preferences = Preferences;
        Share.dataFolder = DataFolder;
        Share.sharingLink = LINK;
        Share.shareSheet = new DesktopShareSheet(Clipboard, () => Directory.Exists(PicturesRoot) ? Path.Combine(PicturesRoot, PicturesFolder.SUBFOLDER) : null);
        Share.progress = () => Progress;
        Toast = ShareToast.Create(Canvas);
        Share.toast = Toast;
        Card = SharingController.Create(Canvas, Share);
        Share.ShareFinished += Outcomes.Add;
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public FakeCapture Capture { get; }

    public CamController Cam { get; }

    public Canvas Canvas { get; }

    public CameraShare Share { get; }

    public SharingController Card { get; }

    public ShareToast Toast { get; }

    public Palette Palette { get; }

    public RecordingClipboard Clipboard { get; } = new();

    public PreferenceStore Preferences { get; }

    public string DataFolder { get; }

    public string PicturesRoot { get; }

    public string PicturesGameFolder => Path.Combine(PicturesRoot, PicturesFolder.SUBFOLDER);

    public ShareProgress Progress { get; set; }

    public List<ShareOutcome> Outcomes { get; } = [];

    public string MediaFolder => ShareFiles.FolderOf(DataFolder);

    public string PathOf(int index) => ShareFiles.PathOf(DataFolder, index);

    /// <summary>A small language table: English and an Arabic record, as the shipped table has them.</summary>
    public static LanguageData Languages()
    {
        var english = new Language
        {
            calmora = "Calmora",
            levelsSolved = "Levels solved",
            distanceSwiped = "Distance swiped",
            endsConnected = "Ends connected",
            iSolved = "I solved level {{n}} in Calmora!",
            sharingText = "Slide the blocks and connect the colours. Can you beat me?",
        };
        var arabic = new Language
        {
            calmora = "Calmora",
            iSolved = "لقد حللت المستوى {{n}} في Calmora!",
            sharingText = "حرّك المربعات وصِل بين الألوان. هل يمكنك أن تتفوق عليّ؟",
        };
        return new LanguageData { languages = [english, arabic] };
    }

    /// <summary>Presses the level-complete panel's share button and runs that frame.</summary>
    public void PressPuzzleShare()
    {
        Cam.ShareGameEnd();
        Host.Step();
    }

    /// <summary>Presses the home screen's share button (it switches the card's object on) and runs that frame.</summary>
    public void PressCardShare()
    {
        Card.SceneObject.SetActive(true);
        Host.Step();
    }

    /// <summary>Lets the worker finish what was handed to it, then runs a frame so that its outcome is taken back.</summary>
    public ShareOutcome Settle()
    {
        var before = Outcomes.Count;
        Assert.True(Share.WaitForWriting(TimeSpan.FromSeconds(30)), "the pictures were not written in time");
        Host.Step();
        Assert.True(Outcomes.Count > before, "no share ended");
        return Outcomes[^1];
    }

    /// <summary>The counter as stored: null when the key is missing.</summary>
    public int? StoredCounter => Preferences.HasKey(ShareFiles.SHARE_INDEX) ? Preferences.GetInt(ShareFiles.SHARE_INDEX) : null;

    public void Dispose() => temp.Dispose();
}
