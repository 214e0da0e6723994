using Calmora.Platform;

namespace Calmora.Tests.Ui;

/// <summary>An opaque picture that white art is stamped onto in a colour, for looking at the art.</summary>
internal sealed class ContactSheet
{
    public ContactSheet(int width, int height, Color background)
    {
        Image = new RgbaImage(width, height);
        Fill(0, 0, width, height, background);
    }

    public RgbaImage Image { get; }

    public void Fill(int left, int top, int width, int height, Color color)
    {
        for (var y = Math.Max(0, top); y < Math.Min(Image.Height, top + height); y++)
        {
            for (var x = Math.Max(0, left); x < Math.Min(Image.Width, left + width); x++)
            {
                Image.SetPixel(x, y, Byte(color.r), Byte(color.g), Byte(color.b));
            }
        }
    }

    /// <summary>Blends a straight-alpha picture, its colour multiplied by <paramref name="tint"/>, with its top-left at (left, top).</summary>
    public void Stamp(RgbaImage art, int left, int top, Color tint)
    {
        for (var y = 0; y < art.Height; y++)
        {
            for (var x = 0; x < art.Width; x++)
            {
                var (r, g, b, a) = art.GetPixel(x, y);
                var alpha = a / 255f * tint.a;
                if (alpha <= 0f) continue;
                var tx = left + x;
                var ty = top + y;
                if ((uint)tx >= (uint)Image.Width || (uint)ty >= (uint)Image.Height) continue;
                var (dr, dg, db, _) = Image.GetPixel(tx, ty);
                Image.SetPixel(tx, ty,
                    Mix(dr, r / 255f * tint.r, alpha),
                    Mix(dg, g / 255f * tint.g, alpha),
                    Mix(db, b / 255f * tint.b, alpha));
            }
        }
    }

    /// <summary>Writes the sheet as a PNG into the folder named by CALMORA_ART_SHEET, when it is set; returns the path written.</summary>
    public string? WriteIfAsked(string name)
    {
        var folder = Environment.GetEnvironmentVariable("CALMORA_ART_SHEET");
        if (string.IsNullOrEmpty(folder)) return null;
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name);
        PngFile.WriteRgb(Image, path);
        return path;
    }

    /// <summary>Stamps a nine-slice picture stretched to width x height: corners kept, edges and middle repeated.</summary>
    public void StampSliced(RgbaImage art, int border, int left, int top, int width, int height, Color tint)
    {
        var stretched = new RgbaImage(width, height);
        static int Source(int i, int length, int border, int sourceLength) =>
            i < border ? i : i >= length - border ? sourceLength - (length - i) : border;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var (r, g, b, a) = art.GetPixel(Source(x, width, border, art.Width), Source(y, height, border, art.Height));
                stretched.SetPixel(x, y, r, g, b, a);
            }
        }
        Stamp(stretched, left, top, tint);
    }

    /// <summary>The sheet's rectangle, each pixel repeated <paramref name="zoom"/> times each way (to see edges pixel by pixel).</summary>
    public RgbaImage Zoomed(int left, int top, int width, int height, int zoom)
    {
        var result = new RgbaImage(width * zoom, height * zoom);
        for (var y = 0; y < result.Height; y++)
        {
            for (var x = 0; x < result.Width; x++)
            {
                var (r, g, b, a) = Image.GetPixel(left + x / zoom, top + y / zoom);
                result.SetPixel(x, y, r, g, b, a);
            }
        }
        return result;
    }

    /// <summary>Writes a picture as a PNG into the folder named by CALMORA_ART_SHEET, when it is set.</summary>
    public static void WriteIfAsked(RgbaImage image, string name)
    {
        var folder = Environment.GetEnvironmentVariable("CALMORA_ART_SHEET");
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        PngFile.WriteRgb(image, Path.Combine(folder, name));
    }

    private static byte Mix(byte under, float over, float alpha) => Byte(under / 255f * (1f - alpha) + over * alpha);

    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
