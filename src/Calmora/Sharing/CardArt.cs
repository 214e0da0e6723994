using Calmora.Platform;
using Calmora.Theme;

namespace Calmora.Sharing;

/// <summary>The progress card's pattern and the colours its texts take over the palette's gradient.</summary>
public static class CardArt
{
    /// <summary>Cells of the pattern along each side.</summary>
    public const int PATTERN_CELLS = 6;

    /// <summary>Side of the pattern sprite in pixels; it is stretched over the card.</summary>
    public const int PATTERN_SIZE = 540;

    /// <summary>Text colour over a light gradient.</summary>
    public static readonly Color DarkText = new(0.11f, 0.12f, 0.14f, 1f);

    /// <summary>Text colour over a dark gradient.</summary>
    public static readonly Color LightText = Color.White;

    private static readonly Lazy<Sprite> pattern = new(() => MakePattern(PATTERN_SIZE, PATTERN_CELLS));

    /// <summary>A board of empty rounded cells in white, to be tinted: the card's background pattern.</summary>
    public static Sprite Pattern => pattern.Value;

    /// <summary>
    /// Draws <paramref name="cells"/> × <paramref name="cells"/> rounded squares outlined in
    /// white on a clear ground, antialiased by their distance to the outline.
    /// </summary>
    public static Sprite MakePattern(int size, int cells)
    {
        if (size <= 0 || cells <= 0) throw new ArgumentOutOfRangeException(nameof(size), "a pattern needs a positive size and cell count");
        // Drawn when the card is first drawn: most runs never show it.
        return new Sprite("share card pattern", size, size, pixels => DrawPattern(pixels, size, cells), size / 10.8f);
    }

    private static void DrawPattern(Span<byte> pixels, int size, int cells)
    {
        var pitch = size / (float)cells;
        var half = pitch * 0.36f;
        var radius = pitch * 0.12f;
        var stroke = MathF.Max(2f, pitch * 0.045f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance from the outline of the rounded square of this pixel's cell.
                var cx = ((x + 0.5f) % pitch) - pitch / 2f;
                var cy = ((y + 0.5f) % pitch) - pitch / 2f;
                var qx = MathF.Abs(cx) - (half - radius);
                var qy = MathF.Abs(cy) - (half - radius);
                var outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
                var inside = MathF.Min(MathF.Max(qx, qy), 0f);
                var distance = MathF.Abs(outside + inside - radius) - stroke / 2f;
                var coverage = Math.Clamp(0.5f - distance, 0f, 1f);
                var i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(coverage * 255f);
            }
        }
    }

    /// <summary>Relative luminance of a colour (sRGB channels), 0 for black to 1 for white.</summary>
    public static double Luminance(Color c) =>
        0.2126 * ColorScience.ToLinear(c.r) + 0.7152 * ColorScience.ToLinear(c.g) + 0.0722 * ColorScience.ToLinear(c.b);

    /// <summary>The contrast ratio of two colours, 1 to 21.</summary>
    public static double Contrast(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>Light or dark text, whichever stands out more against both ends of the gradient.</summary>
    public static Color TextColorOver(Color top, Color bottom) =>
        Math.Min(Contrast(LightText, top), Contrast(LightText, bottom)) >= Math.Min(Contrast(DarkText, top), Contrast(DarkText, bottom))
            ? LightText
            : DarkText;

    /// <summary>The accent (the palette's first block colour) when it reads well against both ends of the gradient, else the text colour.</summary>
    public static Color AccentOver(Color? accent, Color top, Color bottom, Color text) =>
        accent is { } a && Math.Min(Contrast(a, top), Contrast(a, bottom)) >= 3.0 ? a.WithAlpha(1f) : text;
}
