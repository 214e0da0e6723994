namespace Calmora.Platform.Typesetting;

/// <summary>
/// A rendered text: white glyphs in premultiplied RGBA8 (every pixel is (a, a, a, a)), so the
/// host can upload it once as a texture and tint it when drawing. Rows run top to bottom,
/// <see cref="Width"/> × 4 bytes each.
/// </summary>
public sealed class TextBitmap
{
    private static long lastVersion;

    internal TextBitmap(int width, int height, byte[] pixels, float originX, float originY, TextLayout layout)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
        OriginX = originX;
        OriginY = originY;
        Layout = layout;
        Version = Interlocked.Increment(ref lastVersion);
    }

    /// <summary>Width in pixels (at least 1).</summary>
    public int Width { get; }

    /// <summary>Height in pixels (at least 1).</summary>
    public int Height { get; }

    /// <summary>Premultiplied RGBA8, Width × Height × 4 bytes.</summary>
    public byte[] Pixels { get; }

    /// <summary>
    /// Where the top-left corner of the text block (<see cref="TextLayout.Width"/> ×
    /// <see cref="TextLayout.Height"/>) lies in the bitmap, in pixels. The bitmap reaches past
    /// the block where glyphs do (tall marks, descenders), so draw it at the block's corner
    /// minus this origin.
    /// </summary>
    public float OriginX { get; }

    public float OriginY { get; }

    /// <summary>The layout the bitmap shows.</summary>
    public TextLayout Layout { get; }

    /// <summary>Unique and increasing over the run: a new value means new pixels to upload.</summary>
    public long Version { get; }
}
