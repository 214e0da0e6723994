/*
 * Starts the real host on a virtual X display and compares the icon its window publishes with the
 * one UiArt draws. The host must have reported its first frame before xdotool looks the window up
 * by its title; xprop then prints the icon property as decimal numbers. These are parsed and
 * compared pixel by pixel, keeping the largest difference in any channel.
 */
using System.Globalization;
using Calmora.Tests.Window;
using Calmora.Ui;

namespace Calmora.Tests.Ui;

/// <summary>The window carries the game's own icon, as the window system reads it (_NET_WM_ICON).</summary>
[Collection("Serial")]
[Trait("Category", "Window")]
public sealed class WindowIconTests(XvfbFixture x) : IClassFixture<XvfbFixture>
{
    [WindowFact]
    public void TheWindowShowsTheGamesIconNotTheEngines()
    {
        var xprop = WindowTools.FindOnPath("xprop") ?? throw new InvalidOperationException("xprop is needed for this test (apt-get install x11-utils)");
        using var host = x.StartHost("--test-scene", "--size", "200x400", "--stats", "--frames", "3600");
        Assert.True(host.WaitForOutput("firstFrame", TimeSpan.FromSeconds(60)), $"the host drew no frame\n{host.Errors}");
        var window = WindowTools.Run(WindowTools.Xdotool!, x.Display, "search", "--sync", "--name", "^Calmora$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        // "_NET_WM_ICON = 64, 64, 4280499547, ...": width, height, then one ARGB number a pixel.
        var text = WindowTools.Run(xprop, x.Display, "-id", window, "-notype", "32c", "_NET_WM_ICON");
        var numbers = text[(text.IndexOf('=') + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(n => uint.Parse(n, CultureInfo.InvariantCulture)).ToArray();
        var expected = UiArt.AppIcon(UiArt.WINDOW_ICON_SIZE);
        Assert.Equal((expected.Width, expected.Height), ((int)numbers[0], (int)numbers[1]));
        // An exact count means the property holds this one icon size and nothing after it.
        Assert.Equal(2 + expected.Width * expected.Height, numbers.Length);
        var worst = 0;
        for (var y = 0; y < expected.Height; y++)
        {
            for (var px = 0; px < expected.Width; px++)
            {
                // Pixels follow the two size numbers row by row. For example, 4280499547 is
                // FF233D5B in hex: alpha 255, red 35, green 61, blue 91.
                var argb = numbers[2 + y * expected.Width + px];
                var (r, g, b, a) = expected.GetPixel(px, y);
                int[] channels = [(int)(argb >> 24) - a];
                // Colour is only defined where the pixel is not clear.
                if (a > 0) channels = [.. channels, (int)(argb >> 16 & 255) - r, (int)(argb >> 8 & 255) - g, (int)(argb & 255) - b];
                worst = Math.Max(worst, channels.Max(Math.Abs));
            }
        }
        // One level of difference is allowed for each channel.
        Assert.True(worst <= 1, $"the window's icon differs from the game's by {worst} levels");
    }
}
