namespace Calmora.Platform;

/// <summary>
/// A picture: straight-alpha RGBA8 pixels, top row first, and how many pixels make one world
/// unit. Sprites are made procedurally or decoded from files; the host uploads each once.
/// <para>
/// A sprite made from its drawing (the procedural art) draws its pixels when they are first
/// asked for, so that a picture made for a screen not yet shown costs nothing until it is drawn,
/// and once the host has its texture it lets the pixels go (<see cref="ReleasePixels"/>): they
/// are drawn again, the same, should they be asked for once more (another device, a hit test).
/// </para>
/// </summary>
public sealed class Sprite
{
    /// <summary>Draws a sprite's pixels into <paramref name="pixels"/>, its width × height × 4 bytes exactly (whatever they held before).</summary>
    public delegate void PixelDrawing(Span<byte> pixels);

    private static int nextId;

    private readonly PixelDrawing? draw;
    private readonly Lock gate = new();
    private byte[]? pixels;

    public Sprite(string name, int width, int height, byte[] pixels, float pixelsPerUnit = 100f, int border = 0)
        : this(name, width, height, pixelsPerUnit, border)
    {
        this.pixels = Checked(pixels);
    }

    /// <summary>A sprite whose pixels <paramref name="draw"/> draws when they are first asked for (from any thread), and again after they are let go.</summary>
    public Sprite(string name, int width, int height, PixelDrawing draw, float pixelsPerUnit = 100f, int border = 0)
        : this(name, width, height, pixelsPerUnit, border)
    {
        this.draw = draw ?? throw new ArgumentNullException(nameof(draw));
    }

    private Sprite(string name, int width, int height, float pixelsPerUnit, int border)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"sprite '{name}' has no pixels");
        Name = name;
        Width = width;
        Height = height;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        Id = Interlocked.Increment(ref nextId);
    }

    private int Length => Width * Height * 4;

    private byte[] Drawn()
    {
        var made = new byte[Length];
        draw!(made);
        return made;
    }

    private byte[] Checked(byte[] made)
    {
        if (made.Length != Width * Height * 4) throw new ArgumentException($"sprite '{Name}' needs {Width * Height * 4} bytes, got {made.Length}");
        return made;
    }

    public string Name { get; }

    /// <summary>Unique for the life of the process; hosts key their textures on it.</summary>
    public int Id { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixels, drawn now if the sprite draws its own and they are not held.</summary>
    public byte[] Pixels
    {
        get
        {
            if (Volatile.Read(ref pixels) is { } held) return held;
            lock (gate)
            {
                pixels ??= Drawn();
                return pixels;
            }
        }
    }

    /// <summary>Whether the sprite draws its own pixels, and so may let them go.</summary>
    public bool DrawsOnDemand => draw is not null;

    /// <summary>Whether the pixels are held now (a sprite that draws its own holds none until asked, nor after <see cref="ReleasePixels"/>).</summary>
    public bool HoldsPixels => Volatile.Read(ref pixels) is not null;

    /// <summary>
    /// Lets go of the pixels of a sprite that draws its own (the host calls it once the picture
    /// is on the device); a sprite made from given pixels keeps them.
    /// </summary>
    public void ReleasePixels()
    {
        if (draw is null) return;
        lock (gate) pixels = null;
    }

    /// <summary>
    /// Draws the pixels of a sprite that draws its own into the start of <paramref name="target"/>
    /// (at least width × height × 4 bytes), held pixels copied; false, and nothing written, for a
    /// sprite made from given pixels.
    /// </summary>
    public bool DrawInto(Span<byte> target)
    {
        if (draw is null) return false;
        if (target.Length < Length) throw new ArgumentException($"sprite '{Name}' needs {Length} bytes to be drawn into, got {target.Length}", nameof(target));
        if (Volatile.Read(ref pixels) is { } held) held.CopyTo(target);
        else draw(target[..Length]);
        return true;
    }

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
