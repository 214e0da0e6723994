using System.Numerics;
using Calmora.Platform;
using Calmora.Shared;
using Calmora.Ui;
using SilkolySmooth;

namespace Calmora.Tests.Ui;

/// <summary>Counts the feedback of button presses.</summary>
internal sealed class CountingFeedback : IUiFeedback
{
    public int Haptics { get; private set; }

    public int Clicks { get; private set; }

    public void LightImpact() => Haptics++;

    public void ButtonClick() => Clicks++;
}

/// <summary>
/// A headless scene at 60 fps with every screen built from the shipped layout, the shipped
/// palettes, progress held in memory and the hub's events recorded with the clock reading at
/// which each was raised. Taps go through the scene's touch input at a button's centre, as a
/// mouse click in the window does.
/// </summary>
internal sealed class UiFixture
{
    private static readonly Lazy<UiLayout> layout = new(() => UiLayout.Load(new DataAssets(DataAssets.FindRoot())));
    private static readonly Lazy<ColorData> colors = new(() => new DataAssets(DataAssets.FindRoot()).Load<ColorData>("ColorData"));

    public UiFixture(int level = 7, int width = 540, int height = 1080, ICaptions? captions = null, PreferenceStore? preferences = null, UiLayout? customLayout = null, ITextMeasurer? measurer = null)
    {
        Host = new HeadlessHost(null, width, height);
        if (measurer is not null) Host.Scene.TextMeasurer = measurer;
        Silkoly.Init(Host.Scene);
        Progress = new UiProgress { Preferences = preferences };
        SetLevel(level);
        Ui = UiScene.Build(Host.Scene, new UiSceneOptions
        {
            Progress = Progress,
            Feedback = Feedback,
            Links = Links,
            Captions = captions,
            Layout = customLayout ?? Layout,
        });
        Hub.Init();
        Hub.PlayClickEvent += () => Record("play");
        Hub.GameplayHomeClickEvent += () => Record("home");
        Hub.GameoverShareClickEvent += () => Record("share");
        Hub.GameoverBgPanelClickEvent += () => Record("continue");
        Hub.SkipEvent += () => Record("skip");
        Hub.PauseEvent += pause => Record(pause ? "pause" : "resume");
        Hub.ProgressShareClickEvent += () => Record("progressShare");
        Hub.MusicButtonClick += () => Record("music");
        Hub.NewLevelsComingHomeClickEvent += () => Record("endHome");
        Hub.AcceptClickEvent += () => Record("accept");
        Hub.RejectClickEvent += () => Record("reject");
        Hub.CloseClickEvent += () => Record("close");
    }

    public static UiLayout Layout => layout.Value;

    public static ColorData Colors => colors.Value;

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public UiProgress Progress { get; }

    public UiScene Ui { get; }

    public UIController Hub => Ui.Controller;

    public CountingFeedback Feedback { get; } = new();

    public RecordingLinkOpener Links { get; } = new();

    /// <summary>The hub's events in order, with the clock reading when each was raised.</summary>
    public List<(string name, float time)> Events { get; } = [];

    public float Time => Host.Time;

    public void SetLevel(int level)
    {
        Progress.CurrentLevel = level;
        Progress.CurrentPalette = Colors.palettes[level % Colors.palettes.Count];
    }

    public int Count(string name) => Events.Count(e => e.name == name);

    public float? TimeOf(string name) => Events.FindIndex(e => e.name == name) is var i and >= 0 ? Events[i].time : null;

    private void Record(string name) => Events.Add((name, Host.Time));

    public List<UiButtonState> Buttons() => Hub.VisibleButtons();

    public UiButtonState? Button(string name) => Buttons().Find(b => b.Name == name) is { Name: not null } b ? b : null;

    public bool Listed(string name) => Button(name) is not null;

    public bool Interactable(string name) => Button(name) is { Interactable: true };

    public string? TextOf(string name) => Hub.VisibleTexts().Find(t => t.Name == name) is { Name: not null } t ? t.Text : null;

    /// <summary>Window pixel of a canvas point.</summary>
    public Vector2 Pixel(Vector2 canvasPoint) => Scene.Canvas!.CanvasToScreen(canvasPoint);

    /// <summary>Presses and releases at the centre of a listed button, one frame each; a button that is not listed fails the test.</summary>
    public bool Tap(string name)
    {
        var button = Button(name) ?? throw new Xunit.Sdk.XunitException($"'{name}' is not listed: {string.Join(", ", Buttons().Select(b => b.Name))}");
        TapAt(button.Centre);
        return true;
    }

    public void TapAt(Vector2 canvasPoint)
    {
        var p = Pixel(canvasPoint);
        Host.Down(p.X, p.Y);
        Host.Step();
        Host.Up(p.X, p.Y);
        Host.Step();
    }

    /// <summary>Runs frames until the clock reads at least <paramref name="time"/>.</summary>
    public void RunUntil(float time)
    {
        while (Host.Time < time - 1e-4f) Host.Step();
    }

    public UiRect Rect(UIPanels panel, string name) => panel.layout.Rect(name);

}
