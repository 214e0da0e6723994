using System.Numerics;
using Calmora.Platform;

namespace Calmora.Ui;

/// <summary>
/// The hub between the screens and the rest of the game. The screens ask it for what the player
/// wants (play, home, skip, pause, share, continue) and it announces each request as an event of
/// this scene's hub, so that no screen knows who acts on its buttons; the game asks it to show the
/// right screen. It creates the end-of-levels, consent and code entry dialogs from their templates on
/// demand.
/// Its events belong to its scene: a new scene starts with no listeners.
/// </summary>
public sealed class UIController : Component
{
    /// <summary>The root UI canvas.</summary>
    public UiRect canvasRt = null!;
    public MainMenuPanel mainMenuPanel = null!;
    public GameplayPanel gameplayPanel = null!;
    public GameoverPanel gameoverPanel = null!;
    public LevelsPanel levelsPanel = null!;

    /// <summary>The progress sharing's object: switched on, it shares the progress picture.</summary>
    public SceneObject? sharingController;

    /// <summary>Kept only to be cloned.</summary>
    public SceneObject gDPRConscentTemplate = null!;

    /// <summary>The most recently created consent dialog.</summary>
    public GDPRConscent? gDPRConscent;

    public SceneObject newLevelsComingPanelTemplate = null!;

    /// <summary>The end-of-levels dialog once created.</summary>
    public NewLevelsComingPanel? newLevelsComingPanel;

    public SceneObject codeEntryTemplate = null!;

    /// <summary>The dialog where a board code is typed, once created.</summary>
    public CodeEntryPanel? codeEntryPanel;

    public ICrossPromoAd? crossPromoAd;

    /// <summary>What is drawn over the screens and answers Esc first, newest last (the share note, the cross-promotion panel).</summary>
    public readonly List<IUiOverlay> overlays = [];

    /// <summary>Keyboard focus and the mouse's hover over this scene's buttons.</summary>
    public UiNavigator navigator = null!;

    public UiContext Context { get; internal set; } = null!;

    /// <summary>The canvas size <see cref="Init"/> found: 1920 high, as wide as the camera's aspect.</summary>
    public Vector2 CanvasSize { get; private set; } = new(960f, UiConstants.CANVAS_HEIGHT);

    public event Action? PlayClickEvent;
    public event Action? GameplayHomeClickEvent;
    public event Action? GameoverShareClickEvent;
    public event Action? GameoverBgPanelClickEvent;
    public event Action? SkipEvent;

    /// <summary>The undo button: the board should take its last move back.</summary>
    public event Action? UndoEvent;

    /// <summary>The drawer's hint button (the drawer has begun to close): the board should show a hint.</summary>
    public event Action? HintEvent;

    /// <summary>The home screen's levels button, once the home screen has left: the levels page should come.</summary>
    public event Action? LevelsClickEvent;

    /// <summary>Home on the levels page, once the page has left.</summary>
    public event Action? LevelsHomeClickEvent;

    /// <summary>A level's tile on the levels page, once the page has left: that level should be played.</summary>
    public event Action<int>? LevelTileClickEvent;

    /// <summary>The in-level levels button (while a level is played again; the panel is leaving): back to the levels page.</summary>
    public event Action? GameplayLevelsClickEvent;

    /// <summary>The level-complete panel's levels button (while a level is played again): back to the levels page.</summary>
    public event Action? GameoverLevelsPageClickEvent;

    /// <summary>The end-of-levels dialog's levels button.</summary>
    public event Action? NewLevelsComingLevelsClickEvent;

    /// <summary>The drawer's restart button (the drawer has begun to close): the board should go back to its start.</summary>
    public event Action? RestartEvent;

    /// <summary>The drawer opened (true: pause the board) or closed (false).</summary>
    public event Action<bool>? PauseEvent;

    /// <summary>Share on the home screen (besides switching on the sharing object).</summary>
    public event Action? ProgressShareClickEvent;

    /// <summary>The music toggle changed its stored value.</summary>
    public event Action? MusicButtonClick;

    /// <summary>Home on the end-of-levels dialog.</summary>
    public event Action? NewLevelsComingHomeClickEvent;

    /// <summary>The consent dialog's choices.</summary>
    public event Action? AcceptClickEvent;
    public event Action? RejectClickEvent;
    public event Action? CloseClickEvent;

    /// <summary>The home screen's endless size choice, the board of the day, and the code on the clipboard.</summary>
    public event Action<Calmora.Board.Rules.Endless.BoardSizeClass>? EndlessClickEvent;
    public event Action? DailyClickEvent;
    public event Action? PlayCodeClickEvent;

    /// <summary>Play on the code entry dialog, with the text in its field: the game plays the board it names, or says why not.</summary>
    public event Action<string>? CodeEntryPlayEvent;

    /// <summary>Whether the home screen comes on next with the endless size choice open (Endless on the end-of-levels dialog).</summary>
    public bool ShowSizeChoiceNext { get; set; }

    /// <summary>What the in-level panel shows in place of the level number (a generated board's number in its series, or nothing); null shows the level number.</summary>
    public string? BoardLabel { get; set; }

    /// <summary>The endless and daily results the statistics page shows (boards solved, of them in fewest, the streak of days); none shows none.</summary>
    public Func<(int solved, int fewest, int streak)>? EndlessSummary { get; set; }

    /// <summary>The level-complete panel's copy button, with the code it shows.</summary>
    public event Action<string>? CopyCodeClickEvent;

    // ---- requests from the screens: each announces itself and does nothing else ----

    public void EndlessClick(Calmora.Board.Rules.Endless.BoardSizeClass size) => EndlessClickEvent?.Invoke(size);

    public void DailyClick() => DailyClickEvent?.Invoke();

    public void PlayCodeClick() => PlayCodeClickEvent?.Invoke();

    public void CopyCodeClick(string code) => CopyCodeClickEvent?.Invoke(code);

    public void CodeEntryPlay(string text) => CodeEntryPlayEvent?.Invoke(text);

    /// <summary>The level-complete panel's code and, for a generated board, its proven fewest.</summary>
    public void ShowBoardCode(string? code, int moves, int? fewest) => gameoverPanel.SetBoard(code, moves, fewest);

    public void PlayClick() => PlayClickEvent?.Invoke();

    public void GameplayHomeClick() => GameplayHomeClickEvent?.Invoke();

    public void GameoverShareClick() => GameoverShareClickEvent?.Invoke();

    public void GameoverBgPanelClick() => GameoverBgPanelClickEvent?.Invoke();

    public void SkipClick() => SkipEvent?.Invoke();

    public void UndoClick() => UndoEvent?.Invoke();

    public void HintClick() => HintEvent?.Invoke();

    public void RestartClick() => RestartEvent?.Invoke();

    public void LevelsClick() => LevelsClickEvent?.Invoke();

    public void LevelsHomeClick() => LevelsHomeClickEvent?.Invoke();

    public void LevelTileClick(int level) => LevelTileClickEvent?.Invoke(level);

    public void GameoverLevelsPageClick() => GameoverLevelsPageClickEvent?.Invoke();

    public void GameplayLevelsClick() => GameplayLevelsClickEvent?.Invoke();

    internal void RaiseNewLevelsComingLevelsClick() => NewLevelsComingLevelsClickEvent?.Invoke();

    public void Pause(bool isPause) => PauseEvent?.Invoke(isPause);

    internal void RaiseMusicButtonClick() => MusicButtonClick?.Invoke();

    internal void RaiseNewLevelsComingHomeClick() => NewLevelsComingHomeClickEvent?.Invoke();

    internal void RaiseAccept() => AcceptClickEvent?.Invoke();

    internal void RaiseReject() => RejectClickEvent?.Invoke();

    internal void RaiseClose() => CloseClickEvent?.Invoke();

    // ---- direct operations ----

    /// <summary>Sizes the canvas: 1920 units high, as wide as the main camera's aspect (the screen's without a camera).</summary>
    public void Init()
    {
        var aspect = Scene.MainCamera?.Aspect ?? Scene.Screen.Aspect;
        if (Scene.Canvas is { } canvas) canvas.ReferenceHeight = UiConstants.CANVAS_HEIGHT;
        CanvasSize = new Vector2(aspect * UiConstants.CANVAS_HEIGHT, UiConstants.CANVAS_HEIGHT);
    }

    /// <summary>The canvas width now; it follows the window as it is resized.</summary>
    public float CanvasWidth => Scene.Canvas?.Size.X ?? CanvasSize.X;

    public void ShowMainMenu() => mainMenuPanel.ShowPanel();

    /// <summary>Takes the home screen away at once, for a board started from it other than by Play's slide.</summary>
    public void HideMainMenu() => mainMenuPanel.SceneObject.SetActive(false);
    /// <summary>Shows the levels page, scrolled to show <paramref name="level"/>.</summary>
    public void ShowLevelsPage(int level) => levelsPanel.ShowPanel(level);

    public void ShowGameplayPanel() => gameplayPanel.ShowPanel();

    public void LevelComplete()
    {
        gameplayPanel.HidePanel();
        gameoverPanel.ShowPanel();
    }

    /// <summary>The level is solved in <paramref name="moves"/> moves, <paramref name="fewest"/> being its fewest when known: the level-complete panel says so.</summary>
    public void LevelComplete(int moves, int? fewest)
    {
        gameoverPanel.SetMoves(moves, fewest);
        gameoverPanel.SetLevelsPageShown(Context.Progress.IsReplaying);
        LevelComplete();
    }

    /// <summary>The level-complete panel's cue keeps clear of the solved board (the right-most and lowest canvas point it draws at).</summary>
    public void KeepGameoverClearOf(float boardRight, float boardBottom) => gameoverPanel.KeepCueClearOf(boardRight, boardBottom);

    /// <summary>The move count in the bar: <paramref name="moves"/>, then <paramref name="fewest"/> when given; hidden when <paramref name="show"/> is false.</summary>
    public void SetMoveCount(int moves, int? fewest, bool show) => gameplayPanel.moveCounter.Show(moves, fewest, show);

    /// <summary>The board has a move to take back, or no longer.</summary>
    public void SetUndoAvailable(bool isAvailable) => gameplayPanel.SetUndoAvailable(isAvailable);

    /// <summary>Whether the board would show a hint now: the drawer offers its hint button only then.</summary>
    public void SetHintAvailable(bool isAvailable) => gameplayPanel.SetHintAvailable(isAvailable);

    /// <summary>The code the drawer shows, null for none.</summary>
    public void SetDrawerCode(string? code) => gameplayPanel.SetBoardCode(code);

    public void ProgressShareClick()
    {
        sharingController?.SetActive(true);
        ProgressShareClickEvent?.Invoke();
    }

    /// <summary>Shows the end-of-levels dialog, creating it the first time.</summary>
    public void ShowMoreLevelsComing()
    {
        newLevelsComingPanel ??= CreateDialog(newLevelsComingPanelTemplate).GetComponent<NewLevelsComingPanel>();
        newLevelsComingPanel!.ShowPanel();
    }

    /// <summary>Creates a new consent dialog, which plays its entrance; earlier ones stay as they are.</summary>
    public void ShowConsent() => gDPRConscent = CreateDialog(gDPRConscentTemplate).GetComponent<GDPRConscent>();

    public void ShowCrossPromoAd() => crossPromoAd?.ShowAd();

    /// <summary>
    /// Opens the code entry dialog over the home screen (creating it the first time), with
    /// <paramref name="text"/> in its field and <paramref name="problem"/> under it; the home
    /// screen takes nothing until the dialog is closed.
    /// </summary>
    public void ShowCodeEntry(string? text, string? problem)
    {
        codeEntryPanel ??= CreateDialog(codeEntryTemplate).GetComponent<CodeEntryPanel>();
        mainMenuPanel.isInteractable = false;
        codeEntryPanel!.Open(text, problem);
    }

    /// <summary>The code entry dialog was closed: the home screen behind it takes taps again.</summary>
    internal void CodeEntryClosed()
    {
        if (mainMenuPanel.SceneObject.ActiveSelf) mainMenuPanel.isInteractable = true;
    }

    /// <summary>The typed code's board is coming: the dialog goes with the home screen.</summary>
    public void CodeEntryPlayed() => codeEntryPanel?.Played();

    /// <summary>Clones a dialog's template under this object and makes it fill this object's rectangle.</summary>
    private SceneObject CreateDialog(SceneObject template)
    {
        var clone = template.Instantiate(SceneObject);
        var rt = clone.GetComponent<UiRect>()!;
        rt.AnchoredPosition = Vector2.Zero;
        rt.LocalScale = Vector3.One;
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
        return clone;
    }

    // ---- what is in view ----

    /// <summary>The screen in view: a dialog over anything else, then the level-complete panel, the level (paused while its drawer is open), home.</summary>
    public UiScreen ScreenInView
    {
        get
        {
            if (Dialog() is { } dialog)
            {
                if (dialog.GetComponent<GDPRConscent>() is not null) return UiScreen.Consent;
                return dialog.GetComponent<CodeEntryPanel>() is not null ? UiScreen.CodeEntry : UiScreen.EndOfLevels;
            }
            // The level-complete panel comes up while the in-level panel is still leaving.
            if (gameoverPanel.SceneObject.ActiveInHierarchy) return UiScreen.LevelComplete;
            if (gameplayPanel.SceneObject.ActiveInHierarchy) return gameplayPanel.isOptionsOpen ? UiScreen.Paused : UiScreen.Playing;
            if (levelsPanel.SceneObject.ActiveInHierarchy) return UiScreen.Levels;
            if (mainMenuPanel.SceneObject.ActiveInHierarchy) return UiScreen.Home;
            return UiScreen.None;
        }
    }

    /// <summary>The open overlay added last (a modal one only, when <paramref name="modal"/>); none when none is open.</summary>
    internal IUiOverlay? OpenOverlay(bool modal = false)
    {
        for (var i = overlays.Count - 1; i >= 0; i--)
        {
            var overlay = overlays[i];
            if (overlay.IsOpen && (!modal || overlay.IsModal)) return overlay;
        }
        return null;
    }

    /// <summary>The dialog in view, drawn last: the newest active one.</summary>
    internal SceneObject? Dialog()
    {
        var children = SceneObject.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy) continue;
            if (child.GetComponent<GDPRConscent>() is not null || child.GetComponent<NewLevelsComingPanel>() is not null || child.GetComponent<CodeEntryPanel>() is not null) return child;
        }
        return null;
    }

    /// <summary>
    /// Every button a tap could reach now, in drawing order: on screen, with its centre on the
    /// canvas and not covered by anything that takes touches, so that a tap on its centre presses it.
    /// </summary>
    public List<UiButtonState> VisibleButtons()
    {
        var list = new List<UiButtonState>();
        UiInspection.CollectButtons(this, list);
        return list;
    }

    /// <summary>Every named text on screen with content, in drawing order (those of the dialog in view only, while one is up).</summary>
    public List<UiTextState> VisibleTexts()
    {
        var list = new List<UiTextState>();
        UiInspection.CollectTexts(this, list);
        return list;
    }

    /// <summary>Offers a key to the screens; true when they took it (see <see cref="UiNavigator.OfferKey"/>).</summary>
    public bool OfferKey(UiKey key, bool shift = false, bool repeat = false) => navigator.OfferKey(key, shift, repeat);
}
