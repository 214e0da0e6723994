using Calmora.Desktop;
using Calmora.Platform;
using Calmora.Ui;

namespace Calmora.Tests.Platform;

/// <summary>
/// Sprites that draw their own pixels: nothing is drawn until the pixels are asked for, they are
/// drawn once however many threads ask at once, and once let go they are drawn again the same;
/// a sprite made from given pixels keeps them. The art made for screens not yet shown (the
/// share card's pattern, the rounded panels) draws nothing at its making.
/// </summary>
public class SpriteDrawingTests
{
    private static byte[] Checker(int side, int seed)
    {
        var pixels = new byte[side * side * 4];
        new Random(seed).NextBytes(pixels);
        return pixels;
    }

    [Fact]
    public void ASpriteThatDrawsItsOwnDrawsOnceWhenAskedAndAgainTheSameAfterLettingGo()
    {
        var draws = 0;
        var sprite = new Sprite("drawn", 8, 8, () =>
        {
            Interlocked.Increment(ref draws);
            Thread.Sleep(5);
            return Checker(8, 27);
        });
        Assert.True(sprite.DrawsOnDemand);
        Assert.False(sprite.HoldsPixels);
        Assert.Equal(0, draws);

        var seen = new byte[8][];
        Parallel.For(0, seen.Length, i => seen[i] = sprite.Pixels);
        Assert.Equal(1, draws);
        Assert.All(seen, p => Assert.Same(seen[0], p));
        Assert.Equal(Checker(8, 27), seen[0]);
        Assert.Equal(Checker(8, 27)[3], sprite.AlphaAt(0.01f, 0.99f));

        sprite.ReleasePixels();
        Assert.False(sprite.HoldsPixels);
        Assert.Equal(Checker(8, 27), sprite.Pixels);
        Assert.Equal(2, draws);

        // Taken over (to be written into), they are the sprite's no more.
        var taken = sprite.TakeDrawnPixels();
        Assert.Equal(Checker(8, 27), taken);
        Assert.False(sprite.HoldsPixels);
        Array.Clear(taken!);
        Assert.Equal(Checker(8, 27), sprite.Pixels);
        Assert.Equal(3, draws);
    }

    [Fact]
    public void ASpriteMadeFromPixelsKeepsThemAndADrawingOfTheWrongSizeIsRefused()
    {
        var pixels = Checker(4, 1);
        var given = new Sprite("given", 4, 4, pixels);
        given.ReleasePixels();
        Assert.True(given.HoldsPixels);
        Assert.Same(pixels, given.Pixels);
        Assert.False(given.DrawsOnDemand);
        Assert.Null(given.TakeDrawnPixels());
        Assert.Same(pixels, given.Pixels);

        var wrong = new Sprite("wrong", 4, 4, () => new byte[15]);
        var e = Assert.Throws<ArgumentException>(() => wrong.Pixels);
        Assert.Contains("'wrong' needs 64 bytes, got 15", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ArtForScreensNotYetShownDrawsNothingAtItsMaking()
    {
        var pattern = Calmora.Sharing.CardArt.MakePattern(60, 3);
        var rounded = new UiSprites().Rounded(37f)!;
        foreach (var sprite in new[] { pattern, rounded })
        {
            Assert.False(sprite.HoldsPixels, sprite.Name);
            Assert.Equal(sprite.Width * sprite.Height * 4, sprite.Pixels.Length);
        }
        // The pattern's cells are outlined: its corner is clear, some pixel is drawn.
        Assert.Equal(0, pattern.Pixels[3]);
        Assert.Contains(pattern.Pixels.Where((_, i) => i % 4 == 3), a => a == 255);
    }

    /// <summary>
    /// The first frame's pictures worked out ahead leave out what the first frame does not draw
    /// (a tint faded out to nothing), whose pixels would otherwise be drawn and held for nothing.
    /// </summary>
    [Fact]
    public void PicturesWorkedOutAheadLeaveOutWhatIsFullyTransparent()
    {
        var scene = new Scene();
        var shown = new Sprite("shown", 4, 4, () => Checker(4, 2));
        var faded = new Sprite("faded", 4, 4, () => Checker(4, 3));
        foreach (var (sprite, alpha) in new[] { (shown, 1f), (faded, 0f) })
        {
            var renderer = new SceneObject(scene, sprite.Name).AddComponent<SpriteRenderer>();
            renderer.Sprite = sprite;
            renderer.Color = Color.White.WithAlpha(alpha);
        }
        scene.StartPending();
        using var textures = new TextureCache(() => throw new InvalidOperationException("no device is needed to work ahead"));
        SceneRenderer.Prepare(scene, 100, null, textures);
        Assert.True(shown.HoldsPixels);
        Assert.False(faded.HoldsPixels);
    }
}
