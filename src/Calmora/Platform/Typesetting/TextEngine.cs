namespace Calmora.Platform.Typesetting;

/// <summary>
/// The text facility of the engine: measures and renders strings with the shipped fonts.
/// Layouts and bitmaps are cached by text and style, so asking again for the same string at
/// the same size costs a dictionary look-up. Texts are given in reading order (Arabic too);
/// the engine shapes and orders them for display. All calls are serialised by a lock.
/// </summary>
public sealed class TextEngine : ITextMeasurer, IDisposable
{
    private readonly object gate = new();
    private readonly TextShaper shaper;
    private readonly TextRasterizer rasterizer;
    private readonly LruCache<(string text, TextStyle style), TextLayout> layouts;
    private readonly bool ownsFonts;

    /// <param name="fonts">The fonts to use; the engine disposes them only when it opened them itself.</param>
    public TextEngine(FontSet fonts, int layoutCapacity = 1024, int bitmapCapacity = 512, long bitmapBytes = 64L * 1024 * 1024)
        : this(fonts, false, layoutCapacity, bitmapCapacity, bitmapBytes)
    {
    }

    private TextEngine(FontSet fonts, bool ownsFonts, int layoutCapacity, int bitmapCapacity, long bitmapBytes)
    {
        Fonts = fonts;
        this.ownsFonts = ownsFonts;
        shaper = new TextShaper(fonts);
        rasterizer = new TextRasterizer(bitmapCapacity, bitmapBytes);
        layouts = new(layoutCapacity, long.MaxValue, _ => 0);
    }

    /// <summary>Opens the fonts of <paramref name="fontFolder"/> (default: assets/fonts beside the program).</summary>
    public static TextEngine Load(string? fontFolder = null) =>
        new(FontSet.Load(fontFolder), true, 1024, 512, 64L * 1024 * 1024);

    public FontSet Fonts { get; }

    /// <summary>
    /// Language tag used when a style names none, e.g. "ja" so shared CJK characters take their
    /// Japanese forms; set it once from the chosen language. Null shapes without a language.
    /// </summary>
    public string? DefaultLanguage { get; set; }

    /// <summary>Shapes and lays out a text (cached).</summary>
    public TextLayout Layout(string text, TextStyle style)
    {
        style = Resolve(style);
        lock (gate)
        {
            var key = (text, style);
            if (layouts.TryGet(key, out var layout)) return layout;
            layout = shaper.Layout(text, style);
            layouts.Add(key, layout);
            return layout;
        }
    }

    /// <summary>The preferred size of the text: width of its widest line and height of its lines, in pixels.</summary>
    public (float width, float height) Measure(string text, TextStyle style)
    {
        var layout = Layout(text, style);
        return (layout.Width, layout.Height);
    }

    /// <summary>The preferred size of the text at <paramref name="sizePx"/> pixels.</summary>
    public (float width, float height) Measure(string text, float sizePx, float lineSpacing = 1f, float? maxWidth = null, string? language = null) =>
        Measure(text, new TextStyle(sizePx, HorizontalAlignment.Center, lineSpacing, maxWidth, language));

    (float width, float height) ITextMeasurer.Measure(string text, float fontSize, float lineSpacing, float? maxWidth) =>
        Measure(text, new TextStyle(fontSize, HorizontalAlignment.Center, lineSpacing, maxWidth));

    /// <summary>The text drawn white on transparent; the same object for the same text and style while cached.</summary>
    public TextBitmap Render(string text, TextStyle style)
    {
        var layout = Layout(text, style);
        lock (gate)
        {
            return rasterizer.Render(layout);
        }
    }

    /// <summary>The text drawn at <paramref name="sizePx"/> pixels.</summary>
    public TextBitmap Render(string text, float sizePx, HorizontalAlignment alignment = HorizontalAlignment.Center,
        float lineSpacing = 1f, float? maxWidth = null, string? language = null) =>
        Render(text, new TextStyle(sizePx, alignment, lineSpacing, maxWidth, language));

    /// <summary>
    /// The style as cached: the default language filled in, the line spacing's sign dropped,
    /// and a missing or non-positive wrap width made null, so equal layouts share one entry.
    /// </summary>
    private TextStyle Resolve(TextStyle style) => style with
    {
        Language = style.Language ?? DefaultLanguage,
        LineSpacing = float.IsFinite(style.LineSpacing) ? Math.Abs(style.LineSpacing) : 1f,
        MaxWidth = style.MaxWidth is { } max && float.IsFinite(max) && max > 0 ? max : null,
    };

    public void Dispose()
    {
        if (ownsFonts) Fonts.Dispose();
    }
}
