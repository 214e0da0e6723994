using System.Globalization;
using Calmora.Board.Rules;
using Calmora.Platform;
using SkiaSharp;

namespace Calmora.Board;

/// <summary>
/// The pictures of the board's ways for players who do not use a finger or do not tell the
/// colours apart: the keyboard cursor's ring round a cell, and the symbol of each colour (a
/// shape per colour id that tells the colours apart without their hue). Drawn once per size in
/// white (the renderers tint them), as the rest of the board's art is.
/// </summary>
public sealed class AccessArt
{
    /// <summary>Width of the cursor's light band, in world units.</summary>
    public const float CURSOR_BAND = 0.1f;

    /// <summary>Width of the dark edge round the light band, so that the ring shows on light and dark alike.</summary>
    public const float CURSOR_EDGE = 0.05f;


    /// <summary>How many different symbols there are; colour id k has symbol k mod this.</summary>
    public const int SYMBOL_COUNT = 8;

    /// <summary>Pixels per world unit a symbol is drawn with at the size it is shown.</summary>
    public const float SYMBOL_PIXELS_PER_UNIT = 256f;

    private readonly SpriteCache<(int pixels, bool edge)> cursorRings = new();
    private readonly SpriteCache<(int symbol, int pixels)> symbols = new();

    /// <summary>The shapes, in colour id order.</summary>
    public enum Symbol
    {
        Circle,
        Triangle,
        Square,
        Diamond,
        Star,
        Cross,
        Ring,
        Bar,
    }

    /// <summary>The symbol of a colour id.</summary>
    public static Symbol SymbolOf(int colorId) => (Symbol)(((colorId % SYMBOL_COUNT) + SYMBOL_COUNT) % SYMBOL_COUNT);

    /// <summary>The art every board of the process shares; pictures are made on first use.</summary>
    public static AccessArt Shared { get; } = new();

    /// <summary>
    /// The cursor's ring round a cell of <paramref name="blockSize"/>: its light band lies in the
    /// gap round the block (the block's colour stays in view) and <paramref name="edge"/> gives
    /// the dark line just outside it.
    /// </summary>
    public Sprite CursorRing(float blockSize, bool edge)
    {
        var outerSide = blockSize + GridUtils.MARGIN + 2f * CURSOR_EDGE;
        var pixels = Math.Max(8, (int)MathF.Round(outerSide * BoardArt.PIXELS_PER_UNIT));
        if (cursorRings.TryGet((pixels, edge), out var sprite)) return sprite;
        var ppu = BoardArt.PIXELS_PER_UNIT;
        var name = (edge ? "cursor-edge-" : "cursor-ring-") + pixels.ToString(CultureInfo.InvariantCulture);
        sprite = BoardArt.Draw(name, pixels, pixels, (canvas, paint) =>
        {
            paint.Style = SKPaintStyle.Stroke;
            // The light band ends where the neighbour's gap begins; the dark edge rings it.
            var band = edge ? CURSOR_EDGE * ppu : CURSOR_BAND * ppu;
            var inset = edge ? band / 2f : CURSOR_EDGE * ppu + band / 2f;
            paint.StrokeWidth = band;
            var side = pixels - 2f * inset;
            var radius = Math.Max(1f, side * BoardArt.BLOCK_CORNER_SHARE);
            canvas.DrawRoundRect(new SKRect(inset, inset, inset + side, inset + side), radius, radius, paint);
        });
        return cursorRings.Add((pixels, edge), sprite);
    }

    /// <summary>
    /// The symbol of <paramref name="colorId"/> as a picture one world unit square (its object's
    /// scale gives its size), drawn for a size of <paramref name="shownSize"/> world units so
    /// that its edges stay sharp: the size is rounded up to a step of 16 pixels, so a few
    /// pictures serve every block size.
    /// </summary>
    public Sprite SymbolSprite(int colorId, float shownSize)
    {
        var symbol = SymbolOf(colorId);
        var pixels = Math.Clamp((int)MathF.Ceiling(shownSize * SYMBOL_PIXELS_PER_UNIT / 16f) * 16, 32, 512);
        if (symbols.TryGet(((int)symbol, pixels), out var sprite)) return sprite;
        var name = "symbol-" + symbol.ToString().ToLowerInvariant() + "-" + pixels.ToString(CultureInfo.InvariantCulture);
        sprite = BoardArt.Draw(name, pixels, pixels, (canvas, paint) => DrawSymbol(canvas, paint, symbol, pixels), pixelsPerUnit: pixels);
        return symbols.Add(((int)symbol, pixels), sprite);
    }

    /// <summary>Draws a symbol filling most of a square of <paramref name="size"/> pixels, rows running down.</summary>
    private static void DrawSymbol(SKCanvas canvas, SKPaint paint, Symbol symbol, float size)
    {
        var u = size;
        var c = u / 2f;
        switch (symbol)
        {
            case Symbol.Circle:
                canvas.DrawCircle(c, c, 0.40f * u, paint);
                break;
            case Symbol.Triangle:
            {
                // Pointing up, its centre of area on the picture's centre.
                var r = 0.50f * u;
                using var path = new SKPath();
                for (var k = 0; k < 3; k++)
                {
                    var a = MathF.PI * (-0.5f + 2f * k / 3f);
                    var p = new SKPoint(c + r * MathF.Cos(a), c + 0.06f * u + r * MathF.Sin(a));
                    if (k == 0) path.MoveTo(p);
                    else path.LineTo(p);
                }
                path.Close();
                using var round = SKPathEffect.CreateCorner(0.06f * u);
                paint.PathEffect = round;
                canvas.DrawPath(path, paint);
                paint.PathEffect = null;
                break;
            }
            case Symbol.Square:
            {
                // Square-cornered, so that it never reads as the circle.
                var h = 0.35f * u;
                canvas.DrawRoundRect(new SKRect(c - h, c - h, c + h, c + h), 0.025f * u, 0.025f * u, paint);
                break;
            }
            case Symbol.Diamond:
            {
                var h = 0.46f * u;
                using var path = new SKPath();
                path.MoveTo(c, c - h);
                path.LineTo(c + h * 0.82f, c);
                path.LineTo(c, c + h);
                path.LineTo(c - h * 0.82f, c);
                path.Close();
                canvas.DrawPath(path, paint);
                break;
            }
            case Symbol.Star:
            {
                using var path = new SKPath();
                for (var k = 0; k < 10; k++)
                {
                    var r = (k % 2 == 0 ? 0.48f : 0.21f) * u;
                    var a = MathF.PI * (-0.5f + k / 5f);
                    var p = new SKPoint(c + r * MathF.Cos(a), c + 0.03f * u + r * MathF.Sin(a));
                    if (k == 0) path.MoveTo(p);
                    else path.LineTo(p);
                }
                path.Close();
                canvas.DrawPath(path, paint);
                break;
            }
            case Symbol.Cross:
            {
                // A saltire of two round-ended bars.
                paint.Style = SKPaintStyle.Stroke;
                paint.StrokeWidth = 0.2f * u;
                paint.StrokeCap = SKStrokeCap.Round;
                var h = 0.30f * u;
                canvas.DrawLine(c - h, c - h, c + h, c + h, paint);
                canvas.DrawLine(c - h, c + h, c + h, c - h, paint);
                break;
            }
            case Symbol.Ring:
                paint.Style = SKPaintStyle.Stroke;
                paint.StrokeWidth = 0.15f * u;
                canvas.DrawCircle(c, c, 0.33f * u, paint);
                break;
            case Symbol.Bar:
            {
                var w = 0.44f * u;
                var h = 0.13f * u;
                canvas.DrawRoundRect(new SKRect(c - w, c - h, c + w, c + h), h, h, paint);
                break;
            }
        }
    }

    /// <summary>
    /// The colour a symbol is drawn in on a block or endpoint of <paramref name="color"/>: a near
    /// black or a white, whichever stands further from it in lightness (the larger contrast
    /// ratio), so that the symbol reads in greyscale too.
    /// </summary>
    public static Color SymbolColor(Color color) => ContrastRatio(color, DarkSymbol) >= ContrastRatio(color, LightSymbol) ? DarkSymbol : LightSymbol;

    /// <summary>The contrast ratio of two colours' lightness (1 to 21), their alpha left aside.</summary>
    public static double ContrastRatio(Color first, Color second)
    {
        var a = RelativeLuminance(first);
        var b = RelativeLuminance(second);
        return (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);
    }

    /// <summary>The dark symbol colour.</summary>
    public static readonly Color DarkSymbol = new(0.08f, 0.08f, 0.1f, 0.9f);

    /// <summary>The light symbol colour.</summary>
    public static readonly Color LightSymbol = new(1f, 1f, 1f, 0.95f);

    private static double RelativeLuminance(Color c) =>
        0.2126 * Theme.ColorScience.ToLinear(c.r) + 0.7152 * Theme.ColorScience.ToLinear(c.g) + 0.0722 * Theme.ColorScience.ToLinear(c.b);
}
