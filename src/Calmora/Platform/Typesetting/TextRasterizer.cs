using System.Runtime.InteropServices;
using SkiaSharp;

namespace Calmora.Platform.Typesetting;

/// <summary>
/// Draws laid-out text into antialiased bitmaps (<see cref="TextBitmap"/>), white on
/// transparent, and keeps them by text and style so each one is drawn once, not every frame.
/// </summary>
public sealed class TextRasterizer
{
    /// <summary>Extra pixels around the glyph outlines for antialiasing.</summary>
    private const int PADDING = 1;

    private readonly LruCache<(string text, TextStyle style), TextBitmap> cache;

    /// <param name="capacity">Most bitmaps kept.</param>
    /// <param name="maxBytes">Most pixel bytes kept; the least recently used bitmaps go first.</param>
    public TextRasterizer(int capacity = 512, long maxBytes = 64L * 1024 * 1024)
    {
        cache = new(capacity, maxBytes, bitmap => bitmap.Pixels.LongLength);
    }

    /// <summary>The cached bitmap of the layout's text and style, drawing it first if needed.</summary>
    public TextBitmap Render(TextLayout layout)
    {
        var key = (layout.Text, layout.Style);
        if (cache.TryGet(key, out var bitmap)) return bitmap;
        bitmap = Draw(layout);
        cache.Add(key, bitmap);
        return bitmap;
    }

    /// <summary>Drops every cached bitmap.</summary>
    public void Clear() => cache.Clear();

    /// <summary>Draws a layout into a new bitmap, without the cache.</summary>
    /// <summary>The most a single text bitmap may take (a 8192 x 8192 picture).</summary>
    public const long MAX_BITMAP_BYTES = 256L * 1024 * 1024;

    /// <exception cref="InvalidOperationException">the bitmap would take more than <see cref="MAX_BITMAP_BYTES"/>.</exception>
    public static TextBitmap Draw(TextLayout layout)
    {
        var area = new TextBounds(0, 0, layout.Width, layout.Height).Union(layout.InkBounds);
        var left = (int)MathF.Floor(area.Left) - PADDING;
        var top = (int)MathF.Floor(area.Top) - PADDING;
        var width = Math.Max(1, (int)MathF.Ceiling(area.Right) + PADDING - left);
        var height = Math.Max(1, (int)MathF.Ceiling(area.Bottom) + PADDING - top);
        if ((long)width * height * 4 > MAX_BITMAP_BYTES) throw new InvalidOperationException($"a {width} x {height} text bitmap is too large to draw");
        var pixels = new byte[width * height * 4];

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var surface = SKSurface.Create(info, handle.AddrOfPinnedObject(), width * 4)
                ?? throw new InvalidOperationException($"cannot draw a {width}×{height} text bitmap");
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            canvas.Translate(-left, -top);
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
            foreach (var run in layout.Runs)
            {
                if (run.Glyphs.Count == 0) continue;
                using var font = new SKFont(run.Face.Typeface, layout.Style.SizePx)
                {
                    Edging = SKFontEdging.Antialias,
                    Subpixel = true,
                    Hinting = SKFontHinting.None,
                    LinearMetrics = true,
                };
                var points = new SKPoint[run.Glyphs.Count];
                for (var g = 0; g < points.Length; g++) points[g] = new SKPoint(run.X[g], run.Y[g]);
                using var builder = new SKTextBlobBuilder();
                builder.AddPositionedRun(run.GlyphArray, font, points);
                using var blob = builder.Build();
                if (blob is not null) canvas.DrawText(blob, 0, 0, paint);
            }
            canvas.Flush();
        }
        finally
        {
            handle.Free();
        }
        return new TextBitmap(width, height, pixels, -left, -top, layout);
    }
}
