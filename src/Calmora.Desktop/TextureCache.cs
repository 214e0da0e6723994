using System.Collections.Concurrent;
using Microsoft.Xna.Framework.Graphics;
using Calmora.Platform;

namespace Calmora.Desktop;

/// <summary>
/// The GPU textures of sprites, made once per sprite id from its straight-alpha pixels:
/// premultiplied, with a mip chain so sprites drawn small stay smooth. The device is asked for
/// at the first upload, so the cache can be made, and work ahead, before the device is. Once
/// uploaded, a sprite that draws its own pixels lets them go: the texture holds the picture,
/// and another device (or a hit test) has them drawn again.
/// </summary>
internal sealed class TextureCache(Func<GraphicsDevice> device) : IDisposable
{
    private readonly Dictionary<int, Texture2D> textures = [];
    // Mip chains worked out ahead of their upload, possibly on another thread.
    private readonly ConcurrentDictionary<int, byte[][]> prepared = new();
    private Texture2D? white;

    public int Count => textures.Count;

    /// <summary>A 1 x 1 white texture for plain colour fills.</summary>
    public Texture2D White
    {
        get
        {
            if (white is null)
            {
                white = new Texture2D(device(), 1, 1, false, SurfaceFormat.Color);
                white.SetData(new byte[] { 255, 255, 255, 255 });
            }
            return white;
        }
    }

    public Texture2D Get(Sprite sprite)
    {
        if (textures.TryGetValue(sprite.Id, out var texture)) return texture;
        if (prepared.TryRemove(sprite.Id, out var ready))
        {
            texture = Upload(device(), sprite.Width, sprite.Height, ready);
            sprite.ReleasePixels();
        }
        else if (sprite.DrawsOnDemand)
        {
            // A sprite that draws its own is drawn straight into the kept full-size buffer and
            // worked there, its levels in turn in it and in the kept quarter: its pixels are never
            // held, nor made as an array of their own that would be garbage once uploaded.
            var length = sprite.Width * sprite.Height * 4;
            if (scratch.Length < length) scratch = new byte[length];
            sprite.DrawInto(scratch);
            sprite.ReleasePixels();
            texture = UploadThroughScratch(device(), sprite.Width, sprite.Height, scratch, ref scratch);
        }
        else
        {
            texture = UploadThroughScratch(device(), sprite.Width, sprite.Height, sprite.Pixels, ref scratch);
        }
        textures[sprite.Id] = texture;
        return texture;
    }

    // The levels of a sprite uploaded on the drawing thread are worked out in two buffers, in
    // turn, kept for the next: a chain of new arrays for each sprite would be garbage as soon as
    // it is uploaded, and the heap grows by every byte of it until the next collection.
    private byte[] scratch = [];
    private byte[] halved = [];

    private Texture2D UploadThroughScratch(GraphicsDevice device, int width, int height, byte[] straight, ref byte[] full)
    {
        var texture = new Texture2D(device, width, height, MipCount(width, height) > 1, SurfaceFormat.Color);
        WriteLevels(width, height, straight, ref full, ref halved, (level, pixels, length) => texture.SetData(level, null, pixels, 0, length));
        return texture;
    }

    /// <summary>
    /// Hands each premultiplied mip level of the picture at the start of <paramref name="straight"/>,
    /// the full size first, to <paramref name="write"/> as the first bytes of one of the two
    /// buffers, which are grown as needed and kept by the caller for the next picture. The
    /// picture may be in <paramref name="scratch"/> itself, and is then worked where it is.
    /// </summary>
    internal static void WriteLevels(int width, int height, byte[] straight, ref byte[] scratch, ref byte[] halved, Action<int, byte[], int> write)
    {
        var length = width * height * 4;
        if (scratch.Length < length) scratch = new byte[length];
        // Every odd level fits in the first halving, every even one in the full size.
        var firstHalving = Math.Max(1, width / 2) * Math.Max(1, height / 2) * 4;
        if (halved.Length < firstHalving) halved = new byte[firstHalving];
        PremultiplyInto(straight, scratch, length);
        write(0, scratch, length);
        var (w, h) = (width, height);
        var (from, into) = (scratch, halved);
        for (var i = 1; i < MipCount(width, height); i++)
        {
            (w, h) = HalveBoxInto(from, w, h, into);
            write(i, into, w * h * 4);
            (from, into) = (into, from);
        }
    }

    /// <summary>
    /// Works out a sprite's premultiplied mip chain now, so that its first draw only uploads it.
    /// Safe to call from any thread; it does not touch the device.
    /// </summary>
    public void Prepare(Sprite sprite)
    {
        if (prepared.ContainsKey(sprite.Id)) return;
        prepared.TryAdd(sprite.Id, MipChain(sprite.Width, sprite.Height, sprite.Pixels));
    }

    /// <summary>Makes a mipmapped texture from straight-alpha RGBA pixels, top row first.</summary>
    public static Texture2D Upload(GraphicsDevice device, int width, int height, byte[] straight) =>
        Upload(device, width, height, MipChain(width, height, straight));

    private static Texture2D Upload(GraphicsDevice device, int width, int height, byte[][] levels)
    {
        var texture = new Texture2D(device, width, height, levels.Length > 1, SurfaceFormat.Color);
        for (var i = 0; i < texture.LevelCount; i++) texture.SetData(i, null, levels[i], 0, levels[i].Length);
        return texture;
    }

    /// <summary>The premultiplied pixels of every mip level, the full size first.</summary>
    internal static byte[][] MipChain(int width, int height, byte[] straight)
    {
        var levels = new byte[MipCount(width, height)][];
        levels[0] = Premultiply(straight);
        var w = width;
        var h = height;
        for (var i = 1; i < levels.Length; i++) (levels[i], w, h) = HalveBox(levels[i - 1], w, h);
        return levels;
    }

    public static byte[] Premultiply(byte[] straight)
    {
        var result = new byte[straight.Length];
        PremultiplyInto(straight, result, straight.Length);
        return result;
    }

    /// <summary>Writes the premultiplied first <paramref name="length"/> bytes of <paramref name="straight"/> into the start of <paramref name="result"/>.</summary>
    private static void PremultiplyInto(byte[] straight, byte[] result, int length)
    {
        for (var i = 0; i < length; i += 4)
        {
            var a = straight[i + 3];
            result[i] = (byte)((straight[i] * a + 127) / 255);
            result[i + 1] = (byte)((straight[i + 1] * a + 127) / 255);
            result[i + 2] = (byte)((straight[i + 2] * a + 127) / 255);
            result[i + 3] = a;
        }
    }

    private static int MipCount(int width, int height)
    {
        var levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    /// <summary>The next mip level: each pixel the average of the 2 x 2 block above it (premultiplied).</summary>
    private static (byte[] pixels, int width, int height) HalveBox(byte[] src, int width, int height)
    {
        var dst = new byte[Math.Max(1, width / 2) * Math.Max(1, height / 2) * 4];
        var (w, h) = HalveBoxInto(src, width, height, dst);
        return (dst, w, h);
    }

    /// <summary>Writes the next mip level of <paramref name="src"/> into the start of <paramref name="dst"/>; returns its size.</summary>
    private static (int width, int height) HalveBoxInto(byte[] src, int width, int height, byte[] dst)
    {
        var w = Math.Max(1, width / 2);
        var h = Math.Max(1, height / 2);
        for (var y = 0; y < h; y++)
        {
            var y0 = Math.Min(y * 2, height - 1);
            var y1 = Math.Min(y * 2 + 1, height - 1);
            for (var x = 0; x < w; x++)
            {
                var x0 = Math.Min(x * 2, width - 1);
                var x1 = Math.Min(x * 2 + 1, width - 1);
                for (var c = 0; c < 4; c++)
                {
                    var sum = src[(y0 * width + x0) * 4 + c] + src[(y0 * width + x1) * 4 + c]
                              + src[(y1 * width + x0) * 4 + c] + src[(y1 * width + x1) * 4 + c];
                    dst[(y * w + x) * 4 + c] = (byte)((sum + 2) / 4);
                }
            }
        }
        return (w, h);
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) t.Dispose();
        textures.Clear();
        white?.Dispose();
        white = null;
    }
}
