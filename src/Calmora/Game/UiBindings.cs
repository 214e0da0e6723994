using Calmora.Board.Rules;
using Calmora.CrossPromo;
using Calmora.Localisation;
using Calmora.Platform;
using Calmora.Shared;
using Calmora.Sharing;
using Calmora.Ui;

namespace Calmora.Game;

/// <summary>
/// The screens' view of the running game: the progress store of the scene (read each time, so
/// the screens always show the store as it is now) and the three settings in the player's
/// preference store (in memory when the game keeps none).
/// </summary>
public sealed class RunTimeProgress(Scene scene, PreferenceStore? preferences, LevelManagerData? levels = null) : IUiProgress
{
    private readonly Dictionary<string, int> inMemory = [];

    private RunTimeData Store => RunTimeData.Of(scene);

    public int CurrentLevel => Store.CurrentLevel;

    public float CurrentDistanceSwiped => Store.CurrentDistanceSwiped;

    public int CurrentEndsConnected => Store.CurrentEndsConnected;

    public Palette? CurrentPalette => Store.CurrentPalette;

    public int LevelInPlay => Store.LevelInPlay;

    public bool IsReplaying => Store.IsReplaying;

    public int LevelCount => levels?.levelData.Count ?? 0;

    public LevelResult ResultOf(int level) => Store.ResultOf(level);

    public int? FewestOf(int level) => levels is { } list && level >= 0 && level < list.levelData.Count ? list.levelData[level].fewest : null;

    public int SkippedCount => Store.Results.SkippedCount(Store.CurrentLevel);

    public bool IsRightToLeft => LanguageTags.IsRightToLeft(Store.LanguageId);

    public int GetSetting(string key) => preferences?.GetInt(key) ?? (inMemory.TryGetValue(key, out var value) ? value : 0);

    public void SetSetting(string key, int value)
    {
        if (preferences is not null) preferences.SetInt(key, value);
        else inMemory[key] = value;
    }
}

/// <summary>
/// The game's own icons for the screens, drawn for the size they are shown at. The screens ask
/// for the arrow pointing up and turn it where they need it; the game's arrow is drawn pointing
/// right, so it is turned a quarter anticlockwise here.
/// </summary>
public sealed class GameIcons : IUiIcons
{
    public static readonly GameIcons Shared = new();

    private readonly Dictionary<int, Sprite> upArrows = [];

    public Sprite Get(UiIcon icon, int pixelSize)
    {
        if (icon != UiIcon.Arrow) return UiArt.IconSprite(KindOf(icon), pixelSize);
        var size = UiArt.StepSize(pixelSize);
        lock (upArrows)
        {
            if (upArrows.TryGetValue(size, out var sprite)) return sprite;
            sprite = ShapeRaster.ToSprite(QuarterTurnAnticlockwise(UiArt.Icon(IconKind.Arrow, size)), $"icon-ArrowUp-{size}");
            upArrows[size] = sprite;
            return sprite;
        }
    }

    /// <summary>The picture turned a quarter anticlockwise: what pointed right points up.</summary>
    public static RgbaImage QuarterTurnAnticlockwise(RgbaImage image)
    {
        var w = image.Width;
        var h = image.Height;
        var turned = new RgbaImage(h, w);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // (x, y) from the top-left goes to (y, w - 1 - x).
                Array.Copy(image.Pixels, (y * w + x) * 4, turned.Pixels, ((w - 1 - x) * h + y) * 4, 4);
            }
        }
        return turned;
    }

    public static IconKind KindOf(UiIcon icon) => icon switch
    {
        UiIcon.Gear => IconKind.Gear,
        UiIcon.Arrow => IconKind.Arrow,
        UiIcon.Home => IconKind.Home,
        UiIcon.Share => IconKind.Share,
        UiIcon.Skip => IconKind.Skip,
        UiIcon.Music => IconKind.Music,
        UiIcon.Speaker => IconKind.Speaker,
        UiIcon.Vibration => IconKind.Vibration,
        UiIcon.Check => IconKind.Check,
        UiIcon.Cross => IconKind.Cross,
        UiIcon.Symbols => IconKind.Symbols,
        UiIcon.Motion => IconKind.Motion,
        UiIcon.Undo => IconKind.Undo,
        UiIcon.Hint => IconKind.Hint,
        UiIcon.HowToPlay => IconKind.HowToPlay,
        UiIcon.Statistics => IconKind.Statistics,
        UiIcon.About => IconKind.About,
        UiIcon.Levels => IconKind.Levels,
        UiIcon.Restart => IconKind.Restart,
        UiIcon.Counter => IconKind.Counter,
        UiIcon.Lock => IconKind.Lock,
        _ => throw new ArgumentOutOfRangeException(nameof(icon), icon, "no such icon"),
    };
}

/// <summary>The feel of a press on the screens: the light haptic and the button-click effect request.</summary>
public sealed class GameFeedback(IHaptics haptics, IGameAudio audio) : IUiFeedback
{
    public void LightImpact() => haptics.LightImpact();

    public void ButtonClick() => audio.PlayAudioEffect(GameEffect.ButtonClick);
}

/// <summary>The screens' links go to the system's opener, which opens only http and https addresses.</summary>
public sealed class SystemLinks(Calmora.Platform.ILinkOpener opener) : Calmora.Ui.ILinkOpener
{
    public void Open(Uri address) => opener.Open(address.AbsoluteUri);
}

/// <summary>
/// The screens' captions from the language table in the run's language, prepared for display
/// as every caption of the game is (Arabic without its vowel marks and with Arabic-Indic digits,
/// marked to read right to left where a Latin word opens it).
/// </summary>
public sealed class GameCaptions(Scene scene) : ICaptions
{
    private readonly Dictionary<(int, string), string> shown = [];
    private LanguageDataCaptions? table;
    private LanguageData? tableOf;

    public string? Get(string key)
    {
        var store = RunTimeData.Of(scene);
        // The table comes with the progress store, which start-up installs after the screens are built.
        if (table is null || !ReferenceEquals(tableOf, store.GetLanguageData))
        {
            tableOf = store.GetLanguageData;
            table = new LanguageDataCaptions(tableOf, () => RunTimeData.Of(scene).LanguageId);
            shown.Clear();
        }
        var id = store.LanguageId;
        if (shown.TryGetValue((id, key), out var ready)) return ready;
        if (table.Get(key) is not { } caption) return null;
        ready = LanguageText.ForDisplay(caption, id);
        shown[(id, key)] = ready;
        return ready;
    }
}

/// <summary>
/// The cross-promotion panel as the hub shows it: an overlay that holds the keys while it is up
/// (Tab reaches its close button and its picture, Enter presses them) and that Esc, B or Back
/// close as its close button does.
/// </summary>
public sealed class CrossPromoPanel : ICrossPromoAd, IUiOverlay
{
    private readonly CrossPromoAd ad;

    public CrossPromoPanel(CrossPromoAd ad)
    {
        this.ad = ad;
        // The picture and the close button are buttons of the screens: listed, focusable, pressed by Enter.
        foreach (var obj in new[] { ad.adImage.SceneObject, ad.adPanel.SceneObject.FindChild(CrossPromoAd.CLOSE_BUTTON)! })
        {
            obj.AddComponent(new UiButton { button = obj.GetComponent<Button>()!, catcher = obj.GetComponent<Image>()! });
        }
    }

    public void ShowAd() => ad.ShowAd();

    public SceneObject Root => ad.SceneObject;

    public bool IsOpen => ad.isShowingAd;

    public bool IsModal => true;

    public void Dismiss()
    {
        ad.GenericButtonClick();
        ad.CloseClick();
    }
}

/// <summary>The share note as an overlay: Esc sends it away.</summary>
public sealed class ShareNoteOverlay(ShareToast note) : IUiOverlay
{
    public SceneObject Root => note.SceneObject;

    public bool IsOpen => note.IsShown;

    public bool IsModal => false;

    public void Dismiss() => note.Dismiss();
}
