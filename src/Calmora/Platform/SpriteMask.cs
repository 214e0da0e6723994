using System.Numerics;

namespace Calmora.Platform;

/// <summary>
/// A mask: the opaque pixels of its sprite (alpha above <see cref="AlphaCutoff"/>) mark where
/// masked sprites of its scope show. A cut-out mask takes its shape away instead. The scope is
/// the subtree of the mask's parent unless set.
/// </summary>
public sealed class SpriteMask : Component
{
    private Sprite? sprite;
    private float alphaCutoff = 0.5f;
    private bool isCutout;
    private SceneObject? scope;
    private Vector2? size;

    public Sprite? Sprite
    {
        get => sprite;
        set => SetDrawn(ref sprite, value);
    }

    public float AlphaCutoff
    {
        get => alphaCutoff;
        set => SetDrawn(ref alphaCutoff, value);
    }

    /// <summary>When true, the mask removes its shape from the visible area rather than adding it.</summary>
    public bool IsCutout
    {
        get => isCutout;
        set => SetDrawn(ref isCutout, value);
    }

    /// <summary>Masked sprites under this object are affected; the mask's parent when unset.</summary>
    public SceneObject? Scope
    {
        get => scope;
        set => SetDrawn(ref scope, value);
    }

    /// <summary>Drawn size in world units before the object's scale; the sprite's natural size when unset.</summary>
    public Vector2? Size
    {
        get => size;
        set => SetDrawn(ref size, value);
    }

    public SceneObject EffectiveScope => Scope ?? SceneObject.Parent ?? SceneObject;

    /// <summary>Whether a world point is inside the mask's shape.</summary>
    public bool Covers(Vector2 world)
    {
        if (Sprite is null) return false;
        if (!PlaneTransform.TryWorldToLocal(SceneObject, world, out var local)) return false;
        var s = Size ?? Sprite.Size;
        var u = local.X / s.X + 0.5f;
        var v = local.Y / s.Y + 0.5f;
        if (u < 0f || u > 1f || v < 0f || v > 1f) return false;
        return Sprite.AlphaAt(u, v) > AlphaCutoff * 255f;
    }
}
