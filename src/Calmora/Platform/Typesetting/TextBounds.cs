/*
 * Treats a rectangle without area as nothing, so a union built up from the default value holds
 * just the real rectangles and is not stretched to the origin.
 */
namespace Calmora.Platform.Typesetting;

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
