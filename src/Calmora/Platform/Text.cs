namespace Calmora.Platform;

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
