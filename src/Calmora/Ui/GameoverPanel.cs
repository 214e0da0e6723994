using Calmora.Platform;
using SilkolySmooth;

namespace Calmora.Ui;

/// <summary>
/// The level-complete panel over the solved board: a screenshot button that shares the solved
/// puzzle, over it the moves the level took ("4 moves") and, when that is the fewest it can be
/// solved in, a mark that says so; and, once its entrance is over, a background that takes a tap
/// anywhere to continue, with a quiet cue ("Tap to continue") that fades in from that moment so
/// that the player knows the tap now goes on. Enter and Space go on as the tap does.
/// The continue tap reaches the game once: the background stops taking touches before the exit.
/// </summary>
public sealed partial class GameoverPanel : UIPanels
{
    private const Silkoly.EaseType EASE = Silkoly.EaseType.EaseInOut;

    /// <summary>The panel's background: the tap area that continues, taking touches only once enabled for it.</summary>
    public Image bgPanel = null!;

    /// <summary>The screenshot (share) button.</summary>
    public UiRect screenshotIcon = null!;

    /// <summary>"N moves", over the screenshot button.</summary>
    public Text movesText = null!;

    /// <summary>The mark of a level solved in its fewest moves: its tick and its words, set side by side round the mark's centre.</summary>
    public SceneObject fewestMark = null!;
    public UiRect fewestIcon = null!;
    public Text fewestLabel = null!;

    /// <summary>
    /// The cue that the continue tap is taken, beside the screenshot button on the side away from
    /// the levels page button: the row of buttons lies below the board's drawing (endpoints and
    /// all) on every board, where a line over the move count meets the lowest endpoints of tall
    /// boards. Shown only while the tap is taken.
    /// </summary>
    public Text continueCue = null!;

    /// <summary>The cue's alpha once it has faded in (the layout's).</summary>
    public float continueCueAlpha = 1f;

    /// <summary>The levels page button beside the screenshot button, shown while a level is played again.</summary>
    public SceneObject? levelsPageButton;

    /// <summary>Shows the levels page button (a level played again) or not.</summary>
    public void SetLevelsPageShown(bool isShown) => levelsPageButton?.SetActive(isShown);

    /// <summary>Whether the panel's buttons are in place (neither rising nor leaving).</summary>
    public bool ButtonsInPlace => iconTween is null && SceneObject.ActiveInHierarchy;

    /// <summary>The levels page button: the panel leaves as the continue tap makes it, and the game goes back to the levels page.</summary>
    public void LevelsPageClick()
    {
        // Only once the buttons are in place, and once: the exit moves them again.
        if (!ButtonsInPlace) return;
        HidePanel();
        uIController.GameoverLevelsPageClick();
    }

    /// <summary>The room the cue keeps from the board's drawing.</summary>
    public const float CUE_CLEARANCE = 24f;

    private float? cueRowLayoutX;
    private System.Numerics.Vector2? cueRowLayoutSize;

    /// <summary>The cue's place over the result lines, from the share button's centre, and its room there.</summary>
    public static readonly System.Numerics.Vector2 CUE_ABOVE = new(0f, 300f);
    public static readonly System.Numerics.Vector2 CUE_ABOVE_SIZE = new(640f, 60f);

    /// <summary>
    /// Keeps the cue clear of the solved board, given the right-most and the lowest canvas point
    /// the board draws at: over the result lines, centred, where the board ends above that;
    /// else beside the share button, and where the board comes down beside the row of buttons
    /// too (a tall board in a wide window), out past the board's side.
    /// </summary>
    public void KeepCueClearOf(float boardRight, float boardBottom)
    {
        if (continueCue.SceneObject.Parent?.GetComponent<UiRect>() is not { } row) return;
        cueRowLayoutX ??= row.AnchoredPosition.X;
        cueRowLayoutSize ??= row.SizeDelta;
        var aboveTop = UiConstants.SCREENSHOT_SHOWN.Y + CUE_ABOVE.Y + CUE_ABOVE_SIZE.Y / 2f;
        if (boardBottom >= aboveTop + CUE_CLEARANCE)
        {
            row.SizeDelta = CUE_ABOVE_SIZE;
            row.AnchoredPosition = new System.Numerics.Vector2(CUE_ABOVE.X, CUE_ABOVE.Y);
            return;
        }
        row.SizeDelta = cueRowLayoutSize.Value;
        var x = cueRowLayoutX.Value;
        var rowTop = UiConstants.SCREENSHOT_SHOWN.Y + row.Size.Y / 2f;
        if (boardBottom < rowTop + CUE_CLEARANCE && uIController.Scene.Canvas is { } canvas)
        {
            var left = boardRight + CUE_CLEARANCE - canvas.Size.X / 2f;
            x = MathF.Max(x, left + row.Size.X / 2f);
        }
        row.AnchoredPosition = new System.Numerics.Vector2(x, 0f);
    }

    /// <summary>The space between the fewest mark's tick and its words.</summary>
    public const float FEWEST_GAP = 14f;

    private BaseTween? iconTween;
    private BaseTween? cueTween;
    private Routine? enableContinue;

    /// <summary>
    /// Says how many moves the level took, and marks it when that is its fewest (known only when
    /// the level list gives it). The count reads "1 move" or "N moves" (the captions
    /// <c>moveCountOne</c> and <c>moveCount</c> when the language table holds them, "{{n}}" standing
    /// for the number).
    /// </summary>
    public void SetMoves(int moves, int? fewest)
    {
        movesText.Content = FormatMoves(uIController.Context.Captions, moves, moves.ToString(System.Globalization.CultureInfo.InvariantCulture));
        fewestMark.SetActive(fewest is { } f && moves == f);
        FitMovesWidth();
    }

    private float? movesLayoutWidth;

    /// <summary>
    /// The move count's box as wide as its words (at most the layout's width), so that it takes
    /// no more of the screen than it draws: the board's side endpoints may come down beside it.
    /// </summary>
    private void FitMovesWidth()
    {
        var rect = movesText.SceneObject.GetComponent<UiRect>()!;
        movesLayoutWidth ??= rect.SizeDelta.X;
        rect.SizeDelta = new System.Numerics.Vector2(MathF.Min(movesText.PreferredWidth + FEWEST_GAP, movesLayoutWidth.Value), rect.SizeDelta.Y);
    }

    /// <summary>"N moves" with <paramref name="number"/> for N, in the singular when <paramref name="moves"/> is 1.</summary>
    public static string FormatMoves(ICaptions captions, int moves, string number)
    {
        ArgumentNullException.ThrowIfNull(captions);
        var pattern = moves == 1
            ? captions.Get(MOVE_COUNT_ONE) ?? "{{n}} move"
            : captions.Get(MOVE_COUNT) ?? "{{n}} moves";
        return pattern.Replace("{{n}}", number, StringComparison.Ordinal);
    }

    /// <summary>Caption keys of the move count.</summary>
    public const string MOVE_COUNT = "moveCount";
    public const string MOVE_COUNT_ONE = "moveCountOne";

    /// <summary>The button is in place at 0.6 s; the background takes the continue tap from 1.2 s on.</summary>
    public void ShowPanel()
    {
        SceneObject.SetActive(true);
        // The cue comes on with the panel, unseen, so that it takes the colours of the level just
        // solved as the rest of the panel does; its alpha alone shows it.
        continueCue.SceneObject.SetActive(true);
        HideCue();
        PlaceFewestMark();
        bgPanel.RaycastTarget = false;
        StopRoutine(enableContinue);
        iconTween?.AbortTween();
        iconTween = screenshotIcon.SilkoRtMove(UiConstants.SCREENSHOT_SHOWN, UiConstants.SHORT_ANIM_TIME, EASE, UiConstants.SCREENSHOT_DELAY, IconShown);
    }

    /// <summary>The tick and the words side by side, centred together, however long the words are in the language shown.</summary>
    private void PlaceFewestMark()
    {
        if (!fewestMark.ActiveInHierarchy) return;
        var labelRect = fewestLabel.SceneObject.GetComponent<UiRect>()!;
        var width = MathF.Min(fewestLabel.PreferredWidth, labelRect.Size.X);
        var icon = fewestIcon.Size.X;
        var left = -(icon + FEWEST_GAP + width) / 2f;
        fewestIcon.AnchoredPosition = new System.Numerics.Vector2(left + icon / 2f, 0f);
        labelRect.AnchoredPosition = new System.Numerics.Vector2(left + icon + FEWEST_GAP + width / 2f, 0f);
    }

    private void IconShown()
    {
        iconTween = null;
        if (SceneObject.ActiveInHierarchy) enableContinue = Invoke(CatchContinue, UiConstants.CONTINUE_DELAY);
    }

    /// <summary>The background takes the continue tap from now on, and the cue fades in to say so (with less motion too: a fade does not move).</summary>
    private void CatchContinue()
    {
        enableContinue = null;
        bgPanel.RaycastTarget = true;
        cueTween?.AbortTween();
        cueTween = continueCue.SilkoColorAlpha(continueCueAlpha, UiConstants.CONTINUE_CUE_FADE, EASE, 0f, () => cueTween = null);
    }

    private void HideCue()
    {
        cueTween?.AbortTween();
        cueTween = null;
        continueCue.Color = continueCue.Color.WithAlpha(0f);
    }

    public void HidePanel()
    {
        bgPanel.RaycastTarget = false;
        StopRoutine(enableContinue);
        enableContinue = null;
        // The cue has been answered: it fades as the panel leaves.
        if (continueCue.Color.a > 0f)
        {
            cueTween?.AbortTween();
            cueTween = continueCue.SilkoColorAlpha(0f, UiConstants.SHORT_ANIM_TIME, EASE, 0f, HideCue);
        }
        iconTween?.AbortTween();
        iconTween = screenshotIcon.SilkoRtMove(UiConstants.SCREENSHOT_HIDDEN, UiConstants.SHORT_ANIM_TIME, EASE, 0f, IconHidden);
    }

    private void IconHidden()
    {
        iconTween = null;
        HideCue();
        SceneObject.SetActive(false);
    }

    /// <summary>The screenshot button: shares the solved puzzle; the panel stays as it is.</summary>
    public void TakeScreenshot() => uIController.GameoverShareClick();

    /// <summary>A tap on the background: only while it takes touches.</summary>
    public void BgPanelClick()
    {
        if (!bgPanel.RaycastTarget) return;
        HidePanel();
        uIController.GameoverBgPanelClick();
    }
}
