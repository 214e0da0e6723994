/*
 * Checks when WindowPlacement.Load returns the window remembered in the data folder and when it
 * returns null, on a 1920 x 1080 display. One test writes the file's text by hand; the other goes
 * through Save and Load.
 */
using Calmora.Desktop;
using Calmora.Tests.Board.Controller;

namespace Calmora.Tests.Desktop;

public sealed class WindowPlacementTests
{
    /// <summary>
    /// At x 1700 a window 540 wide keeps 220 pixels on the display, at 1900 only 20, and at -600
    /// its right edge is at -60. A y of -20 puts its top above the display. The later rows are
    /// incomplete, of the wrong type or not valid JSON.
    /// </summary>
    public static TheoryData<string, bool> Files => new()
    {
        { "{\"x\": 100, \"y\": 50, \"width\": 540, \"height\": 900}", true },
        // Half off the right edge still leaves enough of it on the display.
        { "{\"x\": 1700, \"y\": 50, \"width\": 540, \"height\": 900}", true },
        { "{\"x\": 1900, \"y\": 50, \"width\": 540, \"height\": 900}", false },
        { "{\"x\": -600, \"y\": 50, \"width\": 540, \"height\": 900}", false },
        { "{\"x\": 100, \"y\": -20, \"width\": 540, \"height\": 900}", false },
        { "{\"x\": 100, \"y\": 50, \"width\": 540, \"height\": 5000}", false },
        { "{\"x\": 100, \"y\": 50, \"width\": 20, \"height\": 900}", false },
        { "{\"x\": 100, \"y\": 50, \"width\": 540}", false },
        { "{\"x\": \"100\", \"y\": 50, \"width\": 540, \"height\": 900}", false },
        { "{\"x\": 100.5, \"y\": 50, \"width\": 540, \"height\": 900}", false },
        { "[1, 2, 3, 4]", false },
        { "{\"x\": 100, ", false },
        { "", false },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void ARememberedWindowIsUsedOnlyWhenItIsWholeAndOnTheDisplay(string text, bool used)
    {
        using var folder = new TempFolder();
        // WriteAllText does not create folders, so the data folder has to exist first.
        Directory.CreateDirectory(folder.File("data"));
        File.WriteAllText(Path.Combine(folder.File("data"), WindowPlacement.FILE_NAME), text);
        var placement = WindowPlacement.Load(folder.File("data"), 1920, 1080);
        Assert.Equal(used, placement is not null);
    }

    [Fact]
    public void APlacementSavedIsReadBackAndNoFileMeansNone()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        Assert.Null(WindowPlacement.Load(data, 1920, 1080));
        new WindowPlacement(30, 40, 600, 1000).Save(data);
        Assert.Equal(new WindowPlacement(30, 40, 600, 1000), WindowPlacement.Load(data, 1920, 1080));
        // The placement file must be the only one there, so Save may leave no temporary file
        // beside it.
        Assert.Equal([WindowPlacement.FILE_NAME], Directory.GetFiles(data).Select(Path.GetFileName));
    }
}
