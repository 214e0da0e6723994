namespace Calmora.Platform;

public enum SpriteDrawMode
{
    /// <summary>The sprite at its natural size, scaled by the object.</summary>
    Simple,

    /// <summary>The sprite stretched to <see cref="SpriteRenderer.Size"/>, its border kept unstretched.</summary>
    Sliced,
}
