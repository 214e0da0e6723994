/*
 * Draws each icon as white pixels whose alpha comes from a signed distance, so the colour is left
 * to whoever shows the sprite. Get looks in the cache first; on a miss Draw asks ShapeOf for the
 * icon's shape and samples it once at each pixel's centre. The shapes are closures made by Circle,
 * Box and Bar and joined by Union and Subtract, in a design square whose y grows downwards.
 * Callers share the cached sprites.
 */
using System.Numerics;
using Calmora.Platform;

namespace Calmora.Ui;

/// <summary>
/// Plain stand-in icons built from rounded bars and boxes, each kind recognisable at a glance,
/// drawn at the pixel size asked for. The game's own icon set replaces them through
/// <see cref="IUiIcons"/>.
/// </summary>
public sealed class PlaceholderIcons : IUiIcons
{
    /// <summary>
    /// Side of the design square that the coordinates in ShapeOf refer to, whatever the pixel size.
    /// </summary>
    private const float BOX = 100f;
    /// <summary>
    /// Half the thickness of a bar in design units, as it is subtracted from the distance to the
    /// centre line: bars are 12 thick.
    /// </summary>
    private const float BAR = 6f;

    private readonly Dictionary<(UiIcon, int), Sprite> cache = [];

    public static PlaceholderIcons Shared { get; } = new();

    public Sprite Get(UiIcon icon, int pixelSize)
    {
        // Clamped before the lookup, so sizes 4 and 16 share one entry and no size of zero or less
        // reaches the division in Draw.
        var size = Math.Clamp(pixelSize, 16, 512);
        // Held while drawing too, so two threads asking for the same icon get one sprite; a first
        // draw makes other callers wait.
        lock (cache)
        {
            if (cache.TryGetValue((icon, size), out var sprite)) return sprite;
            sprite = Draw(icon, size);
            cache[(icon, size)] = sprite;
            return sprite;
        }
    }

    private delegate float Shape(Vector2 p);

    private static Sprite Draw(UiIcon icon, int size)
    {
        var shape = ShapeOf(icon);
        var pixels = new byte[size * size * 4];
        var unitsPerPixel = BOX / size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * unitsPerPixel, (y + 0.5f) * unitsPerPixel);
                // Distance in pixels becomes a ramp one pixel wide, centred on the edge. At size
                // 50 a pixel is 2 units: a centre on the edge gives 0.5, one unit inside gives 1,
                // one unit outside gives 0.
                var coverage = Math.Clamp(0.5f - shape(p) / unitsPerPixel, 0f, 1f);
                var i = (y * size + x) * 4;
                pixels[i] = 255;
                pixels[i + 1] = 255;
                pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(coverage * 255f);
            }
        }
        // The last argument is pixels per unit, so an icon measures one unit across at every size.
        return new Sprite($"icon-{icon}-{size}", size, size, pixels, size);
    }

    private static Shape ShapeOf(UiIcon icon) => icon switch
    {
        UiIcon.Gear => Subtract(Union(Circle(50, 50, 27), Bar(50, 16, 50, 84), Bar(16, 50, 84, 50), Bar(26, 26, 74, 74), Bar(74, 26, 26, 74)), Circle(50, 50, 11)),
        UiIcon.Arrow => Union(Bar(22, 62, 50, 34), Bar(50, 34, 78, 62)),
        UiIcon.Home => Union(Bar(16, 48, 50, 18), Bar(50, 18, 84, 48), Subtract(Box(50, 64, 24, 22, 6), Box(50, 74, 8, 14, 3))),
        UiIcon.Share => Union(Circle(28, 50, 11), Circle(72, 26, 11), Circle(72, 74, 11), Bar(28, 50, 72, 26), Bar(28, 50, 72, 74)),
        UiIcon.Skip => Union(Bar(22, 28, 44, 50), Bar(44, 50, 22, 72), Bar(48, 28, 70, 50), Bar(70, 50, 48, 72), Bar(80, 28, 80, 72)),
        UiIcon.Music => Union(Circle(36, 72, 13), Bar(47, 72, 47, 18), Bar(47, 18, 74, 28)),
        UiIcon.Speaker => Union(Box(28, 50, 10, 14, 3), Bar(38, 38, 58, 22), Bar(58, 22, 58, 78), Bar(58, 78, 38, 62), Bar(72, 40, 78, 50), Bar(78, 50, 72, 60)),
        UiIcon.Vibration => Union(Subtract(Box(50, 50, 18, 32, 6), Box(50, 50, 9, 23, 2)), Bar(18, 36, 18, 64), Bar(82, 36, 82, 64)),
        UiIcon.Check => Union(Bar(20, 52, 40, 72), Bar(40, 72, 80, 30)),
        UiIcon.Cross => Union(Bar(24, 24, 76, 76), Bar(76, 24, 24, 76)),
        UiIcon.Symbols => Union(Circle(30, 32, 13), Box(70, 32, 12, 12, 3), Box(50, 70, 13, 13, 3)),
        UiIcon.Motion => Union(Circle(66, 50, 16), Bar(22, 38, 38, 38), Bar(16, 50, 38, 50), Bar(22, 62, 38, 62)),
        UiIcon.Undo => Union(Bar(30, 40, 70, 40), Bar(70, 40, 70, 70), Bar(30, 40, 42, 28), Bar(30, 40, 42, 52)),
        UiIcon.HowToPlay => Union(Bar(36, 34, 50, 22), Bar(50, 22, 64, 34), Bar(64, 34, 50, 52), Bar(50, 52, 50, 62), Circle(50, 80, 6)),
        UiIcon.Statistics => Union(Box(26, 70, 8, 14, 3), Box(50, 61, 8, 23, 3), Box(74, 51, 8, 33, 3)),
        UiIcon.About => Union(Circle(50, 24, 8), Box(50, 62, 8, 22, 4)),
        UiIcon.Hint => Union(Subtract(Circle(50, 40, 22), Circle(50, 40, 13)), Bar(40, 72, 60, 72), Bar(44, 84, 56, 84)),
        UiIcon.Levels => Union(Box(32, 32, 13, 13, 5), Box(68, 32, 13, 13, 5), Box(32, 68, 13, 13, 5), Box(68, 68, 13, 13, 5)),
        UiIcon.Restart => Union(Subtract(Circle(50, 54, 28), Circle(50, 54, 19)), Bar(50, 26, 38, 16), Bar(50, 26, 38, 36)),
        UiIcon.Counter => Union(Bar(28, 24, 28, 76), Bar(42, 24, 42, 76), Bar(56, 24, 56, 76), Bar(70, 24, 70, 76), Bar(16, 68, 84, 32)),
        UiIcon.Lock => Union(Subtract(Circle(50, 40, 20), Circle(50, 40, 11)), Box(50, 64, 26, 20, 6)),
        _ => Circle(50, 50, 30),
    };

    /// <summary>
    /// The nearest shape decides: the smallest distance is negative as soon as one shape contains
    /// the point.
    /// </summary>
    private static Shape Union(params Shape[] shapes) => p =>
    {
        var d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(p));
        return d;
    };

    /// <summary>
    /// Negating the hole's distance swaps its inside and outside, so a point must be in the shape
    /// and out of the hole.
    /// </summary>
    private static Shape Subtract(Shape shape, Shape hole) => p => MathF.Max(shape(p), -hole(p));

    private static Shape Circle(float x, float y, float radius) => p => Vector2.Distance(p, new Vector2(x, y)) - radius;

    private static Shape Box(float x, float y, float halfWidth, float halfHeight, float radius) => p =>
    {
        // Measures from an inner box shrunk by the radius, which rounds the corners without
        // growing the box; the radius must not exceed either half size.
        var q = Vector2.Abs(p - new Vector2(x, y)) - new Vector2(halfWidth - radius, halfHeight - radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    /// <summary>A bar with round ends from one point to another.</summary>
    private static Shape Bar(float x0, float y0, float x1, float y1)
    {
        var a = new Vector2(x0, y0);
        var ab = new Vector2(x1, y1) - a;
        // The floor keeps a bar whose ends coincide from dividing by zero; it draws as a dot.
        var length2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        return p =>
        {
            // Clamping to the segment makes points past an end measure to that end, which rounds
            // it.
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / length2, 0f, 1f);
            return Vector2.Distance(p, a + ab * t) - BAR;
        };
    }
}
