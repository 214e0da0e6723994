using Calmora.Platform;
using Calmora.Shared;

namespace Calmora.Theme;

/// <summary>
/// What the palette table must hold so that every level reads well: enough palettes and block
/// colours, a two-key gradient, block colours that stay apart (CIEDE2000) for normal vision and
/// under simulated deuteranopia, protanopia and tritanopia, and block colours that stand out
/// from both background colours.
/// </summary>
public static class PaletteRules
{
    public const int MIN_PALETTES = 8;
    public const int MIN_BLOCK_COLORS = 5;

    /// <summary>Smallest difference between two block colours of a palette, normal vision.</summary>
    public const double MIN_DIFFERENCE = 20;

    /// <summary>Smallest difference between two block colours under each simulated deficiency.</summary>
    public const double MIN_DIFFERENCE_SIMULATED = 10;

    /// <summary>Smallest difference between a block colour and either background colour, normal vision.</summary>
    public const double MIN_BACKGROUND_DIFFERENCE = 20;

    /// <summary>Smallest difference between a block colour and either background colour under each simulated deficiency.</summary>
    public const double MIN_BACKGROUND_DIFFERENCE_SIMULATED = 12;

    public const string PALETTE_COUNT = "palette-count";
    public const string BLOCK_COLORS = "block-colours";
    public const string GRADIENT = "gradient";
    public const string DISTINCT = "distinct";
    public const string DISTINCT_SIMULATED = "distinct-simulated";
    public const string BACKGROUND = "background";

    private static readonly ColorVision[] deficiencies = [ColorVision.Deuteranopia, ColorVision.Protanopia, ColorVision.Tritanopia];

    public static string NameOf(ColorData data, int index) => $"palette {index} \"{data.palettes[index].refName}\"";

    /// <summary>
    /// What the game needs of the palette table to start at all: at least one palette, each
    /// with block colours and a background gradient of two colour keys. Null when the table
    /// will do, else the reason; every reader of the table refuses what this refuses.
    /// </summary>
    public static string? CheckUsable(ColorData data)
    {
        if (data.palettes is null || data.palettes.Count == 0) return "the palette table holds no palette";
        for (var p = 0; p < data.palettes.Count; p++)
        {
            if (data.palettes[p]?.gradient is not { Keys.Count: >= 2 } || data.palettes[p].blockColors is null)
            {
                return $"palette {p} needs block colours and a background gradient of two colour keys";
            }
        }
        return null;
    }

    public static List<PaletteProblem> Check(ColorData data, int minPalettes = MIN_PALETTES, int minBlockColors = MIN_BLOCK_COLORS)
    {
        var problems = new List<PaletteProblem>();
        if (data.palettes.Count < minPalettes) problems.Add(new("palettes", PALETTE_COUNT, $"{data.palettes.Count} palettes; at least {minPalettes} are wanted"));
        for (var p = 0; p < data.palettes.Count; p++)
        {
            var palette = data.palettes[p];
            if (palette?.blockColors is null || palette.gradient is null)
            {
                problems.Add(new($"palette {p}", BLOCK_COLORS, "the palette needs block colours and a background gradient"));
                continue;
            }
            var name = NameOf(data, p);
            var colors = palette.blockColors;
            if (colors.Count < minBlockColors) problems.Add(new(name, BLOCK_COLORS, $"{colors.Count} block colours; at least {minBlockColors} are wanted"));
            var keys = palette.gradient.Keys;
            if (keys.Count < 2 || keys[0].time != 0f || keys[1].time != 1f)
            {
                problems.Add(new(name, GRADIENT, "the gradient needs key 0 at time 0 (top) and key 1 at time 1 (bottom)"));
            }
            for (var i = 0; i < colors.Count; i++)
            {
                if (colors[i].a < 1f) problems.Add(new(name, BLOCK_COLORS, $"block colour {i} ({colors[i].ToHex()}) is not opaque"));
                for (var j = i + 1; j < colors.Count; j++)
                {
                    var normal = ColorScience.DeltaE2000(colors[i], colors[j]);
                    if (normal < MIN_DIFFERENCE)
                    {
                        problems.Add(new(name, DISTINCT, $"block colours {i} ({colors[i].ToHex()}) and {j} ({colors[j].ToHex()}) differ by {normal:0.0}, below {MIN_DIFFERENCE}"));
                    }
                    foreach (var vision in deficiencies)
                    {
                        var simulated = ColorScience.DeltaE2000(colors[i], colors[j], vision);
                        if (simulated < MIN_DIFFERENCE_SIMULATED)
                        {
                            problems.Add(new(name, DISTINCT_SIMULATED, $"block colours {i} ({colors[i].ToHex()}) and {j} ({colors[j].ToHex()}) differ by {simulated:0.0} under {vision}, below {MIN_DIFFERENCE_SIMULATED}"));
                        }
                    }
                }
                if (keys.Count < 2) continue;
                for (var k = 0; k < 2; k++)
                {
                    var background = keys[k].color;
                    var where = k == 0 ? "top" : "bottom";
                    var normal = ColorScience.DeltaE2000(colors[i], background);
                    if (normal < MIN_BACKGROUND_DIFFERENCE)
                    {
                        problems.Add(new(name, BACKGROUND, $"block colour {i} ({colors[i].ToHex()}) differs from the {where} background ({background.ToHex()}) by {normal:0.0}, below {MIN_BACKGROUND_DIFFERENCE}"));
                    }
                    foreach (var vision in deficiencies)
                    {
                        var simulated = ColorScience.DeltaE2000(colors[i], background, vision);
                        if (simulated < MIN_BACKGROUND_DIFFERENCE_SIMULATED)
                        {
                            problems.Add(new(name, BACKGROUND, $"block colour {i} ({colors[i].ToHex()}) differs from the {where} background ({background.ToHex()}) by {simulated:0.0} under {vision}, below {MIN_BACKGROUND_DIFFERENCE_SIMULATED}"));
                        }
                    }
                }
            }
        }
        return problems;
    }

    /// <summary>The smallest differences of a palette: between block colours per vision, and between a block colour and the background.</summary>
    public static PaletteMargins Margins(string name, Palette palette)
    {
        var colors = palette.blockColors;
        double Min(Func<Color, Color, double> difference)
        {
            var min = double.PositiveInfinity;
            for (var i = 0; i < colors.Count; i++)
            {
                for (var j = i + 1; j < colors.Count; j++) min = Math.Min(min, difference(colors[i], colors[j]));
            }
            return min;
        }
        var background = double.PositiveInfinity;
        var backgroundSimulated = double.PositiveInfinity;
        foreach (var (_, key) in palette.gradient.Keys.Take(2))
        {
            foreach (var color in colors)
            {
                background = Math.Min(background, ColorScience.DeltaE2000(color, key));
                foreach (var vision in deficiencies) backgroundSimulated = Math.Min(backgroundSimulated, ColorScience.DeltaE2000(color, key, vision));
            }
        }
        return new PaletteMargins(
            name,
            Min(ColorScience.DeltaE2000),
            Min((a, b) => ColorScience.DeltaE2000(a, b, ColorVision.Deuteranopia)),
            Min((a, b) => ColorScience.DeltaE2000(a, b, ColorVision.Protanopia)),
            Min((a, b) => ColorScience.DeltaE2000(a, b, ColorVision.Tritanopia)),
            background,
            backgroundSimulated);
    }
}
