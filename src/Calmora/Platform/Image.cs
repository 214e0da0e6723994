namespace Calmora.Platform;

/// <summary>A filled UI rectangle, optionally with a sprite; catches touches when <see cref="RaycastTarget"/>.</summary>
public sealed class Image : Component
{
    private Color color = Color.White;
    private Sprite? sprite;
    private bool preserveAspect;
    private Material? material;

    public Color Color
    {
        get => color;
        set => SetDrawn(ref color, value);
    }

    public Sprite? Sprite
    {
        get => sprite;
        set => SetDrawn(ref sprite, value);
    }

    /// <summary>Whether the image takes touches (for the button on it or above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Keeps the sprite's proportions inside the rectangle instead of stretching it.</summary>
    public bool PreserveAspect
    {
        get => preserveAspect;
        set => SetDrawn(ref preserveAspect, value);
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

    internal override bool HasSharedSettings => material is not null;

    internal override long SharedSettingsVersion => material?.Version ?? 0;
}
