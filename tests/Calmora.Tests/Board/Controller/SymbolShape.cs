using Calmora.Platform;

namespace Calmora.Tests.Board.Controller;

/// <summary>
/// A symbol's outline as seen from its centre of area, whatever its size: along rays every 10 degrees,
/// how far out its edge lies (as a share of its furthest) and how much of the ray up to there it
/// covers. Symbols a player tells apart at a glance differ in one of the two by a tenth or more
/// on average; one shape drawn at two sizes does not differ.
/// </summary>
internal sealed class SymbolShape
{
    public const double TELLS_APART = 0.1;

    /// <summary>Below this, two pictures are one shape drawn on different pixels (a symbol in the window differs from itself by up to 0.04).</summary>
    public const double SAME_SHAPE = 0.06;

    private const int RAYS = 36;

    private readonly double[] outer = new double[RAYS];
    private readonly double[] covered = new double[RAYS];

    /// <summary>The shape of a mask <paramref name="size"/> pixels square, row by row, seen from the mask's centre of area.</summary>
    public static SymbolShape Of(bool[] mask, int size)
    {
        var shape = new SymbolShape();
        double sx = 0, sy = 0;
        var n = 0;
        for (var i = 0; i < mask.Length; i++)
        {
            if (!mask[i]) continue;
            sx += i % size + 0.5;
            sy += i / size + 0.5;
            n++;
        }
        if (n == 0) return shape;
        var (cx, cy) = ((float)(sx / n), (float)(sy / n));
        const float step = 0.25f;
        var steps = (int)(size / 2f / step);
        for (var k = 0; k < RAYS; k++)
        {
            var (sin, cos) = MathF.SinCos(k * MathF.PI * 2f / RAYS);
            var inside = 0;
            var last = 0;
            for (var r = 0; r < steps; r++)
            {
                var x = (int)MathF.Floor(cx + r * step * cos);
                var y = (int)MathF.Floor(cy + r * step * sin);
                if (x < 0 || y < 0 || x >= size || y >= size || !mask[y * size + x]) continue;
                inside++;
                last = r + 1;
            }
            shape.outer[k] = last * step;
            shape.covered[k] = last == 0 ? 0 : inside / (double)last;
        }
        var furthest = shape.outer.Max();
        if (furthest > 0)
        {
            for (var k = 0; k < RAYS; k++) shape.outer[k] /= furthest;
        }
        return shape;
    }

    /// <summary>The shape of a symbol's picture: the pixels at least half covered.</summary>
    public static SymbolShape Of(Sprite sprite)
    {
        var mask = new bool[sprite.Width * sprite.Height];
        for (var i = 0; i < mask.Length; i++) mask[i] = sprite.Pixels[i * 4 + 3] >= 128;
        return Of(mask, sprite.Width);
    }

    public double DifferenceFrom(SymbolShape other) => Math.Max(
        outer.Zip(other.outer).Average(p => Math.Abs(p.First - p.Second)),
        covered.Zip(other.covered).Average(p => Math.Abs(p.First - p.Second)));
}
