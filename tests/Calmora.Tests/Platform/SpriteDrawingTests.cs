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
        var sprite = new Sprite("drawn", 8, 8, pixels =>
        {
            Interlocked.Increment(ref draws);
            Thread.Sleep(5);
            Checker(8, 27).CopyTo(pixels);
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
    }

    /// <summary>
    /// Drawn into a longer buffer (the host's kept one), a sprite writes its pixels at the start
    /// and nothing past them, and holds none; held pixels are copied, not drawn again.
    /// </summary>
    [Fact]
    public void ASpriteDrawnIntoABufferWritesItsPixelsAtTheStartAndHoldsNone()
    {
        var draws = 0;
        var sprite = new Sprite("drawn", 4, 4, pixels =>
        {
            draws++;
            Checker(4, 5).CopyTo(pixels);
        });
        var buffer = new byte[100];
        Array.Fill(buffer, (byte)7);
        Assert.True(sprite.DrawInto(buffer));
        Assert.Equal(Checker(4, 5), buffer[..64]);
        Assert.All(buffer[64..], b => Assert.Equal(7, b));
        Assert.False(sprite.HoldsPixels);
        Assert.Equal(1, draws);

        _ = sprite.Pixels;
        Array.Clear(buffer);
        Assert.True(sprite.DrawInto(buffer));
        Assert.Equal(2, draws);
        Assert.Equal(Checker(4, 5), buffer[..64]);
        Assert.Throws<ArgumentException>(() => sprite.DrawInto(new byte[63]));
    }

    [Fact]
    public void ASpriteMadeFromPixelsKeepsThemAndIsNotDrawnInto()
    {
        var pixels = Checker(4, 1);
        var given = new Sprite("given", 4, 4, pixels);
        given.ReleasePixels();
        Assert.True(given.HoldsPixels);
        Assert.Same(pixels, given.Pixels);
        Assert.False(given.DrawsOnDemand);
        var buffer = new byte[64];
        Assert.False(given.DrawInto(buffer));
        Assert.All(buffer, b => Assert.Equal(0, b));
        Assert.Throws<ArgumentException>(() => new Sprite("short", 4, 4, new byte[15]));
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
        var shown = new Sprite("shown", 4, 4, pixels => Checker(4, 2).CopyTo(pixels));
        var faded = new Sprite("faded", 4, 4, pixels => Checker(4, 3).CopyTo(pixels));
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
