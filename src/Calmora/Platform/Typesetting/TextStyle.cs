namespace Calmora.Platform.Typesetting;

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
