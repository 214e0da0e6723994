using System.Globalization;
using System.Numerics;
using Calmora.Platform;
using Calmora.Shared;
using SilkolySmooth;

namespace Calmora.Ui;

/// <summary>
/// The UI over the board while a level is played. At the start of a level the big level number
/// flies through the screen and the bottom bar comes up: the level number between two blocks and
/// an arrow that opens the drawer, with the settings and skip buttons beside it, and over the
/// settings button the undo button while there is a move to take back. The drawer has a settings
/// face (the toggles, the hint and Home) and a skip face (Yes / No). While it is open the board is
/// paused and a tint lies over it.
/// </summary>
public sealed class GameplayPanel : UIPanels
{
    private const Silkoly.EaseType EASE = Silkoly.EaseType.EaseInOut;

    /// <summary>Buttons act only while true; false during every drawer and panel animation.</summary>
    public bool isInteractable = true;
    public bool isOptionsOpen;

    /// <summary>The bottom bar plus drawer; anchored (0, 0) is the bar shown with the drawer closed.</summary>
    public UiRect optionsHolder = null!;
    public UiRect settingsPanel = null!;
    public UiRect skipPanel = null!;
    public UiRect skipConfirm = null!;
    public Image optionsBg = null!;
    public UiRect settingsButton = null!;
    public UiRect skipButton = null!;

    /// <summary>In the skip button's place while a level done is played again: back to the levels page.</summary>
    public UiRect levelsButton = null!;

    /// <summary>The undo button, shown while the board has a move to take back and the drawer is closed.</summary>
    public UiRect undoButton = null!;

    /// <summary>The arrow's icon: pointing up while the drawer is closed, turned to point down while it is open.</summary>
    public UiRect? arrowIcon;

    /// <summary>The tint over the board.</summary>
    public Image bgPanel = null!;
    public Text startLevelNumber = null!;
    public Text levelNumber = null!;
    public UiRect leftBlock = null!;
    public UiRect rightBlock = null!;

    /// <summary>The move count beside the level number.</summary>
    public MoveCounter moveCounter = null!;

    /// <summary>The settings face's top line: the board's code and its copy button.</summary>
    public BoardCodeRow codeRow = null!;

    // Tweens this panel may have to stop: the intro's chain, the holder, the tint and the two buttons.
    private BaseTween? numberTween;
    private BaseTween? holderTween;
    private BaseTween? bgTween;
    private BaseTween? settingsButtonTween;
    private BaseTween? skipButtonTween;
    private BaseTween? levelsButtonTween;
    private BaseTween? undoButtonTween;
    private BaseTween? arrowTween;
    private bool isUndoAvailable;
    // The places in the layout of restart and Home, beside the hint button.
    private Vector2? restartBesideHint;
    private Vector2? homeBesideHint;
    // The panel is on its way out (a level solved, skipped or left): nothing comes in any more.
    private bool isLeaving;
    // Where the corner buttons are, or are heading: beside the bar, or out of view.
    private bool areButtonsShown = true;
    private bool isUndoShown;
    // Canvas units from the edges the corner buttons keep to out to the canvas's edges: in a
    // wide window they keep to a portrait column, and must hide beyond the window, not the column.
    private float sideMargin;

    /// <summary>Whether the board has a move to take back (the game says so as moves are made and undone).</summary>
    public bool IsUndoAvailable => isUndoAvailable;

    /// <summary>Colours the tint and the drawer from the palette and writes the level number between its decorations.</summary>
    protected override void OnEnable()
    {
        var context = uIController.Context;
        bgPanel.Color = context.Resolve("block0").WithAlpha(0f);
        optionsBg.Color = context.Resolve("block1").WithAlpha(UiConstants.DRAWER_BG_ALPHA);
        levelNumber.Content = uIController.BoardLabel ?? (context.Progress.LevelInPlay + 1).ToString(CultureInfo.InvariantCulture);
        var width = levelNumber.PreferredWidth;
        var half = (width + UiConstants.LEVEL_NUMBER_MARGIN) / 2f;
        var y = leftBlock.AnchoredPosition.Y;
        leftBlock.AnchoredPosition = new Vector2(-half, y);
        rightBlock.AnchoredPosition = new Vector2(half, y);
    }

    /// <summary>Starts a level's panel: the number flies through (centre at 0.3 s, gone at 0.9 s) and the bar is in place and usable at 1.8 s.</summary>
    public void ShowPanel()
    {
        SceneObject.SetActive(true);
        isLeaving = false;
        // Nothing acts until the bar is up: the intro's own move of the holder would otherwise
        // fight a drawer opened during it and leave the board paused behind a closed drawer.
        isInteractable = false;
        var progress = uIController.Context.Progress;
        var level = progress.LevelInPlay;
        // A level played again has nothing to skip to: Home and the levels page lead on.
        skipButton.SceneObject.SetActive(level >= UiConstants.FIRST_SKIPPABLE_LEVEL && !progress.IsReplaying);
        levelsButton.SceneObject.SetActive(progress.IsReplaying);
        startLevelNumber.Content = uIController.BoardLabel ?? (level + 1).ToString(CultureInfo.InvariantCulture);
        startLevelNumber.SceneObject.SetActive(true);
        var number = startLevelNumber.SceneObject.GetComponent<UiRect>()!;
        numberTween?.AbortTween();
        holderTween?.AbortTween();
        // Reduced motion: the number stands still in the middle through the same two beats, so
        // that the bar comes, and the panel takes taps, when they would after the flight.
        var travel = uIController.Context.Progress.GetSetting(GlobalData.REDUCED_MOTION) != 0 ? 0f : UiConstants.LEVEL_NUMBER_TRAVEL;
        number.AnchoredPosition = new Vector2(0f, -travel);
        numberTween = number.SilkoRtMove(Vector2.Zero, UiConstants.SHORT_ANIM_TIME, EASE, 0f, () =>
            numberTween = number.SilkoRtMove(new Vector2(0f, travel), UiConstants.SHORT_ANIM_TIME, EASE, UiConstants.LEVEL_NUMBER_HOLD, NumberLeft));
    }

    private void NumberLeft()
    {
        numberTween = null;
        startLevelNumber.SceneObject.SetActive(false);
        holderTween = optionsHolder.SilkoRtMove(Vector2.Zero, UiConstants.SHORT_ANIM_TIME, EASE, UiConstants.BAR_DELAY, BarArrived);
    }

    private void BarArrived()
    {
        holderTween = null;
        isInteractable = true;
    }

    /// <summary>The arrow: opens the settings face, or closes the drawer.</summary>
    public void ArrowButtonClick()
    {
        if (!isInteractable) return;
        if (isOptionsOpen)
        {
            HideOptionsPanel();
            return;
        }
        settingsPanel.SceneObject.SetActive(true);
        skipPanel.SceneObject.SetActive(false);
        ShowOptionsPanel();
    }

    /// <summary>The settings button beside the bar: opens the settings face. It is out of the way, and does nothing, while the drawer is open.</summary>
    public void SettingsClick()
    {
        if (isOptionsOpen) return;
        ArrowButtonClick();
    }

    /// <summary>The skip button: opens the skip face. It is out of the way, and does nothing, while the drawer is open.</summary>
    public void SkipClick()
    {
        if (!isInteractable || isOptionsOpen) return;
        settingsPanel.SceneObject.SetActive(false);
        skipPanel.SceneObject.SetActive(true);
        skipConfirm.SceneObject.SetActive(true);
        ShowOptionsPanel();
    }

    private void ShowOptionsPanel()
    {
        isInteractable = false;
        isOptionsOpen = true;
        MoveHolder(new Vector2(0f, optionsHolder.Size.Y - UiConstants.DRAWER_TUCK), PanelAnimComplete);
        TurnArrow(true);
        FadeTint(UiConstants.OVERLAY_ALPHA);
        uIController.Pause(true);
        SetGameplayButtons(false);
    }

    private void HideOptionsPanel()
    {
        isInteractable = false;
        isOptionsOpen = false;
        MoveHolder(Vector2.Zero, PanelAnimComplete);
        TurnArrow(false);
        bgPanel.RaycastTarget = false;
        FadeTint(0f);
        uIController.Pause(false);
        SetGameplayButtons(true);
    }

    /// <summary>Turns the arrow to point down (the drawer open: it closes downward) or back up, in the drawer's time.</summary>
    private void TurnArrow(bool open)
    {
        if (arrowIcon is null) return;
        arrowTween?.AbortTween();
        arrowTween = arrowIcon.SilkoRtRotate(SceneObject.RotationZ(open ? UiConstants.ARROW_OPEN_ANGLE : 0f), UiConstants.SHORT_ANIM_TIME, EASE);
    }

    private void PanelAnimComplete()
    {
        holderTween = null;
        isInteractable = true;
        // Once the drawer is open the tint takes the touches, so that none reaches the board.
        if (isOptionsOpen) bgPanel.RaycastTarget = true;
    }

    /// <summary>Slides the settings and skip buttons (and the undo button, when there is a move to take back) in beside the bar, or out of the screen.</summary>
    public void SetGameplayButtons(bool isShow)
    {
        areButtonsShown = isShow;
        settingsButtonTween?.AbortTween();
        skipButtonTween?.AbortTween();
        levelsButtonTween?.AbortTween();
        settingsButtonTween = settingsButton.SilkoRtMove(SettingsPlace(isShow), UiConstants.SHORT_ANIM_TIME, EASE);
        skipButtonTween = skipButton.SilkoRtMove(SkipPlace(isShow), UiConstants.SHORT_ANIM_TIME, EASE);
        levelsButtonTween = levelsButton.SilkoRtMove(SkipPlace(isShow), UiConstants.SHORT_ANIM_TIME, EASE);
        MoveUndoButton(isShow && isUndoAvailable);
    }

    /// <summary>
    /// The canvas units between the edges the corner buttons keep to and the canvas's own (0 when
    /// they keep to the canvas's). Their hidden places lie that much further out; a button out of
    /// view, or on its way, goes straight to its new place.
    /// </summary>
    public void SetSideMargin(float margin)
    {
        if (margin == sideMargin) return;
        sideMargin = margin;
        if (areButtonsShown && (!undoButton.SceneObject.ActiveSelf || isUndoShown)) return;
        settingsButtonTween?.AbortTween();
        skipButtonTween?.AbortTween();
        levelsButtonTween?.AbortTween();
        settingsButtonTween = null;
        skipButtonTween = null;
        levelsButtonTween = null;
        settingsButton.AnchoredPosition = SettingsPlace(areButtonsShown);
        skipButton.AnchoredPosition = SkipPlace(areButtonsShown);
        levelsButton.AnchoredPosition = SkipPlace(areButtonsShown);
        if (!undoButton.SceneObject.ActiveSelf) return;
        undoButtonTween?.AbortTween();
        undoButtonTween = null;
        if (isUndoShown) undoButton.AnchoredPosition = UiConstants.UNDO_SHOWN;
        else UndoButtonHidden();
    }

    private Vector2 SettingsPlace(bool isShow) => isShow ? UiConstants.SETTINGS_SHOWN : UiConstants.SETTINGS_HIDDEN + new Vector2(sideMargin, 0f);

    private Vector2 SkipPlace(bool isShow) => isShow ? UiConstants.SKIP_SHOWN : UiConstants.SKIP_HIDDEN - new Vector2(sideMargin, 0f);

    private Vector2 UndoHiddenPlace => UiConstants.UNDO_HIDDEN + new Vector2(sideMargin, 0f);

    /// <summary>
    /// The board has a move to take back, or no longer: the undo button slides in over the
    /// settings button, or out. Once the panel is leaving nothing is offered: the move that
    /// solves a level says so just before the level is complete.
    /// </summary>
    public void SetUndoAvailable(bool isAvailable)
    {
        if (isLeaving) return;
        if (isAvailable == isUndoAvailable) return;
        isUndoAvailable = isAvailable;
        MoveUndoButton(isAvailable && !isOptionsOpen);
    }

    private void MoveUndoButton(bool isShow)
    {
        undoButtonTween?.AbortTween();
        undoButtonTween = null;
        isUndoShown = isShow;
        if (isShow && !undoButton.SceneObject.ActiveSelf)
        {
            undoButton.AnchoredPosition = UndoHiddenPlace;
            undoButton.SceneObject.SetActive(true);
        }
        if (!undoButton.SceneObject.ActiveSelf) return;
        if (!isShow && undoButton.AnchoredPosition == UndoHiddenPlace)
        {
            // Called back before it moved (the solving move offers it, the solved level takes it back).
            UndoButtonHidden();
            return;
        }
        undoButtonTween = undoButton.SilkoRtMove(isShow ? UiConstants.UNDO_SHOWN : UndoHiddenPlace, UiConstants.SHORT_ANIM_TIME, EASE, 0f, isShow ? null : UndoButtonHidden);
    }

    private void UndoButtonHidden()
    {
        undoButtonTween = null;
        isUndoShown = false;
        undoButton.SceneObject.SetActive(false);
    }

    /// <summary>The undo button: the board takes its last move back.</summary>
    public void UndoClick()
    {
        if (!isInteractable || isOptionsOpen) return;
        uIController.UndoClick();
    }

    /// <summary>
    /// Whether the drawer offers its hint button: not during a tutorial, which shows its own.
    /// Without it, the buttons after it in its row (restart and Home) close up, centred together
    /// in the row.
    /// </summary>
    public void SetHintAvailable(bool isAvailable)
    {
        var hint = layout.Object("hint");
        if (hint.ActiveSelf == isAvailable) return;
        hint.SetActive(isAvailable);
        var hintRect = layout.Rect("hint");
        var restart = layout.Rect("restart");
        var home = layout.Rect("home");
        restartBesideHint ??= restart.AnchoredPosition;
        homeBesideHint ??= home.AnchoredPosition;
        // The row loses the hint's width and the gap after it: what follows moves back half that.
        var restartLeft = restartBesideHint.Value.X - restart.Size.X / 2f;
        var hintLeft = hintRect.AnchoredPosition.X - hintRect.Size.X / 2f;
        var back = isAvailable ? Vector2.Zero : new Vector2((restartLeft - hintLeft) / 2f, 0f);
        restart.AnchoredPosition = restartBesideHint.Value - back;
        home.AnchoredPosition = homeBesideHint.Value - back;
    }

    /// <summary>The board's code on the settings face's top line; none (during a tutorial step, or for a board without a code) hides the line.</summary>
    public void SetBoardCode(string? code) => codeRow.Show(code);

    /// <summary>The drawer's hint button: the drawer closes and the board shows a hint once it is back.</summary>
    public void HintClick()
    {
        if (!isInteractable || !isOptionsOpen) return;
        HideOptionsPanel();
        uIController.HintClick();
    }

    /// <summary>Whether the board has moves a restart would take back (the game says so).</summary>
    public bool isRestartAvailable;

    /// <summary>The drawer's restart button: the drawer closes and the board goes back to its start once it is back (when it has moves to take back).</summary>
    public void RestartClick()
    {
        if (!isInteractable || !isOptionsOpen) return;
        HideOptionsPanel();
        if (isRestartAvailable) uIController.RestartClick();
    }

    /// <summary>The levels button of a level played again: the panel leaves and the game goes back to the levels page. It is out of the way, and does nothing, while the drawer is open.</summary>
    public void LevelsClick()
    {
        if (!isInteractable || isOptionsOpen) return;
        HidePanel();
        uIController.GameplayLevelsClick();
    }

    public void SkipYesClick()
    {
        if (!isInteractable) return;
        HidePanel();
        uIController.SkipClick();
    }

    public void SkipNoClick()
    {
        if (!isInteractable) return;
        HideOptionsPanel();
    }

    public void HomeButtonClick()
    {
        if (!isInteractable) return;
        HidePanel();
        uIController.GameplayHomeClick();
    }

    /// <summary>Sends the bar below the screen and switches the panel off; nothing when it is already off.</summary>
    public void HidePanel()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        isInteractable = false;
        isOptionsOpen = false;
        isLeaving = true;
        isUndoAvailable = false;
        MoveUndoButton(false);
        // A level may end before its intro has: the intro must not bring the bar back afterwards.
        numberTween?.AbortTween();
        numberTween = null;
        bgPanel.RaycastTarget = false;
        FadeTint(0f);
        MoveHolder(new Vector2(0f, UiConstants.BAR_HIDDEN_Y), PanelHidden);
    }

    private void PanelHidden()
    {
        holderTween = null;
        SceneObject.SetActive(false);
        arrowTween?.AbortTween();
        arrowTween = null;
        if (arrowIcon is not null) arrowIcon.LocalRotation = Quaternion.Identity;
        settingsButtonTween?.AbortTween();
        skipButtonTween?.AbortTween();
        areButtonsShown = true;
        settingsButton.AnchoredPosition = UiConstants.SETTINGS_SHOWN;
        skipButton.AnchoredPosition = UiConstants.SKIP_SHOWN;
        levelsButtonTween?.AbortTween();
        levelsButton.AnchoredPosition = UiConstants.SKIP_SHOWN;
        undoButtonTween?.AbortTween();
        undoButtonTween = null;
        isUndoAvailable = false;
        isUndoShown = false;
        undoButton.SceneObject.SetActive(false);
    }

    private void MoveHolder(Vector2 to, Action done)
    {
        holderTween?.AbortTween();
        holderTween = optionsHolder.SilkoRtMove(to, UiConstants.SHORT_ANIM_TIME, EASE, 0f, done);
    }

    private void FadeTint(float alpha)
    {
        bgTween?.AbortTween();
        bgTween = bgPanel.SilkoColorAlpha(alpha, UiConstants.SHORT_ANIM_TIME, EASE);
    }
}
