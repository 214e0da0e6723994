using System.Numerics;

namespace Calmora.Platform;

/// <summary>
/// A box-shaped 2-D pick area centred on its object (plus <see cref="Offset"/>), found by
/// <see cref="Physics2D.OverlapPoint"/> while it is enabled in an active object.
/// </summary>
public sealed class PickArea : Component
{
    public Vector2 Size { get; set; } = Vector2.One;

    public Vector2 Offset { get; set; }

    /// <summary>Whether a world point lies inside the box, in the object's own frame.</summary>
    public bool Contains(Vector2 world)
    {
        if (!PlaneTransform.TryWorldToLocal(SceneObject, world, out var local)) return false;
        var d = local - Offset;
        return MathF.Abs(d.X) <= Size.X / 2f && MathF.Abs(d.Y) <= Size.Y / 2f;
    }
}
