/*
 * Checks the colour maths and the palette rules built on it, then how a palette table is read from
 * JSON and written back. The distance, simulation and Lab tests call ColorScience directly. The
 * rule tests build a ColorData in memory and look at which problems PaletteRules.Check returns,
 * and the last tests go through DataAssets.JsonOptions. The tests share no state, so they can run
 * in any order.
 */
using Calmora.Platform;
using Calmora.Shared;
using Calmora.Theme;

namespace Calmora.Tests.Theme;

public class PaletteRulesTests
{
    [Theory]
    // Pairs from Sharma, Wu and Dalal's CIEDE2000 test data.
    [InlineData(50, 2.6772, -79.7751, 50, 0, -82.7485, 2.0425)]
    [InlineData(50, 3.1571, -77.2803, 50, 0, -82.7485, 2.8615)]
    [InlineData(50, 0, 0, 50, -1, 2, 2.3669)]
    [InlineData(50, 2.49, -0.001, 50, -2.49, 0.0009, 7.1792)]
    [InlineData(50, 2.5, 0, 73, 25, -18, 27.1492)]
    [InlineData(50, 2.5, 0, 56, -27, -3, 31.9030)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    public void DeltaE2000MatchesThePublishedTestPairs(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
    {
        // Compared to three decimals. The second assert swaps the two colours, because the
        // distance must not depend on which one comes first.
        Assert.Equal(expected, ColorScience.DeltaE2000(new LabColor(l1, a1, b1), new LabColor(l2, a2, b2)), 3);
        Assert.Equal(expected, ColorScience.DeltaE2000(new LabColor(l2, a2, b2), new LabColor(l1, a1, b1)), 3);
    }

    [Theory]
    [InlineData(ColorVision.Deuteranopia)]
    [InlineData(ColorVision.Protanopia)]
    [InlineData(ColorVision.Tritanopia)]
    public void SimulatedVisionKeepsGreysAndMergesTheConfusedColours(ColorVision vision)
    {
        // A colour with equal channels has no hue to lose, so simulating a deficiency may move it
        // by less than 0.5 only.
        var grey = new Color(0.5f, 0.5f, 0.5f);
        Assert.True(ColorScience.DeltaE2000(grey, ColorScience.Simulate(grey, vision)) < 0.5);

        // Red against green for red-green deficiencies, blue against green for tritanopia.
        var (first, second) = vision == ColorVision.Tritanopia ? (Color.FromHex("#4A90E2"), Color.FromHex("#50C878")) : (Color.FromHex("#D9534F"), Color.FromHex("#5CB85C"));
        // The last argument measures both colours as the given vision sees them. The pair must
        // lose more than half of its normal distance.
        Assert.True(ColorScience.DeltaE2000(first, second, vision) < ColorScience.DeltaE2000(first, second) / 2);
    }

    [Fact]
    public void LabRoundTripsThroughSrgb()
    {
        var color = Color.FromHex("#E89F89");
        // Compared as hex, so floating-point error from the two conversions is forgiven as long as
        // each channel still rounds to the same byte.
        var back = ColorScience.FromLab(ColorScience.ToLab(color));
        Assert.Equal(color.ToHex(), back.ToHex());
    }

    [Fact]
    public void ABadPaletteBreaksEachRuleItShould()
    {
        // One palette made to break five rules at once: it is alone, below the default minimum
        // count; #D9534F and #DA5550 differ by two steps at most in any channel; the red and
        // #5CB85C draw together under simulated vision; and #212121 is one step from the flat
        // #202020 gradient.
        var data = new ColorData
        {
            palettes =
            [
                new Palette
                {
                    refName = "muddy",
                    gradient = new Gradient(Color.FromHex("#202020"), Color.FromHex("#202020")),
                    blockColors = [Color.FromHex("#D9534F"), Color.FromHex("#DA5550"), Color.FromHex("#5CB85C"), Color.FromHex("#212121")],
                },
            ],
        };

        // Several colour pairs may break the same rule, so the problems are reduced to distinct
        // rule names before the checks.
        var rules = PaletteRules.Check(data).Select(p => p.Rule).Distinct().ToList();

        Assert.Contains(PaletteRules.PALETTE_COUNT, rules);
        Assert.Contains(PaletteRules.BLOCK_COLORS, rules);
        Assert.Contains(PaletteRules.DISTINCT, rules);
        Assert.Contains(PaletteRules.DISTINCT_SIMULATED, rules);
        Assert.Contains(PaletteRules.BACKGROUND, rules);
        Assert.All(PaletteRules.Check(data), p => Assert.StartsWith("palette", p.ToString()));
    }

    [Fact]
    public void APaletteWithoutBlockColoursOrGradientIsAProblemNotACrash()
    {
        var data = new ColorData
        {
            palettes = [new Palette { refName = "bare", blockColors = null! }, new Palette { refName = "flat", gradient = null! }],
        };

        // The minimum is lowered to 1 so that this table of two palettes is not also short of
        // palettes.
        var problems = PaletteRules.Check(data, minPalettes: 1);

        // Exactly one block colour problem is expected for each palette, in table order. The text
        // before the first colon of a problem names its palette.
        Assert.Equal(["palette 0", "palette 1"], problems.Where(p => p.Rule == PaletteRules.BLOCK_COLORS).Select(p => p.ToString().Split(':')[0]));
    }

    [Fact]
    public void PalettesReadHexOrChannelObjectsAndWriteHex()
    {
        const string json = """
            {"palettes": [{"refName": "test", "themeType": "Light",
              "gradient": [{"time": 0, "color": "#102030"}, {"time": 1, "color": {"r": 1, "g": 0.5, "b": 0}}],
              "blockColors": ["#FF000080", {"r": 0, "g": 1, "b": 0, "a": 1}]}]}
            """;

        var data = System.Text.Json.JsonSerializer.Deserialize<ColorData>(json, DataAssets.JsonOptions)!;

        var palette = Assert.Single(data.palettes);
        Assert.Equal(Palette.ThemeType.Light, palette.themeType);
        Assert.Equal("#102030", palette.gradient.Evaluate(0f).ToHex());
        // Channel 0.5 is 127.5 out of 255 and is written as 80 in hex, which is 128.
        Assert.Equal("#FF8000", palette.gradient.Evaluate(1f).ToHex());
        // A colour with full alpha is written with six digits, while the half-transparent red
        // keeps its last two.
        Assert.Equal(["#FF000080", "#00FF00"], palette.blockColors.Select(c => c.ToHex()));
        var written = System.Text.Json.JsonSerializer.Serialize(data, DataAssets.JsonOptions);
        Assert.Contains("\"#FF000080\"", written);
        // The enum is written by name, not by number, and the space after the colon is part of the
        // expected output format.
        Assert.Contains("\"themeType\": \"Light\"", written);
    }

    [Fact]
    public void AColourThatIsNeitherHexNorChannelsIsRejected()
    {
        Assert.Throws<System.Text.Json.JsonException>(() => System.Text.Json.JsonSerializer.Deserialize<ColorData>("{\"palettes\": [{\"blockColors\": [\"red\"]}]}", DataAssets.JsonOptions));
        // The right shape is not enough: a red channel of 2 is refused as well.
        Assert.Throws<System.Text.Json.JsonException>(() => System.Text.Json.JsonSerializer.Deserialize<ColorData>("{\"palettes\": [{\"blockColors\": [{\"r\": 2, \"g\": 0, \"b\": 0}]}]}", DataAssets.JsonOptions));
    }
}
