/*
 * Checks small functions that need no window or X server: X11Density, which works out a screen
 * density from sizes or resource text, and the line formats of TouchLog and EventLog. Each log
 * line is parsed back as JSON, so the tests hold to its fields and not to its spacing.
 */
using System.Numerics;
using System.Text.Json;
using Calmora.Desktop;
using Calmora.Platform;

namespace Calmora.Tests.Desktop;

public sealed class DisplayAndLogTests
{
    /// <summary>
    /// Each axis is pixels × 25.4 / millimetres. In the second row that is 95.9 and 120, which
    /// average 107.95 unrounded, so rounding is needed to reach exactly 108. A zero size gives
    /// null.
    /// </summary>
    [Theory]
    // 1280 x 1024 pixels of 433 x 347 mm: xdpyinfo said "resolution: 75x75 dots per inch".
    [InlineData(1280, 433, 1024, 347, 75f)]
    // 96 across and 120 down, averaged.
    [InlineData(1280, 339, 1200, 254, 108f)]
    [InlineData(1280, 0, 1024, 347, null)]
    [InlineData(0, 433, 0, 347, null)]
    public void TheXServersResolutionIsItsScreensSizeInPixelsOverMillimetresAsXdpyinfoGivesIt(int width, int widthMm, int height, int heightMm, float? dpi)
    {
        Assert.Equal(dpi, X11Density.FromSize(width, widthMm, height, heightMm));
    }

    /// <summary>
    /// The value may follow a tab or a space, and a density of 0 counts as none.
    /// </summary>
    [Theory]
    [InlineData("Xft.antialias:\t1\nXft.dpi:\t144\nXft.hinting:\t1\n", 144f)]
    [InlineData("Xft.dpi: 120.5\n", 120.5f)]
    [InlineData("Xcursor.size:\t24\n", null)]
    [InlineData("Xft.dpi:\t0\n", null)]
    [InlineData("", null)]
    public void TheDesktopsOwnDensityIsXftDpiInTheXResources(string resources, float? dpi)
    {
        Assert.Equal(dpi, X11Density.ParseXftDpi(resources));
    }

    [Fact]
    public void ATouchLineIsJsonWithFramePhaseAndPosition()
    {
        var line = TouchLog.FormatLine(12, 0.2f, new Touch(0, TouchPhase.Moved, new Vector2(120.5f, 340f), new Vector2(3f, 0f)));
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        Assert.Equal(12, root.GetProperty("frame").GetInt32());
        Assert.Equal("Moved", root.GetProperty("phase").GetString());
        Assert.Equal(120.5f, root.GetProperty("x").GetSingle());
        Assert.Equal(340f, root.GetProperty("y").GetSingle());
        Assert.Equal(0.2f, root.GetProperty("t").GetSingle(), 3);
    }

    [Theory]
    [InlineData(HapticKind.LightImpact, "lightImpact")]
    [InlineData(HapticKind.Success, "success")]
    public void AHapticLineIsJsonWithFrameEventAndKind(HapticKind kind, string name)
    {
        using var doc = JsonDocument.Parse(EventLog.FormatHaptic(300, kind));
        var root = doc.RootElement;
        Assert.Equal(300, root.GetProperty("frame").GetInt64());
        Assert.Equal("haptic", root.GetProperty("event").GetString());
        Assert.Equal(name, root.GetProperty("kind").GetString());
        // Exactly three fields, so adding one to the line means changing this test.
        Assert.Equal(3, root.EnumerateObject().Count());
    }
}
