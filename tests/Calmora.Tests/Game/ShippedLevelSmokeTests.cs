/*
 * Runs the desktop program in-process and headless on shipped levels 0, 4 and 9 for two seconds
 * each, then compares its JSON dump with the level and palette files read directly. No input is
 * replayed, so the cells must still be those of the level file, with the board open to input and
 * not complete.
 */
using System.Text.Json;
using Calmora.Board.Rules;
using Calmora.Platform;
using Calmora.Shared;
using Calmora.Tests.Board.Controller;

namespace Calmora.Tests.Game;

public class ShippedLevelSmokeTests
{

    [Fact]
    public void TheShippedFirstLevelsPlayHeadlessWithTheirPalettes()
    {
        using var saves = new TempFolder();
        var root = DataAssets.FindRoot();
        var list = LevelFile.ReadLevelList(new DataAssets(root).PathOf("LevelManagerData"));
        // Index 9 is the highest one used below, so a shorter list fails here with a clear cause.
        Assert.True(list.levelData.Count >= 10);
        foreach (var level in new[] { 0, 4, 9 })
        {
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            var code = Calmora.Desktop.Program.Run(["--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--headless", "--seconds", "2", "--dump", "--data-dir", saves.Path], stdout, stderr, runWindow: null);

            Assert.True(code == 0, stderr.ToString());
            var dump = JsonDocument.Parse(stdout.ToString()).RootElement;
            var expected = list.levelData[level];
            Assert.Equal(level, dump.GetProperty("level").GetInt32());
            // Palettes repeat by level modulo their count, which is read from the shipped table so
            // that adding a palette doesn't break the test.
            Assert.Equal(level % new DataAssets(DataAssets.FindRoot()).Load<ColorData>("ColorData").palettes.Count, dump.GetProperty("paletteId").GetInt32());
            Assert.Equal([expected.gridSize.x, expected.gridSize.y], dump.GetProperty("gridSize").EnumerateArray().Select(v => v.GetInt32()));
            Assert.Equal(expected.CellColors(), dump.GetProperty("cells").EnumerateArray().Select(v => v.GetInt32()));
            Assert.True(dump.GetProperty("interactable").GetBoolean());
            Assert.False(dump.GetProperty("complete").GetBoolean());
        }
    }
}
