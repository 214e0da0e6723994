namespace Calmora.Platform.Typesetting;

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
