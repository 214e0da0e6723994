using System.Numerics;
using Calmora.Platform;
using SilkolySmooth;

namespace Calmora.Ui;

/// <summary>
/// The end-of-levels dialog: tells a player who has finished every level that more are coming and
/// leads back home. Created once from its template and shown again each time it is needed,
/// sliding in from below; Home sends it up and away while the home screen comes in.
/// </summary>
public sealed class NewLevelsComingPanel : Component
{
    public UIController uIController = null!;
    public bool isInteractable;
    public UiRect rt = null!;

    private BaseTween? slide;

    public UiRect Rt => rt;

    /// <summary>Home on this dialog; the hub announces it too.</summary>
    public event Action? HomeClickEvent;

    public void ShowPanel()
    {
        SceneObject.SetActive(true);
        isInteractable = false;
        slide?.AbortTween();
        rt.AnchoredPosition = new Vector2(0f, -UiConstants.OFF_SCREEN_Y);
        slide = rt.SilkoRtMove(Vector2.Zero, UiConstants.SHORT_ANIM_TIME, Silkoly.EaseType.EaseInOut, 0f, Shown);
    }

    private void Shown()
    {
        slide = null;
        isInteractable = true;
    }

    public void HomeClick()
    {
        if (!isInteractable) return;
        isInteractable = false;
        slide?.AbortTween();
        slide = rt.SilkoRtMove(new Vector2(0f, UiConstants.OFF_SCREEN_Y), UiConstants.SHORT_ANIM_TIME, Silkoly.EaseType.EaseInOut, 0f, Left);
        HomeClickEvent?.Invoke();
        uIController.RaiseNewLevelsComingHomeClick();
    }

    /// <summary>Endless on this dialog: home, with the endless size choice open.</summary>
    public void EndlessClick()
    {
        if (!isInteractable) return;
        uIController.ShowSizeChoiceNext = true;
        HomeClick();
    }

    private void Left()
    {
        slide = null;
        SceneObject.SetActive(false);
    }

    public void GenericButtonClick() => uIController.Context.ButtonFeedback();
}
