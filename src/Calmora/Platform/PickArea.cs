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

/// <summary>The 2-D physics query: which pick area is at a world point.</summary>
public static class Physics2D
{
    /// <summary>The first enabled pick area, in creation order, that contains the point; none otherwise.</summary>
    public static PickArea? OverlapPoint(Scene scene, Vector2 world)
    {
        var components = scene.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is PickArea area && area.IsActiveAndEnabled && area.Contains(world)) return area;
        }
        return null;
    }
}
