using System.Numerics;

namespace Calmora.Platform;

/// <summary>
/// The UI canvas: a rectangle <see cref="ReferenceHeight"/> units high and as wide as the
/// screen's aspect gives, drawn over the world. Its object should carry a <see cref="UiRect"/>;
/// canvas units have their origin at the bottom-left corner, y up.
/// </summary>
public sealed class Canvas : Component
{
    private float referenceHeight = 1920f;

    public float ReferenceHeight
    {
        get => referenceHeight;
        set => SetDrawn(ref referenceHeight, value);
    }

    public Vector2 Size => new(Scene.Screen.Aspect * ReferenceHeight, ReferenceHeight);

    /// <summary>Pixels per canvas unit on the current screen.</summary>
    public float Scale => Scene.Screen.Height / ReferenceHeight;

    public Vector2 ScreenToCanvas(Vector2 pixel) => new(pixel.X / Scale, ReferenceHeight - pixel.Y / Scale);

    public Vector2 CanvasToScreen(Vector2 point) => new(point.X * Scale, (ReferenceHeight - point.Y) * Scale);
}
