using Calmora.Platform;

namespace Calmora.Ui;

/// <summary>
/// The screens' flat shapes as white sliced sprites, tinted by their images: rounded rectangles
/// whose corners keep their radius in canvas units at any size, and rounded outlines for the focus
/// ring. Each radius is drawn once, with smooth edges, sharp up to about 1.25 pixels a canvas unit.
/// </summary>
public sealed class UiSprites
{
    private readonly Dictionary<(int radius, int stroke), Sprite> cache = [];

    /// <summary>Sprites every scene of the process may share: they are never changed.</summary>
    public static UiSprites Shared { get; } = new();

    /// <summary>A filled rounded rectangle with corners of <paramref name="radius"/> canvas units; none (a plain rectangle) for 0.</summary>
    public Sprite? Rounded(float radius) => radius < 0.5f ? null : Get((int)MathF.Round(radius), 0);

    /// <summary>A rounded outline <paramref name="stroke"/> canvas units wide.</summary>
    public Sprite Outline(float radius, float stroke) =>
        Get(Math.Max(1, (int)MathF.Round(radius)), Math.Max(1, (int)MathF.Round(stroke)));

    private Sprite Get(int radius, int stroke)
    {
        lock (cache)
        {
            if (cache.TryGetValue((radius, stroke), out var sprite)) return sprite;
            sprite = Draw(radius, stroke);
            cache[(radius, stroke)] = sprite;
            return sprite;
        }
    }

    private static Sprite Draw(int radius, int stroke)
    {
        var r = Math.Clamp((int)MathF.Ceiling(radius * 1.25f), 8, 200);
        var size = 2 * r + 2;
        // The border is r + 1 pixels of a picture at r pixels per radius: one canvas unit per
        // 100 / pixelsPerUnit border pixels, so the drawn corner is the radius in canvas units.
        var border = r + 1;
        var pixelsPerUnit = border * 100f / (radius * (r + 1f) / r);
        return new Sprite(stroke > 0 ? $"ui-outline-{radius}-{stroke}" : $"ui-rounded-{radius}", size, size, pixels => Render(pixels, radius, stroke, r), pixelsPerUnit, border);
    }

    private static void Render(Span<byte> pixels, int radius, int stroke, int r)
    {
        var scale = r / (float)radius;
        var size = 2 * r + 2;
        var half = size / 2f;
        var strokePixels = stroke * scale;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var qx = MathF.Abs(x + 0.5f - half) - (half - r);
                var qy = MathF.Abs(y + 0.5f - half) - (half - r);
                var outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
                var inside = MathF.Min(MathF.Max(qx, qy), 0f);
                var distance = outside + inside - r; // negative inside
                var coverage = Math.Clamp(0.5f - distance, 0f, 1f);
                if (stroke > 0) coverage = MathF.Min(coverage, Math.Clamp(distance + strokePixels + 0.5f, 0f, 1f));
                var i = (y * size + x) * 4;
                pixels[i] = 255;
                pixels[i + 1] = 255;
                pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(coverage * 255f);
            }
        }
    }
}
