using System.Numerics;

namespace Calmora.LevelTools;

/// <summary>
/// The main camera's mapping between window pixels (origin top-left, y down) and world units
/// for an orthographic camera of a given half-height centred on a world point.
/// </summary>
public readonly struct ScreenMapping(int width, int height, float halfHeight = 9.6f, Vector2 cameraCentre = default)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public float HalfHeight { get; } = halfHeight;

    public Vector2 CameraCentre { get; } = cameraCentre;

    /// <summary>Pixels per world unit.</summary>
    public float PixelsPerUnit => Height / (2f * HalfHeight);

    /// <summary>The visible world: (2 × aspect × half-height, 2 × half-height).</summary>
    public Vector2 WorldSize => new(2f * HalfHeight * Width / Height, 2f * HalfHeight);

    public Vector2 WorldToScreen(Vector2 world)
    {
        var d = world - CameraCentre;
        return new Vector2(Width / 2f + d.X * PixelsPerUnit, Height / 2f - d.Y * PixelsPerUnit);
    }

    public Vector2 ScreenToWorld(Vector2 pixel)
    {
        return CameraCentre + new Vector2((pixel.X - Width / 2f) / PixelsPerUnit, (Height / 2f - pixel.Y) / PixelsPerUnit);
    }
}
