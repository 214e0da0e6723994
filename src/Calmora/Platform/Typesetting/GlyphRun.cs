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
