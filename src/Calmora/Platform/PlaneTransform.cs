using System.Numerics;

namespace Calmora.Platform;

/// <summary>
/// Maps points back into an object's own plane. Only the x-y part of a placement counts: a
/// scale of 0 along the viewing axis (which plane tweens write) leaves the full 3-D matrix
/// without an inverse, but not its plane, so picking, masks, UI hit tests and placing an object
/// by its world position keep working under it.
/// </summary>
public static class PlaneTransform
{
    /// <summary>The inverse of the matrix's x-y part (its z rows and columns taken as the identity); false when x or y collapses.</summary>
    public static bool TryInvertPlane(Matrix4x4 m, out Matrix4x4 inverse)
    {
        m.M13 = 0f;
        m.M23 = 0f;
        m.M31 = 0f;
        m.M32 = 0f;
        m.M33 = 1f;
        m.M34 = 0f;
        m.M43 = 0f;
        return Matrix4x4.Invert(m, out inverse);
    }

    /// <summary>The point of the plane that <paramref name="toOuter"/> maps onto <paramref name="outer"/>; false when x or y collapses.</summary>
    public static bool TryToLocal(Matrix4x4 toOuter, Vector2 outer, out Vector2 local)
    {
        if (!TryInvertPlane(toOuter, out var inverse))
        {
            local = default;
            return false;
        }
        var p = Vector3.Transform(new Vector3(outer, 0f), inverse);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>The point in the object's local x-y plane; false when its x or y scale is 0.</summary>
    public static bool TryWorldToLocal(SceneObject obj, Vector2 world, out Vector2 local) => TryToLocal(obj.WorldMatrix, world, out local);
}
