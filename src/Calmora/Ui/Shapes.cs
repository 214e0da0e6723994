using System.Numerics;
using System.Runtime.CompilerServices;

namespace Calmora.Ui;

/// <summary>
/// Signed-distance shapes and the ways to combine them. Coordinates are the art's design units,
/// y running downwards as picture rows do. Primitives give exact distances; unions,
/// differences and turns keep them exact near the edges, which is all the coverage needs.
/// Each shape is asked once or more for every pixel of the pictures drawn at start-up, so the
/// shapes are compiled fully optimised from their first call (AggressiveOptimization) rather
/// than running the first frames' drawing through the unoptimised first tier.
/// </summary>
public static class Shapes
{
    /// <summary>Nothing: every point is far outside.</summary>
    public static readonly Sdf Empty = _ => float.MaxValue;

    public static Sdf Circle(Vector2 centre, float radius) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => Vector2.Distance(p, centre) - radius;

    /// <summary>
    /// An ellipse with half axes <paramref name="radii"/>, turned by <paramref name="degrees"/>
    /// (clockwise on the picture). The distance is the first-order estimate, exact on the edge,
    /// which is where coverage is read.
    /// </summary>
    public static Sdf Ellipse(Vector2 centre, Vector2 radii, float degrees = 0f)
    {
        Sdf upright = [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
        {
            var q = (p - centre) / radii;
            var k0 = q.Length();
            var k1 = ((p - centre) / (radii * radii)).Length();
            return k1 > 0f ? k0 * (k0 - 1f) / k1 : -MathF.Min(radii.X, radii.Y);
        };
        return degrees == 0f ? upright : Rotate(upright, centre, degrees);
    }

    /// <summary>The point of <see cref="Ellipse"/> furthest along +x.</summary>
    public static Vector2 EllipseRightmost(Vector2 centre, Vector2 radii, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        var best = centre;
        for (var i = 0; i < 3600; i++)
        {
            var t = i * 2f * MathF.PI / 3600f;
            var x = radii.X * MathF.Cos(t);
            var y = radii.Y * MathF.Sin(t);
            var p = centre + new Vector2(x * MathF.Cos(a) - y * MathF.Sin(a), x * MathF.Sin(a) + y * MathF.Cos(a));
            if (p.X > best.X) best = p;
        }
        return best;
    }

    /// <summary>A box centred on <paramref name="centre"/> with half sides <paramref name="half"/> and corners rounded by <paramref name="radius"/>.</summary>
    public static Sdf Box(Vector2 centre, Vector2 half, float radius = 0f)
    {
        var inner = half - new Vector2(radius);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
        {
            var q = Vector2.Abs(p - centre) - inner;
            var outside = Vector2.Max(q, Vector2.Zero).Length();
            var inside = MathF.Min(MathF.Max(q.X, q.Y), 0f);
            return outside + inside - radius;
        };
    }

    /// <summary>A box given by its corners (left, top, right, bottom), corners rounded by <paramref name="radius"/>.</summary>
    public static Sdf Rect(float left, float top, float right, float bottom, float radius = 0f) =>
        Box(new Vector2((left + right) / 2f, (top + bottom) / 2f), new Vector2((right - left) / 2f, (bottom - top) / 2f), radius);

    /// <summary>A stroke from <paramref name="a"/> to <paramref name="b"/>, <paramref name="halfWidth"/> either side, with round ends.</summary>
    public static Sdf Capsule(Vector2 a, Vector2 b, float halfWidth)
    {
        var ab = b - a;
        var length2 = MathF.Max(ab.LengthSquared(), 1e-12f);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
        {
            var ap = p - a;
            var t = Math.Clamp(Vector2.Dot(ap, ab) / length2, 0f, 1f);
            return (ap - ab * t).Length() - halfWidth;
        };
    }

    /// <summary>Round-ended strokes joining the points in order (round joins too).</summary>
    public static Sdf Polyline(float halfWidth, params Vector2[] points)
    {
        var parts = new Sdf[points.Length - 1];
        for (var i = 0; i < parts.Length; i++) parts[i] = Capsule(points[i], points[i + 1], halfWidth);
        return Union(parts);
    }

    /// <summary>A ring of radius <paramref name="radius"/> whose stroke runs <paramref name="halfWidth"/> either side.</summary>
    public static Sdf Ring(Vector2 centre, float radius, float halfWidth) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => MathF.Abs(Vector2.Distance(p, centre) - radius) - halfWidth;

    /// <summary>
    /// Part of a ring with round ends: the stroke of radius <paramref name="radius"/> from
    /// <paramref name="fromDegrees"/> to <paramref name="toDegrees"/>, angles measured from +x
    /// towards +y (clockwise on the picture), the arc running the positive way between them.
    /// </summary>
    public static Sdf Arc(Vector2 centre, float radius, float halfWidth, float fromDegrees, float toDegrees)
    {
        var from = fromDegrees * MathF.PI / 180f;
        var sweep = Wrap((toDegrees - fromDegrees) * MathF.PI / 180f);
        var a = centre + radius * new Vector2(MathF.Cos(from), MathF.Sin(from));
        var to = from + sweep;
        var b = centre + radius * new Vector2(MathF.Cos(to), MathF.Sin(to));
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
        {
            var d = p - centre;
            var angle = Wrap(MathF.Atan2(d.Y, d.X) - from);
            if (angle <= sweep) return MathF.Abs(d.Length() - radius) - halfWidth;
            return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - halfWidth;
        };
    }

    /// <summary>
    /// A closed polygon (any winding, convex or not) with exact distance to its edges; rounded
    /// by <paramref name="radius"/>, which grows it by that much.
    /// </summary>
    public static Sdf Polygon(Vector2[] points, float radius = 0f)
    {
        var v = (Vector2[])points.Clone();
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
        {
            var d = Vector2.DistanceSquared(p, v[0]);
            var s = 1f;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(e.LengthSquared(), 1e-12f), 0f, 1f);
                d = MathF.Min(d, b.LengthSquared());
                var c1 = p.Y >= v[i].Y;
                var c2 = p.Y < v[j].Y;
                var c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
            }
            return s * MathF.Sqrt(d) - radius;
        };
    }

    /// <summary>Points inside either shape.</summary>
    public static Sdf Union(params Sdf[] shapes)
    {
        if (shapes.Length == 1) return shapes[0];
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
        {
            var d = float.MaxValue;
            for (var i = 0; i < shapes.Length; i++) d = MathF.Min(d, shapes[i](p));
            return d;
        };
    }

    /// <summary>A shape and a box (left, top, right, bottom) that holds the whole of it.</summary>
    public readonly record struct Part(Sdf Shape, float Left, float Top, float Right, float Bottom);

    /// <summary>
    /// The union of parts that each sit in a box: the distance to a box is never more than the
    /// distance to the part inside it, so a part whose box is further than the nearest part
    /// found so far is not asked. Far fewer parts are asked at each point of a long word.
    /// </summary>
    public static Sdf Union(params Part[] parts) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
    {
        var best = float.MaxValue;
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            var dx = MathF.Max(MathF.Max(part.Left - p.X, p.X - part.Right), 0f);
            var dy = MathF.Max(MathF.Max(part.Top - p.Y, p.Y - part.Bottom), 0f);
            if (dx * dx + dy * dy >= best * best && best > 0f) continue;
            best = MathF.Min(best, part.Shape(p));
        }
        return best;
    };

    /// <summary>A union whose inner corners are filleted over about <paramref name="k"/> units.</summary>
    public static Sdf SmoothUnion(float k, params Sdf[] shapes) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
    {
        var d = shapes[0](p);
        for (var i = 1; i < shapes.Length; i++)
        {
            var e = shapes[i](p);
            var h = MathF.Max(k - MathF.Abs(d - e), 0f) / k;
            d = MathF.Min(d, e) - h * h * k * 0.25f;
        }
        return d;
    };

    /// <summary>The points of <paramref name="shape"/> outside <paramref name="cut"/>.</summary>
    public static Sdf Subtract(Sdf shape, Sdf cut) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => MathF.Max(shape(p), -cut(p));

    /// <summary>A difference whose new outer corners, where the cut meets the edge, are rounded over about <paramref name="k"/> units.</summary>
    public static Sdf SmoothSubtract(float k, Sdf shape, Sdf cut) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
    {
        var a = shape(p);
        var b = -cut(p);
        var h = MathF.Max(k - MathF.Abs(a - b), 0f) / k;
        return MathF.Max(a, b) + h * h * k * 0.25f;
    };

    public static Sdf Intersect(Sdf a, Sdf b) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => MathF.Max(a(p), b(p));

    /// <summary>The shape grown by <paramref name="amount"/> (shrunk when negative); growing rounds its corners.</summary>
    public static Sdf Grow(Sdf shape, float amount) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => shape(p) - amount;

    /// <summary>The shape's edge as a stroke <paramref name="halfWidth"/> either side.</summary>
    public static Sdf Outline(Sdf shape, float halfWidth) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => MathF.Abs(shape(p)) - halfWidth;

    /// <summary>The shape turned by <paramref name="degrees"/> about <paramref name="pivot"/> (clockwise on the picture).</summary>
    public static Sdf Rotate(Sdf shape, Vector2 pivot, float degrees)
    {
        var a = -degrees * MathF.PI / 180f;
        var cos = MathF.Cos(a);
        var sin = MathF.Sin(a);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
        {
            var d = p - pivot;
            return shape(pivot + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos));
        };
    }

    public static Sdf Translate(Sdf shape, Vector2 offset) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => shape(p - offset);

    /// <summary>The shape scaled by <paramref name="factor"/> about <paramref name="pivot"/> (distances scale with it).</summary>
    public static Sdf Scale(Sdf shape, Vector2 pivot, float factor) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => shape(pivot + (p - pivot) / factor) * factor;

    /// <summary>The shape mirrored in the vertical line x = <paramref name="axis"/>: the left half repeated on the right.</summary>
    public static Sdf MirrorX(Sdf shape, float axis) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => shape(new Vector2(axis - MathF.Abs(p.X - axis), p.Y));

    /// <summary>An angle brought into [0, 2π).</summary>
    private static float Wrap(float angle)
    {
        var full = 2f * MathF.PI;
        angle %= full;
        return angle < 0f ? angle + full : angle;
    }

    private static Vector2[] MakeWedge(Vector2 centre, float reach, float from, float sweep)
    {
        var steps = Math.Max(2, (int)MathF.Ceiling(sweep / (MathF.PI / 8f)));
        var points = new Vector2[steps + 2];
        points[0] = centre;
        for (var i = 0; i <= steps; i++)
        {
            var a = from + sweep * i / steps;
            points[i + 1] = centre + reach * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return points;
    }
}
