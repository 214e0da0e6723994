using Calmora.Platform;

namespace Calmora.Ui;

/// <summary>
/// A screen's button as the player meets it: a stable name (its object's), what it does, whether
/// it would act now, and a veil that shows it is pressable under the mouse and while held. One
/// click presses it once: a second press in the same frame (a click and a key together, or a
/// host that reports one click twice) is dropped.
/// </summary>
public sealed class UiButton : Component
{
    private Action? action;
    private Func<bool>? isActionable;
    private UiContext? context;
    private long pressedFrame = -1;
    private float shownVeilAlpha = -1f;

    /// <summary>The platform button that pointer clicks reach.</summary>
    public Button button = null!;

    /// <summary>The image that takes the button's touches.</summary>
    public Image catcher = null!;

    /// <summary>The hover veil; none for a whole-screen tap area.</summary>
    public Image? veil;

    /// <summary>A label that says what the button is, shown while it has the keyboard's focus; none for most.</summary>
    public SceneObject? tooltip;

    /// <summary>How many presses reached the action.</summary>
    public int Presses { get; private set; }

    /// <summary>
    /// Sets what a press does: the shared feedback, then <paramref name="onPress"/>. The owner's
    /// <paramref name="actionable"/> tells whether the press would act now (its screen is not mid-slide).
    /// </summary>
    public void Bind(UiContext ui, Action onPress, Func<bool>? actionable = null)
    {
        context = ui;
        action = onPress;
        isActionable = actionable;
    }

    /// <summary>Whether a press now would do something: enabled, taking touches, and its screen ready.</summary>
    public bool Interactable =>
        button.Interactable && button.IsActiveAndEnabled && catcher.RaycastTarget && (isActionable?.Invoke() ?? true);

    protected override void Awake() => button.AddListener(OnClicked);

    /// <summary>Presses the button as a click would (the keyboard's Enter and Space); false when it is not interactable.</summary>
    public bool Press()
    {
        if (!Interactable) return false;
        button.Click();
        return true;
    }

    private void OnClicked()
    {
        var frame = Clock.FrameCount;
        if (frame == pressedFrame) return;
        pressedFrame = frame;
        Presses++;
        context?.ButtonFeedback();
        action?.Invoke();
    }

    /// <summary>Shows the veil for the mouse: hovered, held, or neither.</summary>
    internal void ShowPointer(bool hovered)
    {
        if (veil is null || context is null) return;
        var look = context.Look;
        var alpha = button.IsPressed ? look.pressedAlpha : hovered && Interactable ? look.hoverAlpha : 0f;
        if (alpha == shownVeilAlpha) return;
        shownVeilAlpha = alpha;
        veil.Color = veil.Color.WithAlpha(alpha);
    }

    /// <summary>Shows or hides the button's label, if it has one.</summary>
    internal void ShowTooltip(bool shown)
    {
        if (tooltip is not null && tooltip.ActiveSelf != shown) tooltip.SetActive(shown);
    }

    protected override void OnDisable()
    {
        ShowTooltip(false);
        shownVeilAlpha = -1f;
        if (veil is not null) veil.Color = veil.Color.WithAlpha(0f);
    }
}
