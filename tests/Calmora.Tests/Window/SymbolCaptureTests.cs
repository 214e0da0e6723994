using Calmora.Board.Rules;
using Calmora.Platform;
using Calmora.Tests.Board.Controller;

namespace Calmora.Tests.Window;

/// <summary>
/// The colour symbols as the window draws them: a board of five colours captured with the
/// setting on and turned to grey shows one shape per colour, the same on every block of a
/// colour and different between colours; with the setting off the blocks are plain.
/// </summary>
[Collection("Serial")]
[Trait("Category", "Window")]
public sealed class SymbolCaptureTests(XvfbFixture x) : IClassFixture<XvfbFixture>
{
    private const int Width = 460;
    private const int Height = 920;

    // Level 80: 5 x 6 cells in five colours.
    private const int LevelNumber = 80;

    private RgbaImage Capture(bool symbols)
    {
        var data = Path.Combine(Path.GetTempPath(), $"calmora-symbols-{Guid.NewGuid():N}");
        var path = data + ".png";
        Directory.CreateDirectory(data);
        try
        {
            File.WriteAllText(Path.Combine(data, PreferenceStore.FileName), $"{{\"int\": {{\"symbols\": {(symbols ? 1 : 0)}}}, \"float\": {{}}, \"string\": {{}}}}");
            using var host = x.StartHost("--level", LevelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture), "--size", $"{Width}x{Height}", "--data-dir", data, "--capture", path, "--frames", "120");
            var code = host.WaitForExit(TimeSpan.FromSeconds(90));
            Assert.True(code == 0, $"the host exited {code}\n{host.Errors}");
            return PngFile.Read(path);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
            if (File.Exists(path)) File.Delete(path);
        }
    }

    private static double Grey(RgbaImage image, int px, int py)
    {
        var (r, g, b, _) = image.GetPixel(px, py);
        return 0.299 * r + 0.587 * g + 0.114 * b;
    }

    /// <summary>Per cell: the pixels round its centre that stand out in grey from the block round them.</summary>
    private static List<bool[]> Marks(RgbaImage image, LevelData level, out int side)
    {
        var geometry = new GridGeometry(level.gridSize, new System.Numerics.Vector2(19.2f * Width / Height, 19.2f));
        var perUnit = Height / 19.2f;
        side = (int)(0.6f * geometry.BlockSize * perUnit);
        var marks = new List<bool[]>();
        for (var cell = 0; cell < level.gridSize.CellCount; cell++)
        {
            var centre = geometry.CellCentre(cell);
            var cx = (int)MathF.Round(Width / 2f + centre.X * perUnit);
            var cy = (int)MathF.Round(Height / 2f - centre.Y * perUnit);
            // The block's own grey, sampled beside the symbol, inside the block's edge.
            var edge = (int)(0.42f * geometry.BlockSize * perUnit);
            var block = (Grey(image, cx - edge, cy) + Grey(image, cx + edge, cy)) / 2.0;
            var mark = new bool[side * side];
            for (var y = 0; y < side; y++)
            {
                for (var xx = 0; xx < side; xx++) mark[y * side + xx] = Math.Abs(Grey(image, cx - side / 2 + xx, cy - side / 2 + y) - block) > 60;
            }
            marks.Add(mark);
        }
        return marks;
    }

    [WindowFact]
    public void ABoardOfFiveColoursInGreyShowsFiveDifferentSymbolsOnlyWithTheSettingOn()
    {
        var level = LevelFile.ReadLevelList(new DataAssets(DataAssets.FindRoot()).PathOf("LevelManagerData")).levelData[LevelNumber];
        var colours = level.CellColors();
        Assert.Equal(5, colours.Distinct().Count());

        var marks = Marks(Capture(symbols: true), level, out var side);
        var shapes = marks.Select(m => SymbolShape.Of(m, side)).ToList();
        var first = Enumerable.Range(0, 5).Select(c => Array.IndexOf(colours, c)).ToArray();
        for (var cell = 0; cell < marks.Count; cell++)
        {
            var covered = marks[cell].Count(v => v) / (double)(side * side);
            Assert.True(covered > 0.1, $"cell {cell}: the symbol covers {covered:0.00} of its square");
            // Every block of a colour carries the same shape.
            var same = shapes[cell].DifferenceFrom(shapes[first[colours[cell]]]);
            Assert.True(same < SymbolShape.SAME_SHAPE, $"cell {cell} and cell {first[colours[cell]]}, both colour {colours[cell]}, differ by {same:0.000}");
        }
        for (var a = 0; a < 5; a++)
        {
            for (var b = a + 1; b < 5; b++)
            {
                var difference = shapes[first[a]].DifferenceFrom(shapes[first[b]]);
                Assert.True(difference >= SymbolShape.TELLS_APART, $"colours {a} and {b} look alike in grey (they differ by {difference:0.000})");
            }
        }

        var plain = Marks(Capture(symbols: false), level, out _);
        Assert.All(plain, mark => Assert.True(mark.Count(v => v) < mark.Length / 50));
    }
}
