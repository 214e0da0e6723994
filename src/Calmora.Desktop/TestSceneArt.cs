using Calmora.Platform;

namespace Calmora.Desktop;

/// <summary>White procedural sprites with smooth (antialiased) edges, for the test scene.</summary>
internal static class TestSceneArt
{
    /// <summary>A disc filling a square of <paramref name="size"/> pixels.</summary>
    public static Sprite Disc(int size, float pixelsPerUnit) =>
        Shape("disc", size, size, pixelsPerUnit, 0, (x, y) =>
        {
            var r = size / 2f;
            var d = MathF.Sqrt((x - r) * (x - r) + (y - r) * (y - r));
            return r - d;
        });

    /// <summary>A square with rounded corners of <paramref name="radius"/> pixels, sliceable at <paramref name="border"/>.</summary>
    public static Sprite RoundedSquare(int size, int radius, int border, float pixelsPerUnit) =>
        Shape("rounded", size, size, pixelsPerUnit, border, (x, y) =>
        {
            var half = size / 2f;
            var qx = MathF.Abs(x - half) - (half - radius);
            var qy = MathF.Abs(y - half) - (half - radius);
            var outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
            var inside = MathF.Min(MathF.Max(qx, qy), 0f);
            return radius - (outside + inside);
        });

    /// <summary>A right triangle with its right angle at the lower left: flipping it shows.</summary>
    public static Sprite Wedge(int size, float pixelsPerUnit) =>
        Shape("wedge", size, size, pixelsPerUnit, 0, (x, y) =>
        {
            // Inside where x + (size - y) < size, i.e. below the diagonal from top-left to bottom-right.
            var fromLeft = x;
            var fromBottom = size - y;
            var toDiagonal = (size - fromLeft - fromBottom) / MathF.Sqrt(2f);
            return MathF.Min(MathF.Min(fromLeft, fromBottom), toDiagonal);
        });

    /// <param name="distance">Signed distance to the edge at a pixel centre, positive inside.</param>
    private static Sprite Shape(string name, int width, int height, float pixelsPerUnit, int border, Func<float, float, float> distance)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var coverage = Math.Clamp(distance(x + 0.5f, y + 0.5f) + 0.5f, 0f, 1f);
                var i = (y * width + x) * 4;
                pixels[i] = 255;
                pixels[i + 1] = 255;
                pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(coverage * 255f);
            }
        }
        return new Sprite(name, width, height, pixels, pixelsPerUnit, border);
    }
}
