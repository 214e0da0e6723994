using System.Globalization;
using Calmora.Platform;
using SkiaSharp;

namespace Calmora.Board;

/// <summary>
/// The pictures of the board's ways for players who do not use a finger or do not tell the
/// colours apart: the keyboard cursor's ring round a cell. Drawn once per size in white (the
/// renderers tint them), as the rest of the board's art is.
/// </summary>
public sealed class AccessArt
{
    /// <summary>Width of the cursor's light band, in world units.</summary>
    public const float CURSOR_BAND = 0.1f;

    /// <summary>Width of the dark edge round the light band, so that the ring shows on light and dark alike.</summary>
    public const float CURSOR_EDGE = 0.05f;

    private static AccessArt? shared;

    private readonly Dictionary<(int pixels, bool edge), Sprite> cursorRings = [];

    /// <summary>The art every board of the process shares; pictures are made on first use.</summary>
    public static AccessArt Shared => shared ??= new AccessArt();

    /// <summary>
    /// The cursor's ring round a cell of <paramref name="blockSize"/>: its light band lies in the
    /// gap round the block (the block's colour stays in view) and <paramref name="edge"/> gives
    /// the dark line just outside it.
    /// </summary>
    public Sprite CursorRing(float blockSize, bool edge)
    {
        var outerSide = blockSize + GridUtils.MARGIN + 2f * CURSOR_EDGE;
        var pixels = Math.Max(8, (int)MathF.Round(outerSide * BoardArt.PIXELS_PER_UNIT));
        if (cursorRings.TryGetValue((pixels, edge), out var sprite)) return sprite;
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
        cursorRings[(pixels, edge)] = sprite;
        return sprite;
    }
}
