using Calmora.Platform;
using Calmora.Shared;
using Calmora.Theme;
using Calmora.Tutorial;

namespace Calmora.Tests.Tutorial;

/// <summary>
/// The overlay's pictures: the frame sits round the cell and points up before it is turned,
/// its band and the line keep darker rims, the mask shows the whole frame, and on every
/// shipped palette each part of the hint stands out from whatever lies behind it.
/// </summary>
public class TutorialArtTests
{
    private static readonly TutorialArt art = TutorialArt.Shared;

    /// <summary>The alpha of a picture at a point in world units from its centre.</summary>
    private static byte AlphaAt(Sprite sprite, float x, float y) => sprite.AlphaAt(0.5f + x / sprite.Size.X, 0.5f + y / sprite.Size.Y);

    private static byte GreyAt(Sprite sprite, float x, float y)
    {
        var px = Math.Clamp((int)((0.5f + x / sprite.Size.X) * sprite.Width), 0, sprite.Width - 1);
        var py = Math.Clamp((int)((0.5f - y / sprite.Size.Y) * sprite.Height), 0, sprite.Height - 1);
        return sprite.Pixels[(py * sprite.Width + px) * 4];
    }

    [Theory]
    [InlineData(1.5f)]
    [InlineData(0.9f)]
    public void TheFrameRunsRoundTheCellAndPointsUpFromItsUpperSide(float blockSize)
    {
        var outline = art.Outline(blockSize);
        var band = art.OutlineBand(blockSize);
        var edge = blockSize / 2f + TutorialArt.FRAME_OFFSET;
        // The cell itself stays clear, so the block shows through.
        Assert.Equal(0, AlphaAt(outline, 0f, 0f));
        Assert.Equal(0, AlphaAt(band, 0f, 0f));
        // The line and its band run round all four sides.
        foreach (var (x, y) in new[] { (edge, 0f), (-edge, 0f), (0f, -edge), (0.4f * blockSize, edge) })
        {
            Assert.True(AlphaAt(outline, x, y) > 200, $"line at ({x}, {y})");
            Assert.True(AlphaAt(band, x, y) > 200, $"band at ({x}, {y})");
        }
        // Only the upper side has the pointer.
        var tip = edge + TutorialArt.POINTER_HEIGHT * 0.8f;
        Assert.True(AlphaAt(band, 0f, tip) > 128);
        Assert.Equal(0, AlphaAt(band, 0f, -tip));
        Assert.Equal(0, AlphaAt(band, tip, 0f));
        Assert.Equal(0, AlphaAt(band, -tip, 0f));
        // The band is white along its middle and darker along its edges.
        Assert.Equal(255, GreyAt(band, -edge, 0f));
        Assert.InRange(GreyAt(band, -(edge + TutorialArt.BAND_WIDTH / 2f - TutorialArt.RIM_WIDTH / 2f), 0f), TutorialArt.RIM_LEVEL - 20, TutorialArt.RIM_LEVEL + 20);
        // The mask shows everything the band covers.
        var mask = art.OutlineMask(blockSize);
        Assert.Equal(outline.Width, mask.Width);
        for (var i = 0; i < band.Pixels.Length; i += 4)
        {
            if (band.Pixels[i + 3] > 200) Assert.True(band.Pixels[i + 3] <= mask.Pixels[i + 3] + 40, $"pixel {i / 4} of the band lies outside the mask");
        }
    }

    [Fact]
    public void TheLineHasARimAcrossItsWidthOnlyAndTheMarkerIsARing()
    {
        var vertical = art.VerticalLine;
        var horizontal = art.HorizontalLine;
        Assert.Equal(TutorialArt.RIM_LEVEL, vertical.Pixels[0]);
        Assert.Equal(255, vertical.Pixels[vertical.Width / 2 * 4]);
        Assert.Equal(TutorialArt.RIM_LEVEL, horizontal.Pixels[0]);
        Assert.Equal(255, horizontal.Pixels[horizontal.Height / 2 * horizontal.Width * 4]);
        Assert.All(Enumerable.Range(0, vertical.Pixels.Length / 4), i => Assert.Equal(255, vertical.Pixels[i * 4 + 3]));

        var marker = art.Marker;
        var ring = TutorialArt.MARKER_RADIUS - TutorialArt.MARKER_RING_WIDTH / 2f;
        Assert.True(AlphaAt(marker, ring, 0f) > 240);
        Assert.True(AlphaAt(marker, 0f, -ring) > 240);
        Assert.InRange(AlphaAt(marker, 0f, 0f), 40, 70);
        Assert.Equal(0, AlphaAt(marker, TutorialArt.MARKER_RADIUS + 0.05f, 0f));
    }

    [Fact]
    public void OnEveryShippedPaletteEachPartOfTheHintStandsOutFromWhatLiesBehindIt()
    {
        var colors = new DataAssets(TutorialFixtures.Assets).Load<ColorData>("ColorData");
        var rim = TutorialArt.RIM_LEVEL / 255f;
        var weak = new List<string>();
        for (var p = 0; p < colors.palettes.Count; p++)
        {
            var palette = colors.palettes[p];
            var behind = new List<Color>(palette.blockColors) { palette.gradient.Evaluate(0f), palette.gradient.Evaluate(1f) };
            foreach (var hint in palette.blockColors.Take(2))
            {
                var dark = new Color(hint.r * rim, hint.g * rim, hint.b * rim);
                foreach (var back in behind)
                {
                    // The tinted core or its darker rim, whichever differs more, must stand out.
                    var difference = Math.Max(ColorScience.DeltaE2000(hint, back), ColorScience.DeltaE2000(dark, back));
                    if (difference < 20) weak.Add($"palette {p}: {hint.ToHex()} over {back.ToHex()} differs by {difference:0.0}");
                }
            }
        }
        Assert.True(weak.Count == 0, string.Join("\n", weak));
    }
}
