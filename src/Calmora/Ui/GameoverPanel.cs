using Calmora.Platform;
using SilkolySmooth;

namespace Calmora.Ui;

/// <summary>
/// The level-complete panel over the solved board: a screenshot button that shares the solved
/// puzzle, and, once its entrance is over, a background that takes a tap anywhere to continue.
/// The continue tap reaches the game once: the background stops taking touches before the exit.
/// </summary>
public sealed class GameoverPanel : UIPanels
{
    private const Silkoly.EaseType EASE = Silkoly.EaseType.EaseInOut;

    /// <summary>The panel's background: the tap area that continues, taking touches only once enabled for it.</summary>
    public Image bgPanel = null!;

    /// <summary>The screenshot (share) button.</summary>
    public UiRect screenshotIcon = null!;

    private BaseTween? iconTween;
    private Routine? enableContinue;

    /// <summary>The button is in place at 0.6 s; the background takes the continue tap from 1.2 s on.</summary>
    public void ShowPanel()
    {
        SceneObject.SetActive(true);
        bgPanel.RaycastTarget = false;
        StopRoutine(enableContinue);
        iconTween?.AbortTween();
        iconTween = screenshotIcon.SilkoRtMove(UiConstants.SCREENSHOT_SHOWN, UiConstants.SHORT_ANIM_TIME, EASE, UiConstants.SCREENSHOT_DELAY, IconShown);
    }

    private void IconShown()
    {
        iconTween = null;
        if (SceneObject.ActiveInHierarchy) enableContinue = Invoke(CatchContinue, UiConstants.CONTINUE_DELAY);
    }

    private void CatchContinue()
    {
        enableContinue = null;
        bgPanel.RaycastTarget = true;
    }

    public void HidePanel()
    {
        bgPanel.RaycastTarget = false;
        StopRoutine(enableContinue);
        enableContinue = null;
        iconTween?.AbortTween();
        iconTween = screenshotIcon.SilkoRtMove(UiConstants.SCREENSHOT_HIDDEN, UiConstants.SHORT_ANIM_TIME, EASE, 0f, IconHidden);
    }

    private void IconHidden()
    {
        iconTween = null;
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
