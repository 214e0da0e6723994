using System.Numerics;
using Calmora.Platform;

namespace SilkolySmooth;

/// <summary>Clamped interpolation, and the four-number form in which tweens carry their values.</summary>
internal static class TweenMath
{
    /// <summary>a + (b − a) · t per number, with t clamped to [0, 1].</summary>
    public static Vector4 Lerp(Vector4 a, Vector4 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return a + (b - a) * t;
    }

    /// <summary>Normalised linear interpolation of two rotations, the short way round.</summary>
    public static Vector4 Nlerp(Vector4 from, Vector4 to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var a = ToQuaternion(from);
        var b = ToQuaternion(to);
        if (Quaternion.Dot(a, b) < 0f) b = new Quaternion(-b.X, -b.Y, -b.Z, -b.W);
        var q = new Quaternion(
            a.X + (b.X - a.X) * t,
            a.Y + (b.Y - a.Y) * t,
            a.Z + (b.Z - a.Z) * t,
            a.W + (b.W - a.W) * t);
        return Of(Quaternion.Normalize(q));
    }

    public static Vector4 Of(float v) => new(v, 0f, 0f, 0f);

    public static Vector4 Of(Vector2 v) => new(v, 0f, 0f);

    /// <summary>The x and y of a vector; z is dropped, as placement tweens work in the plane.</summary>
    public static Vector4 OfPlane(Vector3 v) => new(v.X, v.Y, 0f, 0f);

    public static Vector4 Of(Vector3 v) => new(v, 0f);

    public static Vector4 Of(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Vector4 Of(Color c) => new(c.r, c.g, c.b, c.a);

    public static Vector2 ToVector2(Vector4 v) => new(v.X, v.Y);

    public static Vector3 ToVector3(Vector4 v) => new(v.X, v.Y, v.Z);

    public static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
