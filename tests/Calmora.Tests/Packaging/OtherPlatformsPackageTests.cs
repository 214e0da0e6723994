/*
 * Packs the game for win-x64 and osx-arm64 through PackagingTools and inspects the two zips
 * without running what they hold. xUnit builds the fixture once for the class, each test opens its
 * own archive from the fixture's Dist folder, and disposing the fixture deletes that folder. The
 * fixture and both facts put the same platforms to SkipReason, so a reason to skip also stops the
 * build. The tests compare entry names first, then check header fields inside single entries.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Xml.Linq;

namespace Calmora.Tests.Packaging;

/// <summary>The Windows and macOS archives, built once by tools/package.sh.</summary>
public sealed class OtherPlatformsPackageFixture : IDisposable
{
    public const string WINDOWS = "win-x64";
    public const string MACOS = "osx-arm64";

    public OtherPlatformsPackageFixture()
    {
        // Leaves Version and Dist empty when the packages cannot be built here; Dispose relies on
        // the empty Dist to know there is no folder to delete.
        if (PackagingTools.SkipReason(WINDOWS, MACOS) is not null) return;
        Version = PackagingTools.Version();
        Dist = PackagingTools.NewFolder("dist");
        PackagingTools.Package(Dist, WINDOWS, MACOS);
    }

    public string Version { get; } = "";

    public string Dist { get; } = "";

    /// <summary>
    /// The caller disposes the archive. Version 1.2.0 and win-x64 give calmora-1.2.0-win-x64.zip,
    /// the name the script must write.
    /// </summary>
    public ZipArchive Open(string platform) => ZipFile.OpenRead(Path.Combine(Dist, $"calmora-{Version}-{platform}.zip"));

    public void Dispose()
    {
        if (Dist.Length > 0 && Directory.Exists(Dist)) Directory.Delete(Dist, recursive: true);
    }
}

/// <summary>
/// What these archives hold can be checked here, though their programs run only on their own
/// systems: the Windows executable is a windowed x64 program carrying the game's icon; the
/// macOS bundle is an arm64 program named by its Info.plist, with its icon, signed as macOS
/// requires of arm64 code; each has the libraries, assets and licences beside the executable.
/// </summary>
[Collection("Serial")]
public sealed class OtherPlatformsPackageTests(OtherPlatformsPackageFixture package) : IClassFixture<OtherPlatformsPackageFixture>
{
    private static readonly string[] assets =
        ["assets/data/LevelManagerData.json", "assets/data/UiLayout.json", "assets/audio/BaseTrack.ogg", "assets/fonts/NotoSans-Bold.ttf", "assets/fonts/OFL.txt"];

    private static readonly string[] licences =
        ["licences/README.txt", "licences/Calmora-LICENSE.txt", "licences/MonoGame.txt", "licences/OpenAL-Soft-LGPL-2.txt", "licences/SDL2.txt", "licences/SkiaSharp.txt", "licences/dotnet-THIRD-PARTY-NOTICES.txt"];

    [PackagingFact(OtherPlatformsPackageFixture.WINDOWS, OtherPlatformsPackageFixture.MACOS)]
    public void TheWindowsArchiveHoldsAWindowedProgramWithTheGamesIcon()
    {
        using var zip = package.Open(OtherPlatformsPackageFixture.WINDOWS);
        var top = $"calmora-{package.Version}-win-x64/";
        var names = zip.Entries.Select(e => e.FullName).ToHashSet();
        foreach (var file in new[] { "Calmora.exe", "SDL2.dll", "openal.dll", "libSkiaSharp.dll", "libHarfBuzzSharp.dll", "README.txt" }.Concat(assets).Concat(licences))
        {
            Assert.Contains(top + file, names);
        }
        Assert.DoesNotContain(names, n => n.EndsWith(".pdb", StringComparison.OrdinalIgnoreCase));

        var exe = Read(zip, top + "Calmora.exe");
        // The DOS header keeps the file offset of the PE signature at 0x3C. The machine type
        // follows the 4-byte signature; the optional header starts at 4 + 20 = 24, with the
        // subsystem 68 bytes into it.
        var pe = BinaryPrimitives.ReadInt32LittleEndian(exe.AsSpan(0x3C));
        Assert.Equal("PE\0\0"u8.ToArray(), exe[pe..(pe + 4)]);
        Assert.Equal(0x8664, BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(pe + 4)));
        // 2 is a windowed program: no console window opens beside the game.
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(pe + 24 + 68)));
        // The icon's resources hold its pictures as they are in the ICO file.
        var ico = File.ReadAllBytes(Path.Combine(Repository.Root(), "packaging", "icons", "calmora.ico"));
        // The 6-byte ICO header has the picture count at byte 4, and 16-byte entries follow. Entry
        // 2 starts at 6 + 32 = 38, so its length is at 46 and its file offset at 50.
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(ico.AsSpan(6 + 16 * i + 8));
            var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(ico.AsSpan(6 + 16 * i + 12));
            Assert.True(exe.AsSpan().IndexOf(ico.AsSpan(offset, length)) >= 0, $"icon picture {i} is not in Calmora.exe");
        }
    }

    [PackagingFact(OtherPlatformsPackageFixture.WINDOWS, OtherPlatformsPackageFixture.MACOS)]
    public void TheMacArchiveHoldsASignedArmAppBundle()
    {
        using var zip = package.Open(OtherPlatformsPackageFixture.MACOS);
        var contents = $"calmora-{package.Version}-osx-arm64/Calmora.app/Contents/";
        var names = zip.Entries.Select(e => e.FullName).ToHashSet();
        foreach (var file in new[] { "libSDL2-2.0.0.dylib", "libopenal.dylib", "libSkiaSharp.dylib", "libHarfBuzzSharp.dylib" }.Concat(assets).Concat(licences))
        {
            Assert.Contains(contents + "MacOS/" + file, names);
        }
        Assert.DoesNotContain(names, n => n.EndsWith(".pdb", StringComparison.OrdinalIgnoreCase));

        var plist = XDocument.Load(zip.GetEntry(contents + "Info.plist")!.Open()).Root!.Element("dict")!.Elements().ToList();
        // A plist dict lists keys and values as alternating siblings, so a key's value is the
        // element after it.
        string Plist(string key) => plist[plist.FindIndex(e => e.Name == "key" && e.Value == key) + 1].Value;
        Assert.Equal(package.Version, Plist("CFBundleShortVersionString"));
        Assert.Equal("APPL", Plist("CFBundlePackageType"));
        var icns = Read(zip, contents + "Resources/" + Plist("CFBundleIconFile"));
        Assert.Equal(File.ReadAllBytes(Path.Combine(Repository.Root(), "packaging", "icons", "calmora.icns")), icns);

        var program = zip.GetEntry(contents + "MacOS/" + Plist("CFBundleExecutable"))!;
        // The upper 16 bits of the attributes are the Unix mode; the mask keeps the nine
        // permission bits and drops the file type. A mode of 0x81ED leaves 0x1ED, octal 755.
        var mode = (UnixFileMode)((program.ExternalAttributes >> 16) & 0x1FF);
        Assert.True(mode.HasFlag(UnixFileMode.UserExecute) && mode.HasFlag(UnixFileMode.OtherExecute), $"the program's mode is {mode}");
        var macho = Read(zip, program.FullName);
        // Magic of a single-architecture 64-bit Mach-O file; a universal binary starts differently
        // and fails here.
        Assert.Equal(0xFEEDFACFu, BinaryPrimitives.ReadUInt32LittleEndian(macho));
        Assert.Equal(0x0100000C, BinaryPrimitives.ReadInt32LittleEndian(macho.AsSpan(4)));
        Assert.Contains(0x1Du, LoadCommands(macho));
    }

    /// <summary>
    /// Copies the whole entry into an array because the callers index into its bytes; a name not in
    /// the archive throws.
    /// </summary>
    private static byte[] Read(ZipArchive zip, string name)
    {
        var entry = zip.GetEntry(name) ?? throw new FileNotFoundException($"{name} is not in the archive");
        using var stream = entry.Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>The kinds of the load commands of a 64-bit Mach-O file (0x1D is the code signature).</summary>
    private static List<uint> LoadCommands(byte[] macho)
    {
        var count = BinaryPrimitives.ReadUInt32LittleEndian(macho.AsSpan(16));
        var kinds = new List<uint>();
        var offset = 32;
        for (var i = 0; i < count; i++)
        {
            kinds.Add(BinaryPrimitives.ReadUInt32LittleEndian(macho.AsSpan(offset)));
            // A command's size includes its own kind and size fields, so adding it lands on the
            // next command: the first, at 32 behind the header, leads to 104 if it is 72 bytes
            // long.
            offset += (int)BinaryPrimitives.ReadUInt32LittleEndian(macho.AsSpan(offset + 4));
        }
        return kinds;
    }
}
