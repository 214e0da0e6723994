/*
 * Checks the drawn logos, the app icon made from the game mark, and the sprites that UiArt makes
 * from the logos. A logo comes as two layers of equal size, Top and Bottom, whose shapes lie in
 * alpha so that each can take its own colour. The tests read those layers directly, rebuild the
 * mark from its separate blocks and endpoints, and look for both colours in the finished icon.
 */
using Calmora.Platform;
using Calmora.Ui;

namespace Calmora.Tests.Ui;

public class LogoTests
{
    public static TheoryData<string, int> Pictures => new()
    {
        { "game logo", 64 }, { "game logo", 300 }, { "game logo", 777 },
        { "game mark", 64 }, { "game mark", 256 },
        { "maker mark", 64 }, { "maker mark", 256 },
    };

    private static LogoLayers Draw(string name, int size) => name switch
    {
        "game logo" => Logos.GameLogo(size),
        "game mark" => Logos.GameMark(size),
        "maker mark" => Logos.MakerMark(size),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>
    /// Counts the pixels that are more than half opaque, so faint edge pixels don't pass for art.
    /// </summary>
    private static int Coverage(RgbaImage image) => Enumerable.Range(0, image.Width * image.Height).Count(i => image.Pixels[i * 4 + 3] > 127);

    /// <summary>
    /// The two layers take the two colours the splash fades: both have art, they never cover the
    /// same pixel (so a fade shows neither through the other), and nothing touches the edge.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pictures))]
    public void TheTwoLayersHoldArtSideBySideAndNeverOverlap(string name, int size)
    {
        var logo = Draw(name, size);
        Assert.Equal(size, logo.Width);
        // The limits are a fiftieth and a two-hundredth of the area: in a 64 by 64 picture, more
        // than 81 and more than 20 pixels.
        Assert.True(Coverage(logo.Top) > logo.Width * logo.Height / 50, $"the {name}'s top layer is nearly empty");
        Assert.True(Coverage(logo.Bottom) > logo.Width * logo.Height / 200, $"the {name}'s bottom layer is nearly empty");
        for (var y = 0; y < logo.Height; y++)
        {
            for (var x = 0; x < logo.Width; x++)
            {
                var top = logo.Top.GetPixel(x, y).a;
                var bottom = logo.Bottom.GetPixel(x, y).a;
                // Even faint edge pixels may not share a place, so where the layers meet there can
                // be no blended seam.
                Assert.True(top == 0 || bottom == 0, $"the {name}'s layers overlap at ({x}, {y}): {top} and {bottom}");
                if (x == 0 || y == 0 || x == logo.Width - 1 || y == logo.Height - 1) Assert.True(top == 0 && bottom == 0, $"the {name} touches its picture's edge at ({x}, {y})");
            }
        }
    }

    [Fact]
    public void TheGameLogoKeepsItsProportionsAtEveryWidth()
    {
        foreach (var width in new[] { 40, 128, 333, 1024 })
        {
            var logo = Logos.GameLogo(width);
            // The margin is the same number of pixels at each width, so the aspect applies to the
            // art inside it and not to the whole picture. The range allows for rounding up to a
            // whole pixel, and 0.01 for float error.
            var expected = (width - 2f * Logos.MARGIN) / Logos.GameLogoAspect + 2f * Logos.MARGIN;
            Assert.InRange(logo.Height, expected - 0.01f, expected + 1f);
        }
    }

    /// <summary>
    /// The mark's blocks and endpoints, each drawn on its own where the mark puts them, make up
    /// the mark: the home screen's logo can be built of them and animate each block.
    /// </summary>
    [Fact]
    public void TheMarksPiecesPutTogetherMakeTheMark()
    {
        // At this size one design unit is one pixel, so every piece lands on whole pixels.
        const int size = 566;
        var mark = Logos.GameMark(size);
        var top = new RgbaImage(size, size);
        var bottom = Logos.GameMarkEndpoints(size).Bottom;
        // The endpoints belong to the bottom layer alone, so their top layer must be fully clear.
        // That is why the rebuilt top starts from an empty image and the rebuilt bottom from the
        // endpoints.
        Assert.All(Logos.GameMarkEndpoints(size).Top.Pixels.Where((_, i) => i % 4 == 3), a => Assert.Equal(0, a));
        var blocks = Logos.GameMarkBlocks(size);
        Assert.Equal(9, blocks.Count);
        Assert.Equal(3, blocks.Count(b => b.InChain));
        foreach (var block in blocks)
        {
            // Checked before the rounding below, which would otherwise hide a block that is
            // slightly out of place.
            Assert.Equal(block.Left, MathF.Round(block.Left), 3);
            Assert.Equal(block.Top, MathF.Round(block.Top), 3);
            var picture = Logos.MarkBlock((int)MathF.Round(block.Size), withChannel: block.InChain);
            // Blocks in the chain carry the channel and go with the endpoints in the bottom layer;
            // the other six make up the top.
            var into = block.InChain ? bottom : top;
            for (var y = 0; y < picture.Height; y++)
            {
                for (var x = 0; x < picture.Width; x++)
                {
                    var tx = (int)MathF.Round(block.Left) + x;
                    var ty = (int)MathF.Round(block.Top) + y;
                    // Keeping the larger alpha lets a block's clear pixels leave the endpoints
                    // already drawn there; a plain copy would erase them.
                    var a = Math.Max(into.GetPixel(tx, ty).a, picture.GetPixel(x, y).a);
                    into.SetPixel(tx, ty, 255, 255, 255, a);
                }
            }
        }
        AssertAlphaNear(mark.Top, top, "top");
        AssertAlphaNear(mark.Bottom, bottom, "bottom");
    }

    private static void AssertAlphaNear(RgbaImage expected, RgbaImage actual, string layer)
    {
        var worst = 0;
        // Finds the largest alpha difference in the layer. Up to 2 levels pass, which leaves room
        // for rounding when pieces are drawn apart.
        for (var i = 3; i < expected.Pixels.Length; i += 4) worst = Math.Max(worst, Math.Abs(expected.Pixels[i] - actual.Pixels[i]));
        Assert.True(worst <= 2, $"the pieces' {layer} layer differs from the mark's by {worst} levels");
    }

    [Fact]
    public void TheAppIconIsTheMarkOnARoundedTileInTheGamesColours()
    {
        var icon = UiArt.AppIcon(128);
        // Clear beyond the tile's rounded corner, the tile's colour in from its edge.
        Assert.Equal(0, icon.GetPixel(0, 0).a);
        Assert.Equal(0, icon.GetPixel(127, 127).a);
        // This point is midway along the top edge, away from the rounded corners, so three pixels
        // in is already solid tile.
        var (r0, g0, b0, a0) = icon.GetPixel(64, 3);
        Assert.Equal(255, a0);
        Assert.Equal(UiArt.AppIconBackground.ToHex(), Hex(r0, g0, b0));
        // The mark's two colours both show.
        var colours = new HashSet<string>();
        for (var y = 0; y < 128; y++)
        {
            for (var x = 0; x < 128; x++)
            {
                var (r, g, b, a) = icon.GetPixel(x, y);
                // Partly clear pixels are skipped, as the check is for the mark's two exact
                // colours at full opacity.
                if (a == 255) colours.Add(Hex(r, g, b));
            }
        }
        Assert.Contains(UiArt.AppIconTop.ToHex(), colours);
        Assert.Contains(UiArt.AppIconBottom.ToHex(), colours);
    }

    /// <summary>
    /// Has to give the same form as ToHex, upper case with a leading #, because the colours are
    /// compared as strings.
    /// </summary>
    private static string Hex(byte r, byte g, byte b) => $"#{r:X2}{g:X2}{b:X2}";

    [Fact]
    public void LogoSpritesAreTheLayersAtTheStepAboveTheSizeAsked()
    {
        var (top, bottom) = UiArt.GameLogoSprites(500);
        var step = UiArt.StepSize(500);
        Assert.Equal(step, top.Width);
        Assert.Equal((top.Width, top.Height), (bottom.Width, bottom.Height));
        Assert.Equal(Logos.GameLogo(step).Top.Pixels, top.Pixels);
        Assert.Equal(Logos.GameLogo(step).Bottom.Pixels, bottom.Pixels);
        // Asking for the step gives the same pair as asking for 500, so sizes that round to one
        // step share their pictures.
        Assert.Equal((top, bottom), UiArt.GameLogoSprites(step));
        var maker = UiArt.MakerMarkSprites(90);
        Assert.Equal(UiArt.StepSize(90), maker.top.Height);
    }
}
