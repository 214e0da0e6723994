namespace Calmora.Platform;

/// <summary>
/// A picture: straight-alpha RGBA8 pixels, top row first, and how many pixels make one world
/// unit. Sprites are made procedurally or decoded from files; the host uploads each once.
/// </summary>
public sealed class Sprite
{
    private static int nextId;

    public Sprite(string name, int width, int height, byte[] pixels, float pixelsPerUnit = 100f, int border = 0)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"sprite '{name}' has no pixels");
        if (pixels.Length != width * height * 4) throw new ArgumentException($"sprite '{name}' needs {width * height * 4} bytes, got {pixels.Length}");
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        Id = Interlocked.Increment(ref nextId);
    }

    public string Name { get; }

    /// <summary>Unique for the life of the process; hosts key their textures on it.</summary>
    public int Id { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Width in pixels of the edge kept unstretched when the sprite is drawn sliced.</summary>
    public int Border { get; }

    /// <summary>The sprite's natural size in world units.</summary>
    public System.Numerics.Vector2 Size => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <summary>Alpha (0 to 255) of the pixel at a normalised point, (0, 0) bottom-left.</summary>
    public byte AlphaAt(float u, float v)
    {
        var x = Math.Clamp((int)(u * Width), 0, Width - 1);
        var y = Math.Clamp((int)((1f - v) * Height), 0, Height - 1);
        return Pixels[(y * Width + x) * 4 + 3];
    }

    /// <summary>A plain white square, for solid shapes tinted by colour.</summary>
    public static Sprite WhiteSquare { get; } = Solid("white", 4, 4, 4f);

    public static Sprite Solid(string name, int width, int height, float pixelsPerUnit)
    {
        var pixels = new byte[width * height * 4];
        Array.Fill(pixels, (byte)255);
        return new Sprite(name, width, height, pixels, pixelsPerUnit);
    }
}
