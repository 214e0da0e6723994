namespace Calmora.Platform;

/// <summary>A filled UI rectangle, optionally with a sprite; catches touches when <see cref="RaycastTarget"/>.</summary>
public sealed class Image : Component
{
    private Color color = Color.White;
    private Sprite? sprite;
    private bool preserveAspect;
    private Material? material;

    public Color Color
    {
        get => color;
        set => SetDrawn(ref color, value);
    }

    public Sprite? Sprite
    {
        get => sprite;
        set => SetDrawn(ref sprite, value);
    }

    /// <summary>Whether the image takes touches (for the button on it or above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Keeps the sprite's proportions inside the rectangle instead of stretching it.</summary>
    public bool PreserveAspect
    {
        get => preserveAspect;
        set => SetDrawn(ref preserveAspect, value);
    }

    public Material? Material
    {
        get => material;
        set
        {
            if (material == value) return;
            material = value;
            SharedSettingsAssigned();
        }
    }

    internal override bool HasSharedSettings => material is not null;

    internal override long SharedSettingsVersion => material?.Version ?? 0;
}

public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>A text laid out in its UI rectangle.</summary>
public sealed class Text : Component
{
    private string content = "";
    private float fontSize = 48f;
    private TextAlignment alignment = TextAlignment.MiddleCenter;
    private float lineSpacing = 1f;
    private Color color = Color.White;
    private bool wrapLines;

    public string Content
    {
        get => content;
        set => SetDrawn(ref content, value);
    }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize
    {
        get => fontSize;
        set => SetDrawn(ref fontSize, value);
    }

    public TextAlignment Alignment
    {
        get => alignment;
        set => SetDrawn(ref alignment, value);
    }

    /// <summary>Line height as a multiple of the font's natural line height.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => SetDrawn(ref lineSpacing, value);
    }

    public Color Color
    {
        get => color;
        set => SetDrawn(ref color, value);
    }

    /// <summary>Wraps lines to the rectangle's width when true.</summary>
    public bool WrapLines
    {
        get => wrapLines;
        set => SetDrawn(ref wrapLines, value);
    }

    public bool RaycastTarget { get; set; }

    /// <summary>The width the text needs for its content and font settings, in canvas units.</summary>
    public float PreferredWidth => Scene.TextMeasurer.Measure(Content, FontSize, LineSpacing, null).width;

    public float PreferredHeight => Scene.TextMeasurer.Measure(Content, FontSize, LineSpacing, null).height;
}

/// <summary>A button: a tap that begins and ends on it, or on its children, clicks it.</summary>
public sealed class Button : Component
{
    private readonly List<Action> listeners = [];

    public bool Interactable { get; set; } = true;

    /// <summary>True between a touch beginning on the button and that touch ending.</summary>
    public bool IsPressed { get; internal set; }

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Runs the click listeners, as a tap would.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        for (var i = 0; i < listeners.Count; i++) listeners[i]();
    }
}

/// <summary>A horizontal slider: a touch on it sets the value from its x position.</summary>
public sealed class Slider : Component
{
    private readonly List<Action<float>> listeners = [];
    private float value;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    public float Value
    {
        get => value;
        set
        {
            var v = Math.Clamp(value, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
            if (v == this.value) return;
            this.value = v;
            for (var i = 0; i < listeners.Count; i++) listeners[i](v);
        }
    }

    public float NormalizedValue => MaxValue == MinValue ? 0f : (value - MinValue) / (MaxValue - MinValue);

    public void AddListener(Action<float> listener) => listeners.Add(listener);

    public void RemoveListener(Action<float> listener) => listeners.Remove(listener);

    /// <summary>Sets the value from a point on the slider, 0 at its left edge and 1 at its right.</summary>
    public void SetFromFraction(float fraction) => Value = MinValue + Math.Clamp(fraction, 0f, 1f) * (MaxValue - MinValue);
}
