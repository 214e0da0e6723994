using System.Numerics;
using Calmora.Platform;

namespace Calmora.Sharing;

/// <summary>
/// A short note at the top of the screen that says what a share did: where the picture is and
/// whether the text was copied, or what failed. It fades in, stays a few seconds and fades out; a
/// new note replaces the one showing and stays its own full time. It stands clear of the buttons
/// in view (<see cref="avoid"/>): below any it would cover at the top. A tap on it, or
/// <see cref="Dismiss"/> (Esc), sends it away at once.
/// </summary>
public sealed class ShareToast : Component
{
    public const float FADE_TIME = 0.3f;

    /// <summary>How long a note stays fully shown.</summary>
    public const float HOLD_TIME = 4f;

    /// <summary>Gap between the note's top edge and the top of the screen, in canvas units.</summary>
    public const float TOP_MARGIN = 60f;

    /// <summary>A button at least this share of the screen wide and high is a whole-screen tap area, which the note may cover.</summary>
    public const float WHOLE_SCREEN = 0.9f;

    /// <summary>Gap kept between the note and a button it is moved below, in canvas units.</summary>
    public const float BUTTON_GAP = 24f;

    public const float FONT_SIZE = 34f;

    public const float PADDING = 28f;

    /// <summary>The widest the note grows, in canvas units (less on a narrow screen).</summary>
    public const float MAX_WIDTH = 900f;

    public const float PANEL_ALPHA = 0.88f;

    public enum State
    {
        Hidden,
        FadingIn,
        Holding,
        FadingOut,
    }

    /// <summary>The note's rectangle, anchored at the top centre of the canvas.</summary>
    public UiRect panelRect = null!;

    /// <summary>
    /// The bounds (canvas units, origin bottom-left) of the buttons a player may press now, which
    /// the note must not cover; none keeps it at the top.
    /// </summary>
    public Func<IReadOnlyList<(Vector2 min, Vector2 size)>>? avoid;

    public Image panel = null!;

    public Text label = null!;

    public Color panelColor = new(0.08f, 0.08f, 0.1f, 1f);

    public Color textColor = Color.White;

    private State state;
    private float stateStart;

    public State Current => state;

    /// <summary>The note's text; empty before the first.</summary>
    public string Message => label.Content;

    /// <summary>How opaque the note is now, 0 to 1.</summary>
    public float Opacity { get; private set; }

    /// <summary>Whether the note is up and not yet on its way out.</summary>
    public bool IsShown => state is State.FadingIn or State.Holding;

    /// <summary>Shows <paramref name="message"/>, replacing any note shown now.</summary>
    public void Show(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        label.Content = message;
        FitToText();
        PlaceClear();
        BringToFront();
        SceneObject.SetActive(true);
        switch (state)
        {
            case State.Holding:
                // The new note stays its full time.
                Enter(State.Holding);
                break;
            case State.FadingIn:
                // Keeps fading in; the hold starts when it is fully shown.
                break;
            default:
                // From hidden, or from part way out, it comes in from the opacity it has.
                state = State.FadingIn;
                stateStart = Clock.Time - Opacity * FADE_TIME;
                break;
        }
        Apply();
    }

    /// <summary>Sends the note away: it fades out from where it is; nothing happens when none is up.</summary>
    public void Dismiss()
    {
        if (!IsShown) return;
        var opacity = Opacity;
        state = State.FadingOut;
        stateStart = Clock.Time - (1f - opacity) * FADE_TIME;
        Apply();
    }

    /// <summary>Hides the note at once.</summary>
    public void Hide()
    {
        state = State.Hidden;
        Opacity = 0f;
        Apply();
        SceneObject.SetActive(false);
    }

    /// <summary>Keeps the note out of a picture taken now (true), or shows it again (false); its timing runs on.</summary>
    public void HideForCapture(bool hidden)
    {
        panel.Enabled = !hidden;
        label.Enabled = !hidden;
    }

    protected internal override void Update()
    {
        var elapsed = Clock.Time - stateStart;
        switch (state)
        {
            case State.FadingIn when elapsed >= FADE_TIME:
                Enter(State.Holding);
                break;
            case State.Holding when elapsed >= HOLD_TIME:
                Enter(State.FadingOut);
                break;
            case State.FadingOut when elapsed >= FADE_TIME:
                Hide();
                return;
        }
        Apply();
    }

    private void Enter(State next)
    {
        state = next;
        stateStart = Clock.Time;
    }

    private void Apply()
    {
        var elapsed = Clock.Time - stateStart;
        Opacity = state switch
        {
            State.FadingIn => Math.Clamp(elapsed / FADE_TIME, 0f, 1f),
            State.Holding => 1f,
            State.FadingOut => 1f - Math.Clamp(elapsed / FADE_TIME, 0f, 1f),
            _ => 0f,
        };
        panel.Color = panelColor.WithAlpha(panelColor.a * PANEL_ALPHA * Opacity);
        label.Color = textColor.WithAlpha(textColor.a * Opacity);
    }

    /// <summary>Makes the note the last child of its parent, so that it is drawn over panels made after it.</summary>
    private void BringToFront()
    {
        var parent = SceneObject.Parent;
        if (parent is null || parent.Children[^1] == SceneObject) return;
        SceneObject.SetParent(null);
        SceneObject.SetParent(parent);
    }

    /// <summary>Sizes the note to its text, wrapped to the width the screen allows.</summary>
    private void FitToText()
    {
        var canvasWidth = Scene.Canvas?.Size.X ?? MAX_WIDTH;
        var width = MathF.Min(MAX_WIDTH, canvasWidth - 2f * PADDING);
        var textWidth = width - 2f * PADDING;
        var (measuredWidth, measuredHeight) = Scene.TextMeasurer.Measure(label.Content, label.FontSize, label.LineSpacing, textWidth);
        var panelWidth = MathF.Min(width, measuredWidth + 2f * PADDING);
        panelRect.SizeDelta = new Vector2(panelWidth, measuredHeight + 2f * PADDING);
        var labelRect = label.SceneObject.GetComponent<UiRect>();
        if (labelRect is not null)
        {
            labelRect.SizeDelta = new Vector2(-2f * PADDING, -2f * PADDING);
        }
    }

    /// <summary>
    /// Puts the note at the top of the screen, then lower, below each button it would cover,
    /// until it covers none (or would leave the screen, where it stays at the top).
    /// </summary>
    private void PlaceClear()
    {
        var top = -TOP_MARGIN;
        var canvas = Scene.Canvas;
        // The note showing now must not hide the buttons it is placed away from.
        panel.RaycastTarget = false;
        var buttons = avoid?.Invoke();
        panel.RaycastTarget = true;
        if (buttons is { Count: > 0 } && canvas is not null)
        {
            var canvasSize = canvas.Size;
            var size = panelRect.SizeDelta;
            var left = (canvasSize.X - size.X) / 2f;
            for (var round = 0; round <= buttons.Count; round++)
            {
                // The note's bounds from the bottom-left, as the buttons' are.
                var noteTop = canvasSize.Y + top;
                var noteBottom = noteTop - size.Y;
                var lowest = float.NaN;
                foreach (var (min, bsize) in buttons)
                {
                    // A tap area over the whole screen (continue) is there to be covered.
                    if (bsize.X >= canvasSize.X * WHOLE_SCREEN && bsize.Y >= canvasSize.Y * WHOLE_SCREEN) continue;
                    var overlaps = min.X < left + size.X && min.X + bsize.X > left && min.Y < noteTop && min.Y + bsize.Y > noteBottom;
                    if (overlaps && !(min.Y >= lowest)) lowest = min.Y;
                }
                if (float.IsNaN(lowest)) break;
                top = lowest - BUTTON_GAP - canvasSize.Y;
                if (canvasSize.Y + top - size.Y < 0f)
                {
                    top = -TOP_MARGIN;
                    break;
                }
            }
        }
        panelRect.AnchoredPosition = new Vector2(0f, top);
    }

    /// <summary>Builds a hidden note under <paramref name="canvas"/>, drawn over what is there when it is made.</summary>
    public static ShareToast Create(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var scene = canvas.Scene;
        var root = new SceneObject(scene, "Share Toast", canvas.SceneObject);
        root.SetActive(false);
        var rect = root.AddComponent<UiRect>();
        rect.AnchorMin = new Vector2(0.5f, 1f);
        rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, -TOP_MARGIN);
        var image = root.AddComponent<Image>();
        // The note takes the taps on it, which send it away.
        image.RaycastTarget = true;
        var button = root.AddComponent<Button>();

        var labelObject = new SceneObject(scene, "Label", root);
        var labelRect = labelObject.AddComponent<UiRect>();
        labelRect.Stretch();
        var text = labelObject.AddComponent<Text>();
        text.FontSize = FONT_SIZE;
        text.WrapLines = true;
        text.Alignment = TextAlignment.MiddleCenter;
        text.RaycastTarget = false;

        var toast = root.AddComponent<ShareToast>();
        toast.panelRect = rect;
        toast.panel = image;
        toast.label = text;
        button.AddListener(toast.Dismiss);
        toast.Apply();
        return toast;
    }
}
