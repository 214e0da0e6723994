using System.Globalization;
using Calmora.Board.Rules;
using Calmora.Platform;
using SkiaSharp;

namespace Calmora.Board;

/// <summary>
/// The board's pictures, drawn once with Skia in white (the renderers tint them): the rounded
/// block for each block size, the four connection shapes cut out of a solved block, the
/// endpoint's body, masks and outline. Shapes are flat, with edges anti-aliased at <see cref="PIXELS_PER_UNIT"/> pixels per world unit.
/// </summary>
public sealed class BoardArt
{
    /// <summary>Resolution of every board sprite.</summary>
    public const float PIXELS_PER_UNIT = 128f;

    /// <summary>Corner radius of a block as a share of its size.</summary>
    public const float BLOCK_CORNER_SHARE = 0.16f;

    /// <summary>Width of the connection channel of a block of the largest size, in world units.</summary>
    public const float CHANNEL_WIDTH = 0.36f;

    // Endpoint shapes in the endpoint's own units (the endpoint is scaled by about a quarter of
    // the block size).
    public const float ENDPOINT_BODY_SIZE = 4f;
    public const float ENDPOINT_OUTER_SIZE = 1.4f;
    public const float ENDPOINT_INNER_DEFAULT_SIZE = 0.56f;
    public const float ENDPOINT_INNER_SIZE = 0.88f;
    public const float ENDPOINT_LINE_LENGTH = 0.85f;
    public const float ENDPOINT_LINE_WIDTH = 0.95f;
    public const float ENDPOINT_OUTLINE_SIZE = 1.9f;
    public const float ENDPOINT_OUTLINE_WIDTH = 0.16f;

    /// <summary>Angle, in the completed mask's own frame, at which its line leaves the square.</summary>
    public const float ENDPOINT_LINE_ANGLE = 225f;

    /// <summary>Turn of the line's object in the completed mask's frame: its +y along the line, its x across it.</summary>
    public const float ENDPOINT_LINE_OBJECT_ANGLE = ENDPOINT_LINE_ANGLE - 90f;

    private readonly SpriteCache<int> blockSprites = new();
    private readonly SpriteCache<int> cellOutlines = new();
    private Sprite? twoWayOpposite;
    private Sprite? twoWay;
    private Sprite? threeWay;
    private Sprite? fourWay;
    private Sprite? endpointBody;
    private Sprite? endpointOuter;
    private Sprite? endpointInnerDefault;
    private Sprite? endpointInner;
    private Sprite? endpointLine;
    private Sprite? endpointOutline;

    /// <summary>The art every board of the process shares; pictures are made on first use, safely from any thread.</summary>
    public static BoardArt Shared { get; } = new();

    /// <summary>A rounded square of side <paramref name="blockSize"/>, its corners in proportion to it.</summary>
    public Sprite BlockSprite(float blockSize)
    {
        var pixels = Math.Max(8, (int)MathF.Round(blockSize * PIXELS_PER_UNIT));
        if (blockSprites.TryGet(pixels, out var sprite)) return sprite;
        var radius = pixels * BLOCK_CORNER_SHARE;
        sprite = Draw("block-" + pixels.ToString(CultureInfo.InvariantCulture), pixels, pixels, (canvas, paint) =>
        {
            canvas.DrawRoundRect(new SKRect(0, 0, pixels, pixels), radius, radius, paint);
        }, border: (int)MathF.Ceiling(radius));
        return blockSprites.Add(pixels, sprite);
    }

    /// <summary>Straight connection: at rotation 0 it joins Left and Right.</summary>
    public Sprite TwoWayOppositeMask => LazyInitializer.EnsureInitialized(ref twoWayOpposite, static () => Channel("mask-straight", left: true, right: true));

    /// <summary>Corner connection: at rotation 0 it joins Top and Right.</summary>
    public Sprite TwoWayMask => LazyInitializer.EnsureInitialized(ref twoWay, static () => Channel("mask-corner", top: true, right: true));

    /// <summary>T connection: at rotation 0 it joins Top, Right and Left.</summary>
    public Sprite ThreeWayMask => LazyInitializer.EnsureInitialized(ref threeWay, static () => Channel("mask-tee", top: true, right: true, left: true));

    /// <summary>Cross connection joining all four sides.</summary>
    public Sprite FourWayMask => LazyInitializer.EnsureInitialized(ref fourWay, static () => Channel("mask-cross", top: true, right: true, bottom: true, left: true));

    /// <summary>The endpoint's coloured body: a plain square the masks cut to shape.</summary>
    public Sprite EndpointBody => LazyInitializer.EnsureInitialized(ref endpointBody, static () => Draw("endpoint-body", Px(ENDPOINT_BODY_SIZE), Px(ENDPOINT_BODY_SIZE), (canvas, paint) => canvas.Clear(SKColors.White)));

    /// <summary>The endpoint's shape during play (a square, turned into a diamond by the endpoint).</summary>
    public Sprite EndpointOuterMask => LazyInitializer.EnsureInitialized(ref endpointOuter, static () => RoundedSquare("endpoint-outer", ENDPOINT_OUTER_SIZE, 0.22f));

    /// <summary>The hole cut out of the endpoint during play.</summary>
    public Sprite EndpointInnerDefaultMask => LazyInitializer.EnsureInitialized(ref endpointInnerDefault, static () => RoundedSquare("endpoint-hole", ENDPOINT_INNER_DEFAULT_SIZE, 0.12f));

    /// <summary>The completed endpoint's square, drawn as a diamond so that its odd multiples of 45° stand it upright.</summary>
    public Sprite EndpointInnerMask => LazyInitializer.EnsureInitialized(ref endpointInner, static () => Draw("endpoint-inner", Px(ENDPOINT_INNER_SIZE * 1.5f), Px(ENDPOINT_INNER_SIZE * 1.5f), (canvas, paint) =>
    {
        var size = Px(ENDPOINT_INNER_SIZE * 1.5f);
        var side = ENDPOINT_INNER_SIZE * PIXELS_PER_UNIT;
        var radius = side * 0.14f;
        canvas.Translate(size / 2f, size / 2f);
        canvas.RotateDegrees(45f);
        canvas.DrawRoundRect(new SKRect(-side / 2f, -side / 2f, side / 2f, side / 2f), radius, radius, paint);
    }));

    /// <summary>
    /// The completed endpoint's line: a bar from the sprite's centre along +y, reaching
    /// <see cref="ENDPOINT_LINE_LENGTH"/> (in the endpoint's units, past the square's edge). It is
    /// cut out of the square, so the channel cut through the connected blocks runs on into the
    /// endpoint. Its object's x scale, which follows the block size, sets its width, so that it
    /// stays as wide as the blocks' connection channel.
    /// </summary>
    public Sprite EndpointLineMask => LazyInitializer.EnsureInitialized(ref endpointLine, static () => Draw("endpoint-line", Px(ENDPOINT_LINE_WIDTH), Px(ENDPOINT_LINE_LENGTH * 2f), (canvas, paint) =>
    {
        var width = Px(ENDPOINT_LINE_WIDTH);
        var length = ENDPOINT_LINE_LENGTH * PIXELS_PER_UNIT;
        // Picture rows run downwards: +y is the upper half.
        canvas.DrawRect(new SKRect(0, 0, width, length), paint);
    }));

    /// <summary>The ring shown round a connected endpoint.</summary>
    public Sprite EndpointOutline => LazyInitializer.EnsureInitialized(ref endpointOutline, static () => Draw("endpoint-outline", Px(ENDPOINT_OUTLINE_SIZE), Px(ENDPOINT_OUTLINE_SIZE), (canvas, paint) =>
    {
        var size = Px(ENDPOINT_OUTLINE_SIZE);
        var stroke = ENDPOINT_OUTLINE_WIDTH * PIXELS_PER_UNIT;
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = stroke;
        var inset = stroke / 2f + 1f;
        var radius = size * 0.2f;
        canvas.DrawRoundRect(new SKRect(inset, inset, size - inset, size - inset), radius, radius, paint);
    }));

    /// <summary>Width of the hint's outline, in world units.</summary>
    public const float CELL_OUTLINE_WIDTH = 0.12f;

    /// <summary>
    /// The hint's outline for a block of <paramref name="blockSize"/>: a rounded ring round the
    /// cell, reaching half way into the gap between blocks, its corners those of the block.
    /// </summary>
    public Sprite CellOutline(float blockSize)
    {
        var side = blockSize + GridUtils.MARGIN / 2f;
        var pixels = Math.Max(8, (int)MathF.Round(side * PIXELS_PER_UNIT));
        if (cellOutlines.TryGet(pixels, out var sprite)) return sprite;
        var stroke = CELL_OUTLINE_WIDTH * PIXELS_PER_UNIT;
        var radius = blockSize * BLOCK_CORNER_SHARE * PIXELS_PER_UNIT + stroke / 2f;
        sprite = Draw("cell-outline-" + pixels.ToString(CultureInfo.InvariantCulture), pixels, pixels, (canvas, paint) =>
        {
            paint.Style = SKPaintStyle.Stroke;
            paint.StrokeWidth = stroke;
            var inset = stroke / 2f + 1f;
            canvas.DrawRoundRect(new SKRect(inset, inset, pixels - inset, pixels - inset), radius, radius, paint);
        }, border: (int)MathF.Ceiling(radius + stroke));
        return cellOutlines.Add(pixels, sprite);
    }

    private static int Px(float units) => Math.Max(2, (int)MathF.Round(units * PIXELS_PER_UNIT));

    private static Sprite RoundedSquare(string name, float size, float cornerShare)
    {
        var px = Px(size);
        return Draw(name, px, px, (canvas, paint) =>
        {
            var radius = px * cornerShare;
            canvas.DrawRoundRect(new SKRect(0, 0, px, px), radius, radius, paint);
        });
    }

    /// <summary>A block-sized picture of channels from the centre out to the named sides.</summary>
    private static Sprite Channel(string name, bool top = false, bool right = false, bool bottom = false, bool left = false)
    {
        var size = Px(GridUtils.MAX_BLOCK_SIZE);
        var width = CHANNEL_WIDTH * PIXELS_PER_UNIT;
        return Draw(name, size, size, (canvas, paint) =>
        {
            var c = size / 2f;
            var h = width / 2f;
            // Round hub so that corners and tees join smoothly.
            canvas.DrawCircle(c, c, h, paint);
            // Picture rows run downwards: Top is towards y = 0.
            if (top) canvas.DrawRect(new SKRect(c - h, -1f, c + h, c), paint);
            if (bottom) canvas.DrawRect(new SKRect(c - h, c, c + h, size + 1f), paint);
            if (right) canvas.DrawRect(new SKRect(c, c - h, size + 1f, c + h), paint);
            if (left) canvas.DrawRect(new SKRect(-1f, c - h, c, c + h), paint);
        });
    }

    /// <summary>A straight-alpha sprite of white shapes drawn with anti-aliasing, drawn when its pixels are first asked for.</summary>
    internal static Sprite Draw(string name, int width, int height, Action<SKCanvas, SKPaint> draw, int border = 0, float pixelsPerUnit = PIXELS_PER_UNIT) =>
        new(name, width, height, pixels => Render(pixels, width, height, draw), pixelsPerUnit, border);

    private static void Render(Span<byte> pixels, int width, int height, Action<SKCanvas, SKPaint> draw)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Fill })
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas, paint);
            canvas.Flush();
        }
        var source = bitmap.GetPixelSpan();
        for (var i = 0; i < pixels.Length; i += 4)
        {
            // Everything is drawn in white; transparent pixels stay white too, so that filtered
            // edges never darken.
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            pixels[i + 3] = source[i + 3];
        }
    }
}
