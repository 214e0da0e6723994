/*
 * Pins the default size: height limits a 1920 x 1080 display (0.9 * 1080 = 972, halved 486), width
 * limits 600 x 1600 (540, doubled 1080), and 1 x 1 still gives 2 x 4.
 */
using Calmora.Desktop;

namespace Calmora.Tests.Desktop;

public sealed class WindowSizingTests
{
    [Theory]
    [InlineData(1920, 1080, 486, 972)]
    [InlineData(1280, 1024, 460, 920)]
    [InlineData(2560, 1440, 648, 1296)]
    [InlineData(1080, 1920, 864, 1728)]
    [InlineData(600, 1600, 540, 1080)]
    [InlineData(1, 1, 2, 4)]
    public void TheWindowIsTheLargestHalfAsWideRectangleInNinetyPercentOfTheDisplay(int displayW, int displayH, int w, int h)
    {
        Assert.Equal((w, h), WindowSizing.DefaultSize(displayW, displayH));
    }
}
