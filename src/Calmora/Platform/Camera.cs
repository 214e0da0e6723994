using System.Numerics;

namespace Calmora.Platform;

/// <summary>
/// An orthographic camera looking down the viewing axis at its object's position. Screen
/// points are window pixels with the origin at the top-left corner.
/// </summary>
public sealed class Camera : Component
{
    private float orthographicSize = 9.6f;
    private Color backgroundColor = Color.Black;

    /// <summary>Half the visible world height, in world units.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => SetDrawn(ref orthographicSize, value);
    }

    /// <summary>Width over height of what the camera renders into; the screen's unless overridden.</summary>
    public float Aspect => TargetAspect ?? Scene.Screen.Aspect;

    /// <summary>
    /// Set while the camera renders into an off-screen target of another shape. It is the
    /// renderer's own, set and put back around one drawing, so it is not a change of the scene.
    /// </summary>
    public float? TargetAspect { get; set; }

    public Color BackgroundColor
    {
        get => backgroundColor;
        set => SetDrawn(ref backgroundColor, value);
    }

    public Vector2 Center
    {
        get
        {
            var p = SceneObject.WorldPosition;
            return new Vector2(p.X, p.Y);
        }
    }

    public Vector2 ViewSize => new(2f * OrthographicSize * Aspect, 2f * OrthographicSize);

    public Vector3 ScreenToWorldPoint(Vector2 pixel)
    {
        var screen = Scene.Screen;
        var half = ViewSize / 2f;
        var x = Center.X + ((pixel.X / screen.Width) * 2f - 1f) * half.X;
        var y = Center.Y + (1f - (pixel.Y / screen.Height) * 2f) * half.Y;
        return new Vector3(x, y, 0f);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var screen = Scene.Screen;
        var half = ViewSize / 2f;
        var px = ((world.X - Center.X) / half.X + 1f) / 2f * screen.Width;
        var py = (1f - (world.Y - Center.Y) / half.Y) / 2f * screen.Height;
        return new Vector2(px, py);
    }
}
