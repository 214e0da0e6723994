namespace Calmora.Platform.Typesetting;

/// <summary>
/// Shaped glyphs of one font and one direction within a line, positioned in the layout's
/// pixel space (origin at the top left of the text block, y downward, positions on the baseline).
/// </summary>
public sealed class GlyphRun
{
    internal GlyphRun(FontFace face, bool rightToLeft, int start, int length, ushort[] glyphs, int[] clusters, float[] x, float[] y, float advance)
    {
        Face = face;
        RightToLeft = rightToLeft;
        Start = start;
        Length = length;
        Glyphs = glyphs;
        Clusters = clusters;
        X = x;
        Y = y;
        Advance = advance;
    }

    public FontFace Face { get; }

    public bool RightToLeft { get; }

    /// <summary>First UTF-16 index of the source text the run draws.</summary>
    public int Start { get; }

    public int Length { get; }

    /// <summary>Glyph ids in visual order, left to right.</summary>
    public IReadOnlyList<ushort> Glyphs { get; }

    /// <summary>For each glyph, the UTF-16 index in the source text of the character it starts from.</summary>
    public IReadOnlyList<int> Clusters { get; }

    /// <summary>Pen position of each glyph (left edge of its advance, including mark offsets).</summary>
    public IReadOnlyList<float> X { get; }

    /// <summary>Baseline of each glyph, including mark offsets.</summary>
    public IReadOnlyList<float> Y { get; }

    public float Advance { get; }

    internal ushort[] GlyphArray => (ushort[])Glyphs;

    internal float[] XArray => (float[])X;

    internal float[] YArray => (float[])Y;
}

/// <summary>One laid-out line: its runs in visual order, left to right.</summary>
public sealed class TextLine
{
    internal TextLine(int start, int length, float left, float width, float baseline, IReadOnlyList<GlyphRun> runs)
    {
        Start = start;
        Length = length;
        Left = left;
        Width = width;
        Baseline = baseline;
        Runs = runs;
    }

    /// <summary>First UTF-16 index of the source text on this line.</summary>
    public int Start { get; }

    /// <summary>UTF-16 units on this line, without the spaces a wrap left at its end.</summary>
    public int Length { get; }

    /// <summary>Left edge of the line after alignment.</summary>
    public float Left { get; }

    public float Width { get; }

    public float Baseline { get; }

    public IReadOnlyList<GlyphRun> Runs { get; }
}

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
