/*
 * Checks the bitmaps the text engine renders: reuse and eviction, versions, pixel format, room for
 * ink, and the refusal of oversized text. The last tests cover the engine's measuring interface
 * and its default language instead. The fixture's engine is shared by the class, so its cached
 * bitmaps outlive a single test, and versions are compared with each other, not with fixed
 * numbers. Tests that need a tiny cache or change the default language build their own engine over
 * the shared fonts.
 */
using Calmora.Platform;
using Calmora.Platform.Typesetting;

namespace Calmora.Tests.Text;

public sealed class TextRasterizerTests(TextFixture fixture) : IClassFixture<TextFixture>
{
    [Fact]
    public void TheSameTextAndStyleGiveTheSameBitmap()
    {
        var first = fixture.Engine.Render("Levels Solved", 48, HorizontalAlignment.Left);
        var again = fixture.Engine.Render("Levels Solved", 48, HorizontalAlignment.Left);
        // This compares references, not pixels: the second call has to return the stored bitmap,
        // not draw an equal one.
        Assert.Same(first, again);
    }

    [Theory]
    [InlineData(50f, HorizontalAlignment.Left, 1f, null)]
    [InlineData(48f, HorizontalAlignment.Right, 1f, null)]
    [InlineData(48f, HorizontalAlignment.Left, 1.3f, null)]
    [InlineData(48f, HorizontalAlignment.Left, 1f, 200f)]
    public void AnyOtherStyleGivesANewBitmapWithAHigherVersion(float size, HorizontalAlignment alignment, float spacing, float? maxWidth)
    {
        const string text = "Distance\nSwiped";
        var baseline = fixture.Engine.Render(text, 48, HorizontalAlignment.Left);
        var other = fixture.Engine.Render(text, size, alignment, spacing, maxWidth);
        Assert.NotSame(baseline, other);
        // Only a difference is checked here; the eviction test below checks that versions rise.
        Assert.NotEqual(baseline.Version, other.Version);
        Assert.Same(other, fixture.Engine.Render(text, size, alignment, spacing, maxWidth));
    }

    [Fact]
    public void AnEvictedBitmapIsDrawnAgainWithANewVersion()
    {
        // Disposing this engine must leave the fonts open, because they belong to the fixture and
        // other tests still draw with them.
        using var engine = new TextEngine(fixture.Fonts, bitmapCapacity: 2);
        var first = engine.Render("one", 30);
        engine.Render("two", 30);
        // With room for two bitmaps, the third text pushes out "one", so the next call has to draw
        // it anew.
        engine.Render("three", 30);
        var again = engine.Render("one", 30);
        Assert.NotSame(first, again);
        Assert.True(again.Version > first.Version);
    }

    [Theory]
    [InlineData("Calmora")]
    [InlineData("المستويات المحلولة")]
    [InlineData("ฉันผ่านด่าน 7")]
    public void GlyphsAreWhiteWithAntialiasedAlphaInPremultipliedPixels(string text)
    {
        var bitmap = fixture.Engine.Render(text, 40);
        // Four bytes a pixel with no padding between rows; the index arithmetic in these tests
        // depends on it.
        Assert.Equal(bitmap.Width * bitmap.Height * 4, bitmap.Pixels.Length);
        var opaque = 0;
        var partial = 0;
        for (var p = 0; p < bitmap.Pixels.Length; p += 4)
        {
            var alpha = bitmap.Pixels[p + 3];
            // White premultiplied by its alpha: every colour channel equals alpha.
            Assert.Equal(alpha, bitmap.Pixels[p]);
            Assert.Equal(alpha, bitmap.Pixels[p + 1]);
            Assert.Equal(alpha, bitmap.Pixels[p + 2]);
            if (alpha == 255) opaque++;
            else if (alpha > 0) partial++;
        }
        // Both counts matter: a blank bitmap passes the loop above, and glyphs drawn without
        // antialiasing would leave no partial pixels.
        Assert.True(opaque > 0);
        Assert.True(partial > 0);
    }

    [Theory]
    [InlineData("Ends Connected")]
    [InlineData("O\u0302\u0303\u0303\u0303g")] // marks stacked above the font's ascent
    [InlineData("ปั้ญ")]
    public void TheBitmapHoldsTheBlockAndAllInk(string text)
    {
        var bitmap = fixture.Engine.Render(text, 40);
        var layout = bitmap.Layout;
        Assert.True(bitmap.OriginX >= 0 && bitmap.OriginY >= 0);
        Assert.True(bitmap.OriginX + layout.Width <= bitmap.Width);
        Assert.True(bitmap.OriginY + layout.Height <= bitmap.Height);
        // The ink's top is relative to the block, so ink reaching 12 pixels above it needs an
        // origin at least 12 pixels down.
        Assert.True(bitmap.OriginY + layout.InkBounds.Top >= 0);
        // No ink is cut at the bitmap's edges.
        for (var x = 0; x < bitmap.Width; x++)
        {
            // The outermost pixels must be fully transparent, so ink that only just fits and
            // touches an edge fails too.
            Assert.Equal(0, bitmap.Pixels[x * 4 + 3]);
            Assert.Equal(0, bitmap.Pixels[((bitmap.Height - 1) * bitmap.Width + x) * 4 + 3]);
        }
        for (var y = 0; y < bitmap.Height; y++)
        {
            Assert.Equal(0, bitmap.Pixels[y * bitmap.Width * 4 + 3]);
            // The last pixel of row y comes just before the start of row y + 1. At width 10, row 2
            // ends at pixel 29, whose alpha is byte 119.
            Assert.Equal(0, bitmap.Pixels[((y + 1) * bitmap.Width - 1) * 4 + 3]);
        }
    }

    [Fact]
    public void ATextTooLargeToDrawIsRefusedWithTheReason()
    {
        // 20000 px glyphs: the bitmap's byte count would pass what an array can hold.
        var error = Assert.Throws<InvalidOperationException>(() => fixture.Engine.Render("Levels Solved Levels Solved", 20000f));
        Assert.Contains("too large", error.Message);
    }

    [Fact]
    public void EmptyTextGivesATransparentBitmap()
    {
        var bitmap = fixture.Engine.Render("", 40);
        // The size is checked first because the check of all pixels would also pass on an empty
        // array.
        Assert.True(bitmap.Width >= 1 && bitmap.Height >= 1);
        Assert.All(bitmap.Pixels, b => Assert.Equal(0, b));
    }

    [Fact]
    public void TheEngineMeasuresForTheUiTextThroughItsMeasurerInterface()
    {
        ITextMeasurer measurer = fixture.Engine;
        var expected = fixture.Engine.Layout("Play", new TextStyle(48, LineSpacing: 1.2f));
        // The null maximum width leaves the text unwrapped, matching the style above, which sets
        // none.
        Assert.Equal((expected.Width, expected.Height), measurer.Measure("Play", 48, 1.2f, null));
    }

    [Fact]
    public void TheDefaultLanguageChoosesGlyphFormsWhenTheStyleNamesNone()
    {
        using var engine = new TextEngine(fixture.Fonts);
        var chinese = engine.Layout("直", new TextStyle(40)).Runs.Single().Glyphs.Single();
        // The text and style stay the same across the change, so a layout remembered by those two
        // alone would wrongly return the earlier glyph.
        engine.DefaultLanguage = "ja";
        var japanese = engine.Layout("直", new TextStyle(40)).Runs.Single().Glyphs.Single();
        Assert.NotEqual(chinese, japanese);
    }
}
