using System.Numerics;

namespace Calmora.Platform;

public enum SpriteDrawMode
{
    /// <summary>The sprite at its natural size, scaled by the object.</summary>
    Simple,

    /// <summary>The sprite stretched to <see cref="SpriteRenderer.Size"/>, its border kept unstretched.</summary>
    Sliced,
}

public enum SpriteMaskInteraction
{
    None,
    VisibleInsideMask,
    VisibleOutsideMask,
}

/// <summary>Draws a sprite in the world at its object's placement.</summary>
public sealed class SpriteRenderer : Component
{
    private Vector2? size;

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public SpriteDrawMode DrawMode { get; set; } = SpriteDrawMode.Simple;

    /// <summary>Drawn size in world units (before the object's scale). Setting it switches to sliced drawing.</summary>
    public Vector2 Size
    {
        get => size ?? Sprite?.Size ?? Vector2.One;
        set
        {
            size = value;
            DrawMode = SpriteDrawMode.Sliced;
        }
    }

    /// <summary>Layer drawn first to last; within a layer, <see cref="SortingOrder"/> decides.</summary>
    public int SortingLayer { get; set; }

    public int SortingOrder { get; set; }

    public SpriteMaskInteraction MaskInteraction { get; set; }

    public Material? Material { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }
}

/// <summary>
/// A mask: the opaque pixels of its sprite (alpha above <see cref="AlphaCutoff"/>) mark where
/// masked sprites of its scope show. A cut-out mask takes its shape away instead. The scope is
/// the subtree of the mask's parent unless set.
/// </summary>
public sealed class SpriteMask : Component
{
    public Sprite? Sprite { get; set; }

    public float AlphaCutoff { get; set; } = 0.5f;

    /// <summary>When true, the mask removes its shape from the visible area rather than adding it.</summary>
    public bool IsCutout { get; set; }

    /// <summary>Masked sprites under this object are affected; the mask's parent when unset.</summary>
    public SceneObject? Scope { get; set; }

    /// <summary>Drawn size in world units before the object's scale; the sprite's natural size when unset.</summary>
    public Vector2? Size { get; set; }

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
