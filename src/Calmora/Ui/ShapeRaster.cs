using System.Numerics;
using System.Runtime.CompilerServices;
using Calmora.Platform;

namespace Calmora.Ui;

/// <summary>
/// Turns signed-distance shapes into pictures. A pixel's coverage is read from the distance at
/// its centre: fully in one pixel's width inside the edge, empty one pixel's width outside, a
/// straight ramp between, which is the share of the pixel a straight edge covers.
/// </summary>
public static class ShapeRaster
{
    /// <summary>Side in pixels of the tiles that are settled whole when they lie far from every edge.</summary>
    public const int TILE = 8;

    /// <summary>
    /// The coverage (0 to 1) of every pixel of a <paramref name="width"/> x <paramref name="height"/>
    /// picture, top row first, with <paramref name="pixelsPerUnit"/> pixels per design unit and
    /// the picture's top-left corner at <paramref name="origin"/> in design units.
    /// <para>
    /// Most of a picture is far from any edge. A distance never exceeds the true distance to the
    /// edge (and the shapes here change by at most a unit per unit moved), so a tile whose
    /// centre lies further from the edge than twice its half-diagonal and a pixel is wholly
    /// inside or outside: it is filled without asking each pixel. The factor of two leaves room
    /// for the ellipse's estimate and the fillets, whose distances are near, not exact.
    /// </para>
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Coverage(Sdf shape, int width, int height, float pixelsPerUnit, Vector2 origin)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a picture needs a positive size, not {width} x {height}");
        var coverage = new float[width * height];
        var step = 1f / pixelsPerUnit;
        for (var ty = 0; ty < height; ty += TILE)
        {
            var th = Math.Min(TILE, height - ty);
            for (var tx = 0; tx < width; tx += TILE)
            {
                var tw = Math.Min(TILE, width - tx);
                var centre = origin + new Vector2(tx + tw / 2f, ty + th / 2f) * step;
                var reach = 2f * MathF.Sqrt(tw * tw + th * th) / 2f + 1f;
                var d = shape(centre) * pixelsPerUnit;
                if (MathF.Abs(d) > reach)
                {
                    var fill = d < 0f ? 1f : 0f;
                    if (fill > 0f)
                    {
                        for (var y = ty; y < ty + th; y++) Array.Fill(coverage, fill, y * width + tx, tw);
                    }
                    continue;
                }
                for (var y = ty; y < ty + th; y++)
                {
                    for (var x = tx; x < tx + tw; x++)
                    {
                        coverage[y * width + x] = PixelCoverage(shape(new Vector2(origin.X + (x + 0.5f) * step, origin.Y + (y + 0.5f) * step)), pixelsPerUnit);
                    }
                }
            }
        }
        return coverage;
    }

    /// <summary>As <see cref="Coverage"/>, asking every pixel: the reference the tiled one must match.</summary>
    public static float[] CoverageOfEveryPixel(Sdf shape, int width, int height, float pixelsPerUnit, Vector2 origin)
    {
        var coverage = new float[width * height];
        var step = 1f / pixelsPerUnit;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                coverage[y * width + x] = PixelCoverage(shape(new Vector2(origin.X + (x + 0.5f) * step, origin.Y + (y + 0.5f) * step)), pixelsPerUnit);
            }
        }
        return coverage;
    }

    /// <summary>Fully in one pixel's width inside the edge, empty one pixel's width outside, a straight ramp between.</summary>
    private static float PixelCoverage(float distance, float pixelsPerUnit) => Math.Clamp(0.5f - distance * pixelsPerUnit, 0f, 1f);

    /// <summary>The shape in white, its coverage as alpha (straight alpha, white everywhere so filtered edges never darken).</summary>
    public static RgbaImage White(Sdf shape, int width, int height, float pixelsPerUnit, Vector2 origin) =>
        WhiteFromCoverage(Coverage(shape, width, height, pixelsPerUnit, origin), width, height);

    public static RgbaImage WhiteFromCoverage(float[] coverage, int width, int height)
    {
        var image = new RgbaImage(width, height);
        var pixels = image.Pixels;
        for (var i = 0; i < coverage.Length; i++)
        {
            var o = i * 4;
            pixels[o] = pixels[o + 1] = pixels[o + 2] = 255;
            pixels[o + 3] = ToByte(coverage[i]);
        }
        return image;
    }

    /// <summary>
    /// Paints white pictures, each tinted by its colour, one over the other (first at the bottom),
    /// into one straight-alpha picture of their common size.
    /// </summary>
    public static RgbaImage Paint(params (RgbaImage layer, Color color)[] layers)
    {
        if (layers.Length == 0) throw new ArgumentException("nothing to paint", nameof(layers));
        var width = layers[0].layer.Width;
        var height = layers[0].layer.Height;
        foreach (var (layer, _) in layers)
        {
            if (layer.Width != width || layer.Height != height) throw new ArgumentException($"layers of {width} x {height} and {layer.Width} x {layer.Height} cannot be painted together", nameof(layers));
        }
        var result = new RgbaImage(width, height);
        var dst = result.Pixels;
        for (var i = 0; i < dst.Length; i += 4)
        {
            // Premultiplied "over", then back to straight alpha.
            float r = 0f, g = 0f, b = 0f, a = 0f;
            foreach (var (layer, color) in layers)
            {
                var src = layer.Pixels;
                var la = src[i + 3] / 255f * color.a;
                if (la <= 0f) continue;
                r = r * (1f - la) + src[i] / 255f * color.r * la;
                g = g * (1f - la) + src[i + 1] / 255f * color.g * la;
                b = b * (1f - la) + src[i + 2] / 255f * color.b * la;
                a = a * (1f - la) + la;
            }
            if (a <= 0f)
            {
                dst[i] = dst[i + 1] = dst[i + 2] = 255;
                continue;
            }
            dst[i] = ToByte(r / a);
            dst[i + 1] = ToByte(g / a);
            dst[i + 2] = ToByte(b / a);
            dst[i + 3] = ToByte(a);
        }
        return result;
    }

    /// <summary>A picture wrapped as a sprite (it shares the pixels).</summary>
    public static Sprite ToSprite(RgbaImage image, string name, float pixelsPerUnit = 100f, int border = 0) =>
        new(name, image.Width, image.Height, image.Pixels, pixelsPerUnit, border);

    public static byte ToByte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
}
