/*
 * Holds what one sprite is drawn with: picture, tint, size, order, masking and material. Plain
 * properties hand their backing field to the inherited SetDrawn, while Size changes two fields and
 * then calls DrawnChanged once. Material goes through SharedSettingsAssigned instead, and the two
 * overrides at the end expose its version. Code that writes a backing field directly skips these
 * calls.
 */
using System.Numerics;

namespace Calmora.Platform;

/// <summary>Draws a sprite in the world at its object's placement.</summary>
public sealed class SpriteRenderer : Component
{
    private Vector2? size;
    private Sprite? sprite;
    private Color color = Color.White;
    private SpriteDrawMode drawMode = SpriteDrawMode.Simple;
    private int sortingLayer;
    private int sortingOrder;
    private SpriteMaskInteraction maskInteraction;
    private Material? material;
    private bool flipX;
    private bool flipY;

    public Sprite? Sprite
    {
        get => sprite;
        set => SetDrawn(ref sprite, value);
    }

    public Color Color
    {
        get => color;
        set => SetDrawn(ref color, value);
    }

    public SpriteDrawMode DrawMode
    {
        get => drawMode;
        set => SetDrawn(ref drawMode, value);
    }

    /// <summary>Drawn size in world units (before the object's scale). Setting it switches to sliced drawing.</summary>
    public Vector2 Size
    {
        // The draw mode is not consulted, so a size set earlier is still returned after a return
        // to Simple. With none set, a 200 × 100 sprite at 100 pixels per unit gives 2 × 1.
        get => size ?? Sprite?.Size ?? Vector2.One;
        set
        {
            // An equal size alone is not enough to stop here: DrawMode may have been put back to
            // Simple, and the assignment must still switch it to Sliced.
            if (size == value && drawMode == SpriteDrawMode.Sliced) return;
            size = value;
            drawMode = SpriteDrawMode.Sliced;
            DrawnChanged();
        }
    }

    /// <summary>Layer drawn first to last; within a layer, <see cref="SortingOrder"/> decides.</summary>
    public int SortingLayer
    {
        get => sortingLayer;
        set => SetDrawn(ref sortingLayer, value);
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set => SetDrawn(ref sortingOrder, value);
    }

    public SpriteMaskInteraction MaskInteraction
    {
        get => maskInteraction;
        set => SetDrawn(ref maskInteraction, value);
    }

    public Material? Material
    {
        get => material;
        set
        {
            if (material == value) return;
            material = value;
            SharedSettingsAssigned();
        }
    }

    public bool FlipX
    {
        get => flipX;
        set => SetDrawn(ref flipX, value);
    }

    public bool FlipY
    {
        get => flipY;
        set => SetDrawn(ref flipY, value);
    }

    internal override bool HasSharedSettings => material is not null;

    /// <summary>
    /// Also 0 without a material; HasSharedSettings tells that case from a real version of 0.
    /// </summary>
    internal override long SharedSettingsVersion => material?.Version ?? 0;
}
