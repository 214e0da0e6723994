using Calmora.Platform;
using Calmora.Ui;

namespace Calmora.Tests.Ui;

/// <summary>
/// Lays every icon and logo out on sheets at the sizes the game uses them, on a dark and a
/// light palette. Set CALMORA_ART_SHEET to a folder to have the sheets written there as PNG.
/// </summary>
public class ArtSheetTests
{
    private const int PAD = 12;

    public static TheoryData<string, string, string> Themes => new()
    {
        { "dark", "#23395B", "#FFFFFF" },
        { "light", "#F3EBDD", "#4E75B3" },
    };

    /// <summary>Each icon's cell: the 256 px icon, and beside it the 128, 64 and 32 px ones stacked.</summary>
    [Theory]
    [MemberData(nameof(Themes))]
    public void EveryIconLandsInsideItsCellAtEverySize(string name, string background, string ink)
    {
        var kinds = Enum.GetValues<IconKind>();
        const int columns = 3;
        const int cellWidth = 256 + PAD + 128;
        const int cellHeight = 256;
        var rows = (kinds.Length + columns - 1) / columns;
        var sheet = new ContactSheet(PAD + columns * (cellWidth + PAD), PAD + rows * (cellHeight + PAD), Color.FromHex(background));
        for (var k = 0; k < kinds.Length; k++)
        {
            var left = PAD + k % columns * (cellWidth + PAD);
            var top = PAD + k / columns * (cellHeight + PAD);
            var placed = new (int size, int x, int y)[] { (256, left, top), (128, left + 256 + PAD, top), (64, left + 256 + PAD, top + 128 + PAD / 2), (32, left + 256 + PAD, top + 192 + PAD) };
            foreach (var (size, x, y) in placed)
            {
                var icon = Icons.Draw(kinds[k], size);
                Assert.Equal((size, size), (icon.Width, icon.Height));
                sheet.Stamp(icon, x, y, Color.FromHex(ink));
            }
        }
        sheet.WriteIfAsked($"icons-{name}.png");
    }

    /// <summary>The game logo, the game's mark and the maker's mark at each size, painted in two colours of a palette.</summary>
    [Theory]
    [InlineData("dark", "#23395B", "#AFDDC0", "#F3D27A")]
    [InlineData("light", "#F3EBDD", "#4E75B3", "#CE5F3B")]
    public void EveryLogoLandsInsideItsCellAtEverySize(string name, string background, string top, string bottom)
    {
        int[] sizes = [32, 64, 128, 256];
        var topColor = Color.FromHex(top);
        var bottomColor = Color.FromHex(bottom);
        // Row 1: the marks at each size; row 2: the whole logo at 2x each size and at 512.
        var markRow = 2 * (sizes.Sum() + sizes.Length * PAD);
        var logoHeights = sizes.Select(s => (int)MathF.Ceiling(2 * s / Logos.GameLogoAspect) + 2).ToArray();
        var width = PAD + Math.Max(markRow, 2 * sizes.Sum() + sizes.Length * PAD);
        var height = PAD + 256 + PAD + logoHeights.Max() + PAD;
        var sheet = new ContactSheet(width, height, Color.FromHex(background));
        var left = PAD;
        foreach (var size in sizes)
        {
            var mark = Logos.GameMark(size);
            Assert.Equal((size, size), (mark.Width, mark.Height));
            sheet.Stamp(mark.Paint(topColor, bottomColor), left, PAD, Color.White);
            var maker = Logos.MakerMark(size);
            Assert.Equal((size, size), (maker.Width, maker.Height));
            sheet.Stamp(maker.Paint(topColor, bottomColor), left + sizes.Sum() + sizes.Length * PAD, PAD, Color.White);
            left += size + PAD;
        }
        var x = PAD;
        foreach (var size in sizes)
        {
            var logo = Logos.GameLogo(size * 2);
            Assert.Equal(size * 2, logo.Width);
            sheet.Stamp(logo.Paint(topColor, bottomColor), x, PAD + 256 + PAD, Color.White);
            x += size * 2 + PAD;
        }
        sheet.WriteIfAsked($"logos-{name}.png");
    }

    /// <summary>The app's icon at the sizes window systems show it, and panels sliced into buttons of several shapes.</summary>
    [Fact]
    public void AppIconsAndPanelsLandInsideTheirCells()
    {
        int[] sizes = [16, 32, 48, 64, 128, 256];
        var width = PAD + 300 + 260 + 90 + 260 + 4 * PAD;
        var sheet = new ContactSheet(width, PAD + 256 + PAD + 200 + PAD, Color.FromHex("#5A5F66"));
        var left = PAD;
        foreach (var size in sizes)
        {
            var icon = UiArt.AppIcon(size);
            Assert.Equal((size, size), (icon.Width, icon.Height));
            sheet.Stamp(icon, left, PAD, Color.White);
            left += size + PAD;
        }
        // Buttons: a pill, a rounded panel, a small rounded square, and a ring over a panel.
        var top = PAD + 256 + PAD;
        (int w, int h, int radius, float ring)[] buttons = [(300, 90, 45, 0f), (260, 180, 28, 0f), (90, 90, 18, 0f), (260, 180, 28, 5f)];
        left = PAD;
        foreach (var (w, h, radius, ring) in buttons)
        {
            var panel = UiArt.Panel(radius, ring);
            var border = UiArt.PanelBorder(radius);
            Assert.Equal(2 * border + 2, panel.Width);
            sheet.StampSliced(panel, border, left, top, w, h, ring > 0f ? Color.FromHex("#F3D27A") : Color.FromHex("#AFDDC0"));
            left += w + PAD;
        }
        sheet.WriteIfAsked("app-icon-and-panels.png");
    }
}
