using Calmora.Platform;
using Calmora.Ui;

namespace Calmora.Tests.Ui;

public class PanelTests
{
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(6, 0f)]
    [InlineData(40, 0f)]
    [InlineData(40, 4f)]
    public void APanelSlicesIntoNine(int radius, float outline)
    {
        var panel = UiArt.Panel(radius, outline);
        var border = UiArt.PanelBorder(radius);
        Assert.Equal(border, radius + 1);
        Assert.Equal((2 * border + 2, 2 * border + 2), (panel.Width, panel.Height));
        var side = panel.Width;
        // The stretched middle rows and columns are the same pixels all along, so stretching
        // them shows no seam, and the outermost pixels are clear.
        for (var i = 0; i < side; i++)
        {
            Assert.Equal(panel.GetPixel(i, border).a, panel.GetPixel(i, border + 1).a);
            Assert.Equal(panel.GetPixel(border, i).a, panel.GetPixel(border + 1, i).a);
            Assert.Equal(panel.GetPixel(i, border).a, panel.GetPixel(border, i).a);
            Assert.Equal(0, panel.GetPixel(i, 0).a);
            Assert.Equal(0, panel.GetPixel(0, i).a);
        }
        // Just inside the clear pixel the edge is solid (a fill) or the ring is.
        Assert.Equal(255, panel.GetPixel(border, 1).a);
        // The middle: solid for a fill, clear inside a ring.
        Assert.Equal(outline > 0f ? 0 : 255, panel.GetPixel(border, border).a);
        // The corner is rounded: the pixel just inside the clear frame at the corner is clear
        // once the radius is larger than a pixel or two.
        if (radius >= 6) Assert.Equal(0, panel.GetPixel(1, 1).a);
    }

    [Theory]
    [InlineData(40f, 0.5625f)]
    [InlineData(40f, 1.125f)]
    [InlineData(90f, 0.75f)]
    [InlineData(12f, 2.5f)]
    public void APanelSpriteKeepsItsCornersAtTheRadiusAskedAndIsNeverMagnified(float radius, float scale)
    {
        var sprite = UiArt.PanelSprite(radius, scale);
        // A UI image keeps border x 100 / pixels-per-unit canvas units of each edge unstretched.
        Assert.Equal(radius, sprite.Border * 100f / sprite.PixelsPerUnit, 3);
        // The picture's border has at least as many pixels as the screen shows for it.
        Assert.True(sprite.Border >= radius * scale, $"{sprite.Border} px of border shown over {radius * scale:0.0} px");
        Assert.True(sprite.Border <= (radius * scale + 2f) * 1.1f, $"{sprite.Border} px of border for {radius * scale:0.0} px on screen");
        Assert.Same(sprite, UiArt.PanelSprite(radius, scale));
        Assert.NotSame(sprite, UiArt.PanelSprite(radius, scale, outline: 3f));
    }

    [Fact]
    public void AWindowBeingResizedReusesAFewPanelPictures()
    {
        var sprites = new HashSet<Sprite>();
        for (var height = 540; height <= 1080; height++) sprites.Add(UiArt.PanelSprite(40f, height / 1920f));
        Assert.InRange(sprites.Count, 2, 12);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-3f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(10f, 0f)]
    [InlineData(10f, float.PositiveInfinity)]
    public void APanelSpriteRefusesSizesThatMakeNoPicture(float radius, float scale)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => UiArt.PanelSprite(radius, scale));
    }
}
