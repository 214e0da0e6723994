using System.Numerics;
using Calmora.Platform;
using SilkolySmooth;

namespace Calmora.Ui;

/// <summary>
/// The consent dialog: the updated terms of service and privacy policy, with links to both,
/// Accept and Reject, and a second page after Reject with Close. A new dialog is created each
/// time it is opened and plays its entrance from its first frame.
/// </summary>
public sealed class GDPRConscent : Component
{
    private const Silkoly.EaseType EASE = Silkoly.EaseType.EaseInOut;

    public UIController uIController = null!;
    public UiRect rt = null!;
    public UiRect termsPanel = null!;
    public UiRect rejectPanel = null!;

    /// <summary>Accept and Reject act only while true.</summary>
    public bool isInteractable;

    public Text termsText = null!;
    public Text privacyText = null!;
    public UiRect termsTextUnderline = null!;
    public UiRect privacyTextUnderline = null!;

    public UiRect Rt => rt;

    public event Action? AcceptClickEvent;
    public event Action? RejectClickEvent;
    public event Action? CloseClickEvent;

    /// <summary>The dialog's first frame: both pages wait below, the underlines take their texts' widths, the terms come up.</summary>
    protected override void Start()
    {
        var below = new Vector2(0f, -UiConstants.OFF_SCREEN_Y);
        termsPanel.AnchoredPosition = below;
        rejectPanel.AnchoredPosition = below;
        FitUnderlines();
        termsPanel.SilkoRtMove(Vector2.Zero, UiConstants.SHORT_ANIM_TIME, EASE, 0f, () => isInteractable = true);
    }

    /// <summary>Each link's underline as wide as its text (in the run's language); both as high as the terms underline.</summary>
    public void FitUnderlines()
    {
        var height = termsTextUnderline.SizeDelta.Y;
        termsTextUnderline.SizeDelta = new Vector2(termsText.PreferredWidth, height);
        privacyTextUnderline.SizeDelta = new Vector2(privacyText.PreferredWidth, height);
    }

    public void AcceptClick()
    {
        if (!isInteractable) return;
        isInteractable = false;
        termsPanel.SilkoRtMove(new Vector2(0f, UiConstants.OFF_SCREEN_Y), UiConstants.SHORT_ANIM_TIME, EASE, 0f, () => SceneObject.SetActive(false));
        AcceptClickEvent?.Invoke();
        uIController.RaiseAccept();
    }

    public void RejectClick()
    {
        if (!isInteractable) return;
        isInteractable = false;
        IsOnRejectPage = true;
        termsPanel.SilkoRtMove(new Vector2(0f, UiConstants.OFF_SCREEN_Y), UiConstants.SHORT_ANIM_TIME, EASE);
        rejectPanel.SilkoRtMove(Vector2.Zero, UiConstants.SHORT_ANIM_TIME, EASE);
        RejectClickEvent?.Invoke();
        uIController.RaiseReject();
    }

    /// <summary>Close on the second page: acts whenever it is pressed.</summary>
    public void CloseClick()
    {
        rejectPanel.SilkoRtMove(new Vector2(0f, UiConstants.OFF_SCREEN_Y), UiConstants.SHORT_ANIM_TIME, EASE, 0f, () => SceneObject.SetActive(false));
        CloseClickEvent?.Invoke();
        uIController.RaiseClose();
    }

    /// <summary>Opens the terms of service in the browser, when its address is a web address.</summary>
    public void TermsClick() => LinkGate.TryOpen(uIController.Context.Addresses.TermsOfService, uIController.Context.Links);

    public void PrivacyClick() => LinkGate.TryOpen(uIController.Context.Addresses.PrivacyPolicy, uIController.Context.Links);

    /// <summary>Whether the reject page is the one in view (or coming into view).</summary>
    public bool IsOnRejectPage { get; private set; }

    public void GenericButtonClick() => uIController.Context.ButtonFeedback();
}
