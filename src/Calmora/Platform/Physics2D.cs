using System.Numerics;

namespace Calmora.Platform;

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
