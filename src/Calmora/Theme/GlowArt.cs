using Calmora.Platform;

namespace Calmora.Theme;

/// <summary>
/// The soft picture behind the completion tint: white, its alpha an even glow that is a little
/// stronger in the middle and fades to nothing at the picture's edge, so that however it is
/// sized its border never shows as a line.
/// <para>
/// The tint is drawn at a fifth of its alpha over a whole window, so a small slope in the
/// picture makes a few levels of difference on screen; stored in eight bits and magnified,
/// such a slope shows as rings and, where the texels' steps meet, blotches. So the glow stays
/// nearly flat over the part of the picture a window shows (a tint is sized half again as large
/// as the view), its slope is smooth everywhere, and each pixel is dithered with triangular
/// noise of one level before it is rounded, which leaves no step for the eye to follow.
/// </para>
/// </summary>
public static class GlowArt
{
    public const int TINT_WIDTH = 256;
    public const int TINT_HEIGHT = 512;

    /// <summary>How much weaker the glow is at the rim of the flat part (n = 1) than in the middle.</summary>
    public const float CENTRE_LIFT = 0.1f;

    /// <summary>Where, in the picture's own measure (0 in the middle, 1 at its edges), the fade to nothing starts.</summary>
    public const float FADE_START = 0.86f;

    private static Sprite? tint;

    /// <summary>The completion tint's picture, made on first use and shared.</summary>
    public static Sprite Tint => LazyInitializer.EnsureInitialized(ref tint, static () => new Sprite("tint-glow", TINT_WIDTH, TINT_HEIGHT, static pixels => TintImage(TINT_WIDTH, TINT_HEIGHT).Pixels.CopyTo(pixels), TINT_WIDTH / 10f));

    /// <summary>The glow as a picture of the given size, dithered with a fixed seed (the same pixels every time).</summary>
    public static RgbaImage TintImage(int width, int height, uint seed = 1)
    {
        var image = new RgbaImage(width, height);
        var pixels = image.Pixels;
        for (var y = 0; y < height; y++)
        {
            var v = (y + 0.5f) / height * 2f - 1f;
            for (var x = 0; x < width; x++)
            {
                var u = (x + 0.5f) / width * 2f - 1f;
                var level = Alpha(u, v) * 255f + Dither(x, y, seed);
                var i = (y * width + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)Math.Clamp(MathF.Round(level), 0f, 255f);
            }
        }
        return image;
    }

    /// <summary>
    /// The glow's alpha at (u, v), each running from −1 at one edge of the picture to 1 at the
    /// other. Its measure n is a squircle's, so the flat part fills a window's corners as well
    /// as its sides.
    /// </summary>
    public static float Alpha(float u, float v)
    {
        var u2 = u * u;
        var v2 = v * v;
        var n = MathF.Sqrt(MathF.Sqrt(u2 * u2 + v2 * v2));
        if (n >= 1f) return 0f;
        var glow = 1f - CENTRE_LIFT * n * n;
        var t = Math.Clamp((n - FADE_START) / (1f - FADE_START), 0f, 1f);
        // Smootherstep: no kink where the fade starts or where it ends.
        var fade = 1f - t * t * t * (t * (t * 6f - 15f) + 10f);
        return glow * fade;
    }

    /// <summary>Triangular noise between −1 and 1 level, from a hash of the pixel: the same for the same pixel and seed.</summary>
    public static float Dither(int x, int y, uint seed)
    {
        var a = Hash((uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ seed * 0xCB1AB31Fu);
        var b = Hash(a ^ 0x9E3779B9u);
        return (a >> 8) / 16777216f + (b >> 8) / 16777216f - 1f;
    }

    private static uint Hash(uint h)
    {
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return h;
    }
}
