namespace Calmora.Platform.Typesetting;

/// <summary>Where each line sits across the width of the text block.</summary>
public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>The base direction of each paragraph.</summary>
public enum TextDirection
{
    /// <summary>From the paragraph's first letter: Arabic or Hebrew reads right to left, others left to right.</summary>
    Auto,
    LeftToRight,
    RightToLeft,
}

/// <summary>
/// How a text is laid out. Two equal styles give the same layout and bitmap, so a style is
/// part of the cache key.
/// </summary>
/// <param name="SizePx">Font size (the em) in pixels.</param>
/// <param name="Alignment">Alignment of each line within the widest line.</param>
/// <param name="LineSpacing">
/// Factor on the font's natural line height between one baseline and the next; its sign is
/// ignored (the layout always stacks lines downward in reading order).
/// </param>
/// <param name="MaxWidth">Wraps lines to this width in pixels when given and positive.</param>
/// <param name="Language">
/// Language tag (BCP 47, for example "ja") for language-specific glyph forms; null uses the
/// engine's default language.
/// </param>
/// <param name="Direction">Base direction of the paragraphs.</param>
public readonly record struct TextStyle(
    float SizePx,
    HorizontalAlignment Alignment = HorizontalAlignment.Center,
    float LineSpacing = 1f,
    float? MaxWidth = null,
    string? Language = null,
    TextDirection Direction = TextDirection.Auto);

/// <summary>A rectangle in pixels, y growing downward.</summary>
public readonly record struct TextBounds(float Left, float Top, float Right, float Bottom)
{
    public float Width => Right - Left;

    public float Height => Bottom - Top;

    public bool IsEmpty => Right <= Left || Bottom <= Top;

    public TextBounds Union(TextBounds other) =>
        IsEmpty ? other
        : other.IsEmpty ? this
        : new(Math.Min(Left, other.Left), Math.Min(Top, other.Top), Math.Max(Right, other.Right), Math.Max(Bottom, other.Bottom));
}
