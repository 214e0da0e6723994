namespace Calmora.Platform.Typesetting;

/// <summary>
/// A text shaped and broken into lines. <see cref="Width"/> is the widest line and
/// <see cref="Height"/> one line height plus one line advance per further line.
/// </summary>
public sealed class TextLayout
{
    internal TextLayout(string text, TextStyle style, IReadOnlyList<TextLine> lines, float width, float height, float lineHeight, TextBounds inkBounds)
    {
        Text = text;
        Style = style;
        Lines = lines;
        Width = width;
        Height = height;
        LineHeight = lineHeight;
        InkBounds = inkBounds;
    }

    public string Text { get; }

    public TextStyle Style { get; }

    public IReadOnlyList<TextLine> Lines { get; }

    /// <summary>Width of the widest line, in pixels (the text's preferred width).</summary>
    public float Width { get; }

    /// <summary>Height of the text block, in pixels (the text's preferred height).</summary>
    public float Height { get; }

    /// <summary>The font's natural line height at the style's size.</summary>
    public float LineHeight { get; }

    /// <summary>The union of all glyph outlines; may reach outside the block (tall marks, descenders).</summary>
    public TextBounds InkBounds { get; }

    /// <summary>All glyph runs of all lines, top to bottom, left to right.</summary>
    public IEnumerable<GlyphRun> Runs => Lines.SelectMany(line => line.Runs);

    public int GlyphCount => Runs.Sum(run => run.Glyphs.Count);
}
