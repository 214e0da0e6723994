using System.Numerics;
using Calmora.Ui;
using static Calmora.Ui.Shapes;

namespace Calmora.Tests.Ui;

public class ShapesTests
{
    private static readonly Dictionary<string, Sdf> shapes = new()
    {
        ["circle"] = Circle(new Vector2(10f, 10f), 5f),
        ["rounded box"] = Box(new Vector2(0f, 0f), new Vector2(10f, 6f), 2f),
        ["capsule"] = Capsule(new Vector2(0f, 0f), new Vector2(10f, 0f), 2f),
        // A quarter of a ring of radius 10 round the origin, from +x round to +y.
        ["arc"] = Arc(Vector2.Zero, 10f, 1f, 0f, 90f),
        // An L: concave at (5, 5).
        ["polygon"] = Polygon([new(0f, 0f), new(10f, 0f), new(10f, 5f), new(5f, 5f), new(5f, 10f), new(0f, 10f)]),
        ["ellipse"] = Ellipse(Vector2.Zero, new Vector2(8f, 4f)),
        ["box with a hole"] = Subtract(Box(Vector2.Zero, new Vector2(10f, 10f)), Circle(Vector2.Zero, 4f)),
        ["turned box"] = Rotate(Box(Vector2.Zero, new Vector2(10f, 1f)), Vector2.Zero, 90f),
        ["mirrored"] = MirrorX(Circle(new Vector2(2f, 0f), 1f), 5f),
    };

    /// <summary>Signed distances at chosen points: negative inside, the edge at 0.</summary>
    [Theory]
    [InlineData("circle", 10f, 10f, -5f)]
    [InlineData("circle", 18f, 10f, 3f)]
    [InlineData("rounded box", 0f, 0f, -6f)]
    [InlineData("rounded box", 13f, 0f, 3f)]
    // Past the rounded corner: the corner's circle of radius 2 is centred at (8, 4).
    [InlineData("rounded box", 11f, 8f, 3f)]
    [InlineData("capsule", 5f, 0f, -2f)]
    [InlineData("capsule", -3f, 0f, 1f)]
    [InlineData("capsule", 5f, 4f, 2f)]
    [InlineData("arc", 0f, 10f, -1f)]
    [InlineData("arc", 7.0710678f, 7.0710678f, -1f)]
    // Beyond the end at (10, 0), on the side the arc does not run: the round end is nearest.
    [InlineData("arc", 10f, -3f, 2f)]
    [InlineData("arc", 0f, 0f, 9f)]
    [InlineData("polygon", 2f, 2f, -2f)]
    [InlineData("polygon", 7f, 7f, 2f)]
    [InlineData("polygon", 12f, 2f, 2f)]
    [InlineData("ellipse", 8f, 0f, 0f)]
    [InlineData("ellipse", 0f, 4f, 0f)]
    [InlineData("box with a hole", 0f, 0f, 4f)]
    [InlineData("box with a hole", 7f, 0f, -3f)]
    [InlineData("turned box", 0f, 8f, -1f)]
    [InlineData("turned box", 8f, 0f, 7f)]
    [InlineData("mirrored", 2f, 0f, -1f)]
    [InlineData("mirrored", 8f, 0f, -1f)]
    public void DistancesAreSignedAndExactNearTheEdges(string name, float x, float y, float expected)
    {
        Assert.Equal(expected, shapes[name](new Vector2(x, y)), 3);
    }

    [Fact]
    public void SmoothUnionFilletsTheInnerCornerOnly()
    {
        var a = Box(new Vector2(0f, 0f), new Vector2(10f, 2f));
        var b = Box(new Vector2(0f, 0f), new Vector2(2f, 10f));
        var sharp = Union(a, b);
        var smooth = SmoothUnion(4f, a, b);
        // At the inner corner the fillet fills in; far from it nothing moves.
        var corner = new Vector2(2.5f, 2.5f);
        Assert.True(sharp(corner) > 0f && smooth(corner) < 0f);
        Assert.Equal(sharp(new Vector2(9f, 0f)), smooth(new Vector2(9f, 0f)), 4);
        Assert.Equal(sharp(new Vector2(0f, 12f)), smooth(new Vector2(0f, 12f)), 4);
    }

    /// <summary>Tiles far from every edge are filled whole; the picture must come out as if every pixel had been asked.</summary>
    [Fact]
    public void FillingTilesWholeChangesNoPixel()
    {
        var designs = new List<(string name, Sdf shape, float ppu, Vector2 origin, int width, int height)>();
        foreach (var kind in Enum.GetValues<IconKind>())
        {
            foreach (var size in new[] { 37, 200 }) designs.Add((kind.ToString(), Icons.Shape(kind), size / Icons.BOX, Vector2.Zero, size, size));
        }
        foreach (var (name, design) in new[] { ("logo", Logos.GameLogoDesign()), ("maker", Logos.MakerMarkDesign()) })
        {
            var ppu = 301f / design.Width;
            var origin = new Vector2(design.Left, design.Top);
            var height = (int)MathF.Ceiling(design.Height * ppu);
            designs.Add((name + " top", design.TopLayer, ppu, origin, 301, height));
            designs.Add((name + " bottom", design.BottomLayer, ppu, origin, 301, height));
        }
        foreach (var (name, shape, ppu, origin, width, height) in designs)
        {
            var tiled = ShapeRaster.Coverage(shape, width, height, ppu, origin);
            var everyPixel = ShapeRaster.CoverageOfEveryPixel(shape, width, height, ppu, origin);
            Assert.True(tiled.AsSpan().SequenceEqual(everyPixel), $"{name} at {width} px differs when tiles are filled whole");
        }
    }
}
