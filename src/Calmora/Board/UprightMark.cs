using System.Numerics;
using Calmora.Platform;

namespace Calmora.Board;

/// <summary>
/// Keeps its object upright whatever the turn of its parent, at an offset given in the parent's
/// unturned frame: an endpoint's symbol stays level while the endpoint turns from a diamond to
/// a square.
/// </summary>
public sealed class UprightMark : Component
{
    /// <summary>Where the object sits, in the parent's units and unturned frame.</summary>
    public Vector2 offset;

    protected internal override void Update() => Place();

    /// <summary>Turns the object back by its parent's turn and puts it at the offset.</summary>
    public void Place()
    {
        var parent = SceneObject.Parent;
        if (parent is null) return;
        var angle = parent.LocalAngle;
        var radians = -angle * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(radians);
        SceneObject.LocalPosition = new Vector3(offset.X * cos - offset.Y * sin, offset.X * sin + offset.Y * cos, 0f);
        SceneObject.LocalAngle = -angle;
    }
}
