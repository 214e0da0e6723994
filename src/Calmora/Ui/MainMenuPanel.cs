using System.Globalization;
using System.Numerics;
using Calmora.Platform;
using SilkolySmooth;

namespace Calmora.Ui;

/// <summary>
/// The home screen: the lifetime statistics on sliding tab pages, Play, and a share button for
/// the progress picture. Play slides the whole screen down and then asks the hub to start the
/// current level. The first arrival in the process's life hands over to the animated logo.
/// </summary>
public sealed class MainMenuPanel : UIPanels
{
    private const Silkoly.EaseType EASE = Silkoly.EaseType.EaseInOut;

    /// <summary>Buttons act only while true: false during every slide of the screen or a page.</summary>
    /// <summary>Places the about page's text, banner and links.</summary>
    public AboutPageLayout? aboutLayout;

    public bool isInteractable = true;

    public ILogoAnimation? gameLogoAnim;
    public bool isGameLogoAnimDone;

    /// <summary>The tab page in view.</summary>
    public int tabIndex = UiConstants.FIRST_TAB;

    public List<TabButton> tabButtons = [];
    public List<UiRect> tabPages = [];
    public Text levelsValue = null!;
    public Text swipedValue = null!;
    public Text endsConnectedValue = null!;

    // The canvas width the pages out of view were placed for, to follow a resized window.
    private float placedWidth = -1f;
    private bool pagesPlaced;
    private BaseTween? slide;

    /// <summary>Fills the statistics from the progress each time the screen is switched on.</summary>
    protected override void OnEnable()
    {
        var progress = uIController.Context.Progress;
        levelsValue.Content = progress.CurrentLevel.ToString(CultureInfo.InvariantCulture);
        swipedValue.Content = FormatDistance(progress.CurrentDistanceSwiped);
        endsConnectedValue.Content = progress.CurrentEndsConnected.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Metres rounded to the nearest whole number (a half to the even one), then "m": 1234.6 gives "1235m", 2.5 gives "2m".</summary>
    public static string FormatDistance(float metres) =>
        MathF.Round(metres, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture) + "m";

    /// <summary>Once, before the screen's first frame: page i at ((i − 1) × W, 0), so page 1 is in view.</summary>
    protected override void Awake() => PlacePages();

    private void PlacePages()
    {
        if (pagesPlaced) return;
        pagesPlaced = true;
        var width = uIController.CanvasWidth;
        for (var i = 0; i < tabPages.Count; i++) tabPages[i].AnchoredPosition = new Vector2((i - UiConstants.FIRST_TAB) * width, 0f);
        placedWidth = width;
    }

    /// <summary>Keeps the pages out of view just out of view when the window's width changes.</summary>
    protected internal override void Update()
    {
        var width = uIController.CanvasWidth;
        if (width == placedWidth || !isInteractable) return;
        placedWidth = width;
        for (var i = 0; i < tabPages.Count; i++)
        {
            if (i == tabIndex) continue;
            tabPages[i].AnchoredPosition = new Vector2(Math.Sign(i - tabIndex) * width, 0f);
        }
    }

    /// <summary>Switches the screen on (which fills the statistics) and slides it up into view; it takes taps once it is there.</summary>
    public void ShowPanel()
    {
        SceneObject.SetActive(true);
        // Arriving is not interactive, the first arrival included: a Play during the slide-in
        // would race it and could start two levels.
        isInteractable = false;
        slide?.AbortTween();
        slide = panelRect.SilkoRtMove(Vector2.Zero, UiConstants.MID_ANIM_TIME, EASE, 0f, PanelShown);
    }

    private void PanelShown()
    {
        if (!isGameLogoAnimDone)
        {
            gameLogoAnim?.AnimateLogo();
            isGameLogoAnimDone = true;
        }
        isInteractable = true;
    }

    public void PlayClick()
    {
        if (!isInteractable) return;
        isInteractable = false;
        slide?.AbortTween();
        slide = panelRect.SilkoRtMove(new Vector2(0f, -UiConstants.OFF_SCREEN_Y), UiConstants.MID_ANIM_TIME, EASE, 0f, PlaySlideDone);
    }

    private void PlaySlideDone()
    {
        uIController.PlayClick();
        SceneObject.SetActive(false);
    }

    /// <summary>The levels button: the screen slides up and away while the levels page the hub asks for comes up from below.</summary>
    public void LevelsClick()
    {
        if (!isInteractable) return;
        isInteractable = false;
        slide?.AbortTween();
        slide = panelRect.SilkoRtMove(new Vector2(0f, UiConstants.OFF_SCREEN_Y), UiConstants.MID_ANIM_TIME, EASE, 0f, LevelsSlideDone);
        uIController.LevelsClick();
    }

    private void LevelsSlideDone() => SceneObject.SetActive(false);

    public void ShareClick()
    {
        if (isInteractable) uIController.ProgressShareClick();
    }

    /// <summary>Shows tab page <paramref name="n"/>, as its tab button does.</summary>
    public void TabButtonClick(int n)
    {
        if (!isInteractable || n == tabIndex || n < 0 || n >= tabPages.Count) return;
        isInteractable = false;
        SetTab(n);
    }

    private void SetTab(int n)
    {
        var width = uIController.CanvasWidth;
        var current = tabPages[tabIndex];
        var next = tabPages[n];
        tabButtons[tabIndex].SetButtonSelected(false);
        if (n < tabIndex)
        {
            current.SilkoRtMove(new Vector2(width, 0f), UiConstants.SHORT_ANIM_TIME, EASE);
            next.AnchoredPosition = new Vector2(-width, 0f);
        }
        else
        {
            // Pages are anchored at the centre of their parent, where local and anchored positions agree.
            current.SilkoRtMove(new Vector2(-width, 0f), UiConstants.SHORT_ANIM_TIME, EASE);
            next.AnchoredPosition = new Vector2(width, 0f);
        }
        next.SilkoRtMove(Vector2.Zero, UiConstants.SHORT_ANIM_TIME, EASE, 0f, TabShown);
        tabIndex = n;
        tabButtons[n].SetButtonSelected(true);
    }

    private void TabShown() => isInteractable = true;
}
