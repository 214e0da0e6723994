using System.Globalization;
using Calmora.Board;
using Calmora.Platform;
using SkiaSharp;

namespace Calmora.Tutorial;

/// <summary>
/// The tutorial overlay's pictures, drawn once with Skia and tinted by their renderers: the
/// two layers of the cell frame that points the way the block moves (its pointer is on the
/// frame's upper side, which the overlay turns to face the move), the mask that shows the
/// frame, the pulsing endpoint marker and the connection line. Each is white where it takes
/// the tint in full and dark grey along its edges, so that a tinted shape keeps a darker rim of
/// its own hue: it stands out from a block of its own colour and from a light background.
/// </summary>
public sealed class TutorialArt
{
    /// <summary>Resolution of the frame and marker pictures (that of the board's art).</summary>
    public const float PIXELS_PER_UNIT = BoardArt.PIXELS_PER_UNIT;

    /// <summary>How far outside the block's edge the frame's middle runs, in world units.</summary>
    public const float FRAME_OFFSET = 0.06f;

    /// <summary>Width of the frame's front layer (the outline).</summary>
    public const float LINE_WIDTH = 0.07f;

    /// <summary>Width of the frame's second layer, the band the outline runs along.</summary>
    public const float BAND_WIDTH = 0.2f;

    /// <summary>Width of the darker rim along each edge of the band, of the marker's ring and of the connection line.</summary>
    public const float RIM_WIDTH = 0.025f;

    /// <summary>Half the width of the pointer where it leaves the frame's upper side.</summary>
    public const float POINTER_HALF_WIDTH = 0.34f;

    /// <summary>How far the pointer's tip stands out from the frame's upper side.</summary>
    public const float POINTER_HEIGHT = 0.34f;

    /// <summary>Outer radius of the endpoint marker's ring, in the marker's own units (it is scaled 0.35 to 0.6).</summary>
    public const float MARKER_RADIUS = 1.15f;

    /// <summary>Width of the marker's ring in its own units.</summary>
    public const float MARKER_RING_WIDTH = 0.22f;

    /// <summary>Alpha of the marker's faint inner disc.</summary>
    public const float MARKER_FILL_ALPHA = 0.22f;

    /// <summary>Share of the connection line's width taken by each of its rims.</summary>
    public const float LINE_RIM_SHARE = 0.19f;

    /// <summary>Grey level of the rims: the tint at about a third of its brightness.</summary>
    public const byte RIM_LEVEL = 84;

    private const int LINE_ACROSS_PIXELS = 64;
    private const int LINE_ALONG_PIXELS = 4;

    private readonly SpriteCache<int> outlines = new();
    private readonly SpriteCache<int> outlineBands = new();
    private readonly SpriteCache<int> outlineMasks = new();
    private Sprite? marker;
    private Sprite? verticalLine;
    private Sprite? horizontalLine;

    /// <summary>The art every overlay of the process shares; pictures are made on first use.</summary>
    public static TutorialArt Shared { get; } = new();

    /// <summary>The frame's front layer for a block of side <paramref name="blockSize"/>: a thin line round the cell and its pointer.</summary>
    public Sprite Outline(float blockSize) => Cached(outlines, "tutorial-outline", blockSize, (canvas, paint, path) =>
    {
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = LINE_WIDTH * PIXELS_PER_UNIT;
        paint.StrokeJoin = SKStrokeJoin.Round;
        canvas.DrawPath(path, paint);
    });

    /// <summary>The frame's second layer: a wider band under the outline, with a darker rim along both edges.</summary>
    public Sprite OutlineBand(float blockSize) => Cached(outlineBands, "tutorial-band", blockSize, (canvas, paint, path) =>
    {
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeJoin = SKStrokeJoin.Round;
        paint.Color = new SKColor(RIM_LEVEL, RIM_LEVEL, RIM_LEVEL);
        paint.StrokeWidth = BAND_WIDTH * PIXELS_PER_UNIT;
        canvas.DrawPath(path, paint);
        paint.Color = SKColors.White;
        paint.StrokeWidth = (BAND_WIDTH - 2f * RIM_WIDTH) * PIXELS_PER_UNIT;
        canvas.DrawPath(path, paint);
    });

    /// <summary>The mask that shows the frame: the whole area the band and the pointer cover, and the cell inside.</summary>
    public Sprite OutlineMask(float blockSize) => Cached(outlineMasks, "tutorial-outline-mask", blockSize, (canvas, paint, path) =>
    {
        paint.Style = SKPaintStyle.StrokeAndFill;
        paint.StrokeJoin = SKStrokeJoin.Round;
        paint.StrokeWidth = BAND_WIDTH * PIXELS_PER_UNIT;
        canvas.DrawPath(path, paint);
    });

    /// <summary>The endpoint marker: a ring with a darker rim round a faint disc.</summary>
    public Sprite Marker => LazyInitializer.EnsureInitialized(ref marker, static () => Draw("tutorial-marker", Px(2f * MARKER_RADIUS) + 4, Px(2f * MARKER_RADIUS) + 4, canvas =>
    {
        var c = (Px(2f * MARKER_RADIUS) + 4) / 2f;
        var outer = MARKER_RADIUS * PIXELS_PER_UNIT;
        var ring = MARKER_RING_WIDTH * PIXELS_PER_UNIT;
        var rim = RIM_WIDTH / 0.6f * PIXELS_PER_UNIT;
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        paint.Color = SKColors.White.WithAlpha((byte)MathF.Round(MARKER_FILL_ALPHA * 255f));
        canvas.DrawCircle(c, c, outer - ring, paint);
        paint.Style = SKPaintStyle.Stroke;
        paint.Color = new SKColor(RIM_LEVEL, RIM_LEVEL, RIM_LEVEL);
        paint.StrokeWidth = ring;
        canvas.DrawCircle(c, c, outer - ring / 2f, paint);
        paint.Color = SKColors.White;
        paint.StrokeWidth = ring - 2f * rim;
        canvas.DrawCircle(c, c, outer - ring / 2f, paint);
    }));

    /// <summary>The connection line for a vertical connection: stretched over its mask, a core with a rim down each side.</summary>
    public Sprite VerticalLine => LazyInitializer.EnsureInitialized(ref verticalLine, static () => Line("tutorial-line-vertical", vertical: true));

    /// <summary>The connection line for a horizontal connection: a core with a rim along its top and its bottom.</summary>
    public Sprite HorizontalLine => LazyInitializer.EnsureInitialized(ref horizontalLine, static () => Line("tutorial-line-horizontal", vertical: false));

    /// <summary>
    /// The frame's path in picture pixels, centred in a square picture of <paramref name="size"/>
    /// pixels: a rounded square running <see cref="FRAME_OFFSET"/> outside the block's edge, its
    /// corners following the block's, joined to the pointer on its upper side.
    /// </summary>
    public static SKPath FramePath(float blockSize, int size)
    {
        var c = size / 2f;
        var half = (blockSize / 2f + FRAME_OFFSET) * PIXELS_PER_UNIT;
        var radius = (blockSize * BoardArt.BLOCK_CORNER_SHARE + FRAME_OFFSET) * PIXELS_PER_UNIT;
        var square = new SKPath();
        square.AddRoundRect(new SKRect(c - half, c - half, c + half, c + half), radius, radius);
        var pointer = new SKPath();
        // Picture rows run downwards: the upper side is at c − half.
        var w = POINTER_HALF_WIDTH * PIXELS_PER_UNIT;
        var h = POINTER_HEIGHT * PIXELS_PER_UNIT;
        // The pointer's base starts a little inside the square, so that the two join without a seam.
        pointer.MoveTo(c - w, c - half + w * 0.5f);
        pointer.LineTo(c, c - half - h);
        pointer.LineTo(c + w, c - half + w * 0.5f);
        pointer.Close();
        var joined = square.Op(pointer, SKPathOp.Union) ?? square;
        if (!ReferenceEquals(joined, square)) square.Dispose();
        pointer.Dispose();
        return joined;
    }

    /// <summary>Side, in pixels, of the square frame pictures for a block size: the frame, its band and its pointer with a margin.</summary>
    public static int FramePictureSize(float blockSize) =>
        Px(2f * (blockSize / 2f + FRAME_OFFSET + POINTER_HEIGHT + BAND_WIDTH)) + 4;

    private static Sprite Cached(SpriteCache<int> cache, string name, float blockSize, Action<SKCanvas, SKPaint, SKPath> draw)
    {
        var key = (int)MathF.Round(blockSize * PIXELS_PER_UNIT);
        if (cache.TryGet(key, out var sprite)) return sprite;
        var size = FramePictureSize(blockSize);
        sprite = Draw(name + "-" + key.ToString(CultureInfo.InvariantCulture), size, size, canvas =>
        {
            using var path = FramePath(blockSize, size);
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
            draw(canvas, paint, path);
        });
        return cache.Add(key, sprite);
    }

    private static Sprite Line(string name, bool vertical)
    {
        var width = vertical ? LINE_ACROSS_PIXELS : LINE_ALONG_PIXELS;
        var height = vertical ? LINE_ALONG_PIXELS : LINE_ACROSS_PIXELS;
        var rim = (int)MathF.Round(LINE_ACROSS_PIXELS * LINE_RIM_SHARE);
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var across = vertical ? x : y;
                var level = across < rim || across >= LINE_ACROSS_PIXELS - rim ? RIM_LEVEL : (byte)255;
                var i = (y * width + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = level;
                pixels[i + 3] = 255;
            }
        }
        // Drawn stretched over its mask, whatever its own size.
        return new Sprite(name, width, height, pixels, LINE_ACROSS_PIXELS);
    }

    private static int Px(float units) => Math.Max(2, (int)MathF.Round(units * PIXELS_PER_UNIT));

    /// <summary>A picture drawn with anti-aliasing, as straight alpha keeping its greys, drawn when its pixels are first asked for.</summary>
    private static Sprite Draw(string name, int width, int height, Action<SKCanvas> draw) =>
        new(name, width, height, pixels => Render(pixels, width, height, draw), PIXELS_PER_UNIT);

    private static void Render(Span<byte> pixels, int width, int height, Action<SKCanvas> draw)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
            canvas.Flush();
        }
        var source = bitmap.GetPixelSpan();
        for (var i = 0; i < pixels.Length; i += 4)
        {
            var a = source[i + 3];
            pixels[i + 3] = a;
            for (var k = 0; k < 3; k++)
            {
                // Transparent pixels are white, so that filtered edges never darken.
                pixels[i + k] = a == 0 ? (byte)255 : (byte)Math.Min(255, (source[i + k] * 255 + a / 2) / a);
            }
        }
    }
}
