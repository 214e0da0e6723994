using System.Numerics;

namespace Calmora.Platform;

/// <summary>
/// Maps world points into an object's own plane. Only the x-y part of the placement counts: a
/// scale of 0 along the viewing axis (which plane tweens write) does not make the mapping fail.
/// </summary>
public static class PlaneTransform
{
    /// <summary>The point in the object's local x-y plane; false when its x or y scale is 0.</summary>
    public static bool TryWorldToLocal(SceneObject obj, Vector2 world, out Vector2 local)
    {
        var m = obj.WorldMatrix;
        // Keep the 2-D affine part: rows and columns of z are replaced by the identity.
        m.M13 = 0f;
        m.M23 = 0f;
        m.M31 = 0f;
        m.M32 = 0f;
        m.M33 = 1f;
        m.M34 = 0f;
        m.M43 = 0f;
        if (!Matrix4x4.Invert(m, out var inverse))
        {
            local = default;
            return false;
        }
        var p = Vector3.Transform(new Vector3(world, 0f), inverse);
        local = new Vector2(p.X, p.Y);
        return true;
    }
}
