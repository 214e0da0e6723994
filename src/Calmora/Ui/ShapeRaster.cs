using System.Numerics;
using Calmora.Platform;

namespace Calmora.Ui;

/// <summary>
/// Turns signed-distance shapes into pictures. A pixel's coverage is read from the distance at
/// its centre: fully in one pixel's width inside the edge, empty one pixel's width outside, a
/// straight ramp between, which is the share of the pixel a straight edge covers.
/// </summary>
public static class ShapeRaster
{
    /// <summary>
    /// The coverage (0 to 1) of every pixel of a <paramref name="width"/> x <paramref name="height"/>
    /// picture, top row first, with <paramref name="pixelsPerUnit"/> pixels per design unit and
    /// the picture's top-left corner at <paramref name="origin"/> in design units.
    /// </summary>
    public static float[] Coverage(Sdf shape, int width, int height, float pixelsPerUnit, Vector2 origin)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a picture needs a positive size, not {width} x {height}");
        var coverage = new float[width * height];
        var step = 1f / pixelsPerUnit;
        for (var y = 0; y < height; y++)
        {
            var py = origin.Y + (y + 0.5f) * step;
            for (var x = 0; x < width; x++)
            {
                var d = shape(new Vector2(origin.X + (x + 0.5f) * step, py));
                coverage[y * width + x] = Math.Clamp(0.5f - d * pixelsPerUnit, 0f, 1f);
            }
        }
        return coverage;
    }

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
