using System.Numerics;
using Calmora.Platform;

namespace Calmora.Ui;

/// <summary>
/// Colours an image or a text by a role of the current palette (<see cref="UiColorRole"/>) each
/// time its object is switched on, keeping the alpha it has then.
/// </summary>
public sealed class UiPaletteColor : Component
{
    public UiContext context = null!;
    public string role = "ink";
    public Image? image;
    public Text? text;

    protected override void OnEnable() => Apply();

    public void Apply()
    {
        var color = context.Resolve(role);
        if (image is not null) image.Color = color.WithAlpha(image.Color.a);
        if (text is not null) text.Color = color.WithAlpha(text.Color.a);
    }
}

/// <summary>
/// Writes the caption of its key into its text each time its object is switched on; the
/// layout's text stays when there is none. A caption longer than the layout's own text is made
/// smaller until it fits its rectangle, so that no language runs over the edges or into the text below.
/// </summary>
public sealed class CaptionText : Component
{
    /// <summary>The smallest a caption is made, as a share of the layout's font size.</summary>
    public const float MIN_FIT_SCALE = 0.5f;

    /// <summary>Each step of the shrinking, as a share of the size before it.</summary>
    public const float FIT_STEP = 0.95f;

    public UiContext context = null!;
    public Text text = null!;
    public string key = "";

    private float layoutFontSize;
    private string? fittedContent;
    private Vector2 fittedBox;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (context.Captions.Get(key) is { } caption) text.Content = caption;
        Fit();
    }

    /// <summary>Shows <paramref name="content"/> in place of the caption (a caption with its numbers filled in), fitted the same way.</summary>
    public void Show(string content)
    {
        text.Content = content;
        Fit();
    }

    /// <summary>
    /// The text's size: the layout's, or smaller until the caption is no wider than its
    /// rectangle and, when it wraps, no taller either, unless its own lines alone make it taller
    /// (a caption in a rectangle drawn tight keeps its size while it does not wrap further).
    /// Measured once for each caption and rectangle size.
    /// </summary>
    private void Fit()
    {
        if (layoutFontSize <= 0f) layoutFontSize = text.FontSize;
        if (text.SceneObject.GetComponent<UiRect>() is not { } rect) return;
        var box = rect.Size;
        if (ReferenceEquals(fittedContent, text.Content) && fittedBox == box) return;
        fittedContent = text.Content;
        fittedBox = box;
        var size = layoutFontSize;
        var smallest = layoutFontSize * MIN_FIT_SCALE;
        while (size * FIT_STEP >= smallest && !Fits(size, box)) size *= FIT_STEP;
        text.FontSize = size;
    }

    private bool Fits(float size, Vector2 box)
    {
        const float slack = 0.5f;
        var measurer = Scene.TextMeasurer;
        var (width, height) = measurer.Measure(text.Content, size, text.LineSpacing, text.WrapLines ? box.X : null);
        if (width > box.X + slack) return false;
        if (!text.WrapLines || height <= box.Y + slack) return true;
        return height <= measurer.Measure(text.Content, size, text.LineSpacing, null).height + slack;
    }
}
