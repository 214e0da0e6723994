using Calmora.Theme;

namespace Calmora.Tests.Theme;

public class GlowArtTests
{
    private const int W = GlowArt.TINT_WIDTH;
    private const int H = GlowArt.TINT_HEIGHT;

    private static float Exact(int x, int y) => GlowArt.Alpha((x + 0.5f) / W * 2f - 1f, (y + 0.5f) / H * 2f - 1f);

    /// <summary>
    /// A tint is sized half again as large as the view, so a window shows the middle two thirds
    /// of it each way: there the glow is even, at most a few levels lighter in the middle once
    /// drawn at the tint's alpha of a fifth.
    /// </summary>
    [Fact]
    public void TheGlowIsEvenOverThePartAWindowShows()
    {
        float min = 1f, max = 0f;
        for (var y = H / 6; y < H - H / 6; y++)
        {
            for (var x = W / 6; x < W - W / 6; x++)
            {
                min = MathF.Min(min, Exact(x, y));
                max = MathF.Max(max, Exact(x, y));
            }
        }
        Assert.Equal(1f, max, 2);
        Assert.True(max - min <= GlowArt.CENTRE_LIFT, $"the glow varies by {max - min:0.000} over the view");
        var levelsOnScreen = (max - min) * 0.2f * 255f;
        Assert.True(levelsOnScreen <= 5f, $"white over black, the tint differs by {levelsOnScreen:0.0} levels across the view");
    }

    /// <summary>Whatever the tint is sized to, its border never shows: it fades smoothly to nothing at the picture's edge.</summary>
    [Fact]
    public void TheGlowFadesSmoothlyToNothingAtItsEdges()
    {
        var image = GlowArt.TintImage(W, H);
        for (var x = 0; x < W; x++)
        {
            Assert.True(image.GetPixel(x, 0).a <= 1 && image.GetPixel(x, H - 1).a <= 1, $"the glow's top or bottom edge shows at x = {x}");
        }
        for (var y = 0; y < H; y++)
        {
            Assert.True(image.GetPixel(0, y).a <= 1 && image.GetPixel(W - 1, y).a <= 1, $"the glow's side shows at y = {y}");
        }
        // From the middle out along each axis and the diagonal: never rising, and (along the
        // axes, where the glow's own slope is the plain 1 - lift x t^2) the fade from the glow to
        // nothing spread over at least a tenth of the way.
        foreach (var (du, dv) in new[] { (1f, 0f), (0f, 1f), (1f, 1f) })
        {
            var previous = 1f;
            float? fadeBegins = null, fadeEnds = null;
            for (var i = 0; i <= 1000; i++)
            {
                var t = i / 1000f;
                var a = GlowArt.Alpha(du * t, dv * t);
                Assert.True(a <= previous + 1e-6f, $"the glow rises outwards at {t} along ({du}, {dv})");
                if (fadeBegins is null && a < (1f - GlowArt.CENTRE_LIFT * t * t) - 0.01f) fadeBegins = t;
                if (fadeEnds is null && a < 0.01f) fadeEnds = t;
                previous = a;
            }
            if (du == 0f || dv == 0f) Assert.True(fadeEnds - fadeBegins >= 0.1f, $"along ({du}, {dv}) the glow fades out between {fadeBegins} and {fadeEnds}");
        }
    }

    /// <summary>
    /// Rounded without dither, a slope of a fraction of a level a pixel becomes flat runs and
    /// one-level steps: rings. Dithered, the rounding error averages out over any small patch,
    /// so no patch is a level above or below its neighbours and no ring can form.
    /// </summary>
    [Fact]
    public void RoundingIsDitheredSoThatNoPatchCarriesABand()
    {
        var image = GlowArt.TintImage(W, H);
        const int tile = 16;
        var worst = 0f;
        for (var ty = 0; ty < H; ty += tile)
        {
            for (var tx = 0; tx < W; tx += tile)
            {
                var error = 0f;
                var inside = 0;
                for (var y = ty; y < ty + tile; y++)
                {
                    for (var x = tx; x < tx + tile; x++)
                    {
                        var exact = Exact(x, y) * 255f;
                        // Clamping at 0 and 255 biases the outermost and innermost pixels; they are not rings.
                        if (exact < 2f || exact > 253f) continue;
                        error += image.GetPixel(x, y).a - exact;
                        inside++;
                    }
                }
                if (inside >= tile * tile / 2) worst = MathF.Max(worst, MathF.Abs(error / inside));
            }
        }
        Assert.True(worst <= 0.15f, $"a patch of the glow is off by {worst:0.00} levels on average");
    }

    [Fact]
    public void TheGlowIsWhiteAndTheSameEveryTime()
    {
        var first = GlowArt.TintImage(64, 128);
        Assert.Equal(first.Pixels, GlowArt.TintImage(64, 128).Pixels);
        Assert.NotEqual(first.Pixels, GlowArt.TintImage(64, 128, seed: 2).Pixels);
        for (var i = 0; i < first.Pixels.Length; i += 4) Assert.True(first.Pixels[i] == 255 && first.Pixels[i + 1] == 255 && first.Pixels[i + 2] == 255);
        var sprite = GlowArt.Tint;
        Assert.Equal((W, H), (sprite.Width, sprite.Height));
        Assert.Same(sprite, GlowArt.Tint);
        Assert.Equal(GlowArt.TintImage(W, H).Pixels, sprite.Pixels);
    }
}
