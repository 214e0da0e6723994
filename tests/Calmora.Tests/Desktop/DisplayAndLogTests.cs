/*
 * Checks three text conversions that need no window: xdpyinfo output to a resolution, and touches
 * and haptics to JSON lines. The JSON is parsed back and read by property, so the order of
 * properties is free but their names and values are fixed.
 */
using System.Numerics;
using System.Text.Json;
using Calmora.Desktop;
using Calmora.Platform;

namespace Calmora.Tests.Desktop;

public sealed class DisplayAndLogTests
{
    [Theory]
    [InlineData("screen #0:\n  dimensions:    1280x1024 pixels (433x347 millimeters)\n  resolution:    75x75 dots per inch\n", 75f)]
    [InlineData("  resolution:    96x120 dots per inch", 108f)]
    [InlineData("no such line", null)]
    [InlineData("  resolution:    0x0 dots per inch", null)]
    public void TheXServersResolutionIsReadFromXdpyinfo(string output, float? dpi)
    {
        // The two axes are averaged, so 96x120 gives 108. A missing line or a zero resolution
        // gives null, not 0.
        Assert.Equal(dpi, SdlNative.ParseXdpyinfoResolution(output));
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
        // Compared to three decimal places, so the time may be rounded when written.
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
        // The count is exact: adding a property to the haptic line breaks this test.
        Assert.Equal(3, root.EnumerateObject().Count());
    }
}
