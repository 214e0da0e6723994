/*
 * Checks the committed packaging files straight from the repository, without building a package.
 * The three icon tests decode PNG pictures, alone or cut out of the ICO and ICNS containers, and
 * hand each to AssertSamePicture with a fresh drawing from UiArt.AppIcon at the side the container
 * or folder states. The other two tests compare text across the desktop entry, metainfo,
 * Info.plist, project file and licence texts, so a name changed in one must be changed in the
 * others.
 */
using System.Buffers.Binary;
using System.Text;
using System.Xml.Linq;
using Calmora.Platform;
using Calmora.Ui;

namespace Calmora.Tests.Packaging;

/// <summary>
/// The committed icons are what the game's icon art draws now (tools/make-icons.sh remakes
/// them), in every size each format needs, and the packaging files name each other rightly.
/// </summary>
public class PackagingFilesTests
{
    /// <summary>
    /// Serves both as the stem of file names, as in com.calmora.game.desktop, and as the identifier
    /// written inside those files.
    /// </summary>
    private const string APP_ID = "com.calmora.game";

    /// <summary>Apple's PNG entry types and the side of each one's picture.</summary>
    private static readonly Dictionary<string, int> icnsSides = new()
    {
        ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512,
        ["ic11"] = 32, ["ic12"] = 64, ["ic13"] = 256, ["ic14"] = 512, ["ic10"] = 1024,
    };

    private static string Packaging(params string[] parts) => Path.Combine([Repository.Root(), "packaging", .. parts]);

    /// <summary>
    /// Each size needs its own folder: 16 is read from icons/hicolor/16x16/apps.
    /// </summary>
    public static TheoryData<int> HicolorSizes => new([16, 22, 24, 32, 48, 64, 128, 256, 512]);

    [Theory]
    [MemberData(nameof(HicolorSizes))]
    public void EachHicolorIconIsTheIconArtDrawnAtItsSize(int size)
    {
        var committed = PngFile.Read(Packaging("icons", "hicolor", $"{size}x{size}", "apps", APP_ID + ".png"));

        AssertSamePicture(UiArt.AppIcon(size), committed, $"{size} px hicolor icon");
    }

    [Fact]
    public void TheWindowsIconHoldsEverySizeFromTheTitleBarToExtraLargeIcons()
    {
        var bytes = File.ReadAllBytes(Packaging("icons", "calmora.ico"));
        // The ICO header is three little-endian 16-bit numbers: a reserved 0, the type, which is 1
        // for icons, and the count of entries.
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(bytes));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(2)));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(4));
        var sides = new List<int>();
        for (var i = 0; i < count; i++)
        {
            var entry = bytes.AsSpan(6 + 16 * i, 16);
            // One byte cannot hold 256, so the format writes that side as 0.
            var side = entry[0] == 0 ? 256 : entry[0];
            // Width and height are stored apart; equal bytes mean a square picture.
            Assert.Equal(entry[0], entry[1]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            Assert.True(offset + length <= bytes.Length, $"entry {i} runs past the end of the file");
            AssertSamePicture(UiArt.AppIcon(side), PngFile.Decode(bytes[offset..(offset + length)]), $"{side} px ICO entry");
            sides.Add(side);
        }
        // The order counts too: a missing, repeated or moved entry fails.
        Assert.Equal([16, 20, 24, 32, 40, 48, 64, 96, 128, 256], sides);
    }

    [Fact]
    public void TheMacIconHoldsEveryRetinaAndPlainSize()
    {
        var bytes = File.ReadAllBytes(Packaging("icons", "calmora.icns"));
        Assert.Equal("icns", Encoding.ASCII.GetString(bytes, 0, 4));
        // ICNS numbers are big-endian, unlike those of ICO, and this length covers the whole file
        // with its 8-byte header.
        Assert.Equal(bytes.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(4)));
        var types = new List<string>();
        for (var offset = 8; offset < bytes.Length;)
        {
            var type = Encoding.ASCII.GetString(bytes, offset, 4);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(offset + 4));
            // An entry's length includes its 8 bytes of type and length, so a picture needs more
            // than 8. This also keeps the loop moving forward. An entry at 8 with length 1008 has
            // its PNG in bytes 16 to 1015, and the next starts at 1016.
            Assert.True(length > 8 && offset + length <= bytes.Length, $"entry {type} has a length of {length}");
            Assert.True(icnsSides.TryGetValue(type, out var side), $"unexpected entry {type}");
            AssertSamePicture(UiArt.AppIcon(side), PngFile.Decode(bytes[(offset + 8)..(offset + length)]), $"{type} ICNS entry");
            types.Add(type);
            offset += length;
        }
        // Both sides are sorted, so the entries may stand in any order, but each type must occur
        // exactly once.
        Assert.Equal(icnsSides.Keys.Order(), types.Order());
    }

    [Fact]
    public void TheDesktopEntryMetainfoAndAppBundleNameTheSameGame()
    {
        var entry = File.ReadAllLines(Packaging(APP_ID + ".desktop"));
        var metainfo = XDocument.Load(Packaging(APP_ID + ".metainfo.xml")).Root!;
        var plist = XDocument.Load(Packaging("Info.plist")).Root!.Element("dict")!.Elements().ToList();
        string Plist(string key) => plist[plist.FindIndex(e => e.Name == "key" && e.Value == key) + 1].Value;

        // The entry is an array of lines, so a whole line must match, not part of one.
        Assert.Contains($"Icon={APP_ID}", entry);
        Assert.Contains("Exec=calmora", entry);
        Assert.Equal(APP_ID, metainfo.Element("id")!.Value);
        Assert.Equal(APP_ID + ".desktop", metainfo.Element("launchable")!.Value);
        Assert.Equal(APP_ID, Plist("CFBundleIdentifier"));
        Assert.Equal("Calmora", Plist("CFBundleExecutable"));
        // The plist's value is used as it stands, so it must include the extension.
        Assert.True(File.Exists(Packaging("icons", Plist("CFBundleIconFile"))));
        // The committed plist keeps this token, while the archive test expects the built bundle to
        // carry the real version under the same key.
        Assert.Equal("@VERSION@", Plist("CFBundleShortVersionString"));
        // The Windows build takes its icon from the committed file.
        var project = File.ReadAllText(Path.Combine(Repository.Root(), "src", "Calmora.Desktop", "Calmora.Desktop.csproj"));
        Assert.Contains("<ApplicationIcon>../../packaging/icons/calmora.ico</ApplicationIcon>", project);
    }

    [Fact]
    public void CalmoraIsUnderTheMitLicenceAtTheRootInTheMetainfoAndOnTheAboutPage()
    {
        var licence = File.ReadAllText(Path.Combine(Repository.Root(), "LICENSE"));
        Assert.StartsWith("MIT License", licence, StringComparison.Ordinal);
        var metainfo = XDocument.Load(Packaging(APP_ID + ".metainfo.xml")).Root!;
        Assert.Equal("MIT", metainfo.Element("project_license")!.Value);
        Assert.Equal("Calmora", metainfo.Element("developer_name")!.Value);
        Assert.Contains("Calmora-LICENSE.txt", File.ReadAllText(Packaging("licences", "README.txt")));
        var languages = Calmora.Shared.LanguageData.Load(new DataAssets(DataAssets.FindRoot()));
        // The same English words must appear in the licence text of each language, so translations
        // have to leave them unchanged.
        Assert.All(languages.languages, l => Assert.Contains("Calmora: MIT License", l.aboutLicences));
    }

    /// <summary>Pictures of one size whose channels differ by at most 2 (what another processor's rounding may give).</summary>
    private static void AssertSamePicture(RgbaImage expected, RgbaImage actual, string what)
    {
        // Sizes are compared first because the loop below uses the expected picture's length to
        // index both pixel arrays.
        Assert.True((expected.Width, expected.Height) == (actual.Width, actual.Height),
            $"{what}: {actual.Width} x {actual.Height}, drawn {expected.Width} x {expected.Height}; run tools/make-icons.sh");
        var worst = 0;
        for (var i = 0; i < expected.Pixels.Length; i += 4)
        {
            // Colour under a clear pixel means nothing, so only the alpha of clear pixels counts.
            var channels = expected.Pixels[i + 3] == 0 && actual.Pixels[i + 3] == 0 ? 0 : 3;
            // Pixels are four bytes with alpha last. If only one of the two is clear, its colour
            // still counts; if both are, this loop runs zero times and just the alpha is compared.
            for (var c = 0; c < channels; c++) worst = Math.Max(worst, Math.Abs(expected.Pixels[i + c] - actual.Pixels[i + c]));
            worst = Math.Max(worst, Math.Abs(expected.Pixels[i + 3] - actual.Pixels[i + 3]));
        }
        Assert.True(worst <= 2, $"{what} differs from the icon art by up to {worst} in a channel; run tools/make-icons.sh and commit packaging/icons");
    }
}
