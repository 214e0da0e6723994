/*
 * Runs three writers of whole files against things planted in their way, then checks what each
 * left on the disk. WritersAndPlantedFiles pairs writers with plants by name, and the theory turns
 * each pair into paths, a write action and a check that reads the result back. The plant must
 * stand before the write, which runs under OddFiles.Within10Seconds so that a blocked open fails
 * the case. A last test puts a folder at the partial name, where the write has to fail.
 */
using Calmora.Platform;
using Calmora.Sharing;
using Calmora.Tests.Board.Controller;

namespace Calmora.Tests.Files;

/// <summary>
/// Every writer of a whole file over what may be planted at its partial name or its own: a link
/// to a file outside the game's folders is never written through, a pipe never blocks, a file
/// left by a crash is replaced, and the file ends whole.
/// </summary>
public sealed class PlantedFileWriterTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The theory's switch matches these names, and "recording" is its default arm, so a new writer
    /// needs an arm of its own. The same holds for the last entry of planted.
    /// </summary>
    private static readonly string[] writers = ["shared picture", "cached picture", "recording"];

    private static readonly string[] planted = ["link at the partial name", "pipe at the partial name", "file left at the partial name", "link at the file's name"];

    public static TheoryData<string, string> WritersAndPlantedFiles()
    {
        var data = new TheoryData<string, string>();
        // Gives nine cases: four plants each for "shared picture" and "recording", and only the
        // link at the file's name for "cached picture".
        foreach (var writer in writers)
        {
            foreach (var plant in planted)
            {
                // The cache's partial files have new names each time: nothing can be planted at them.
                if (writer != "cached picture" || !plant.EndsWith("partial name", StringComparison.Ordinal)) data.Add(writer, plant);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(WritersAndPlantedFiles))]
    public void NothingIsWrittenThroughALinkAndTheFileEndsWhole(string writer, string plant)
    {
        if (!OperatingSystem.IsLinux()) return;
        var outside = folder.File("outside/victim.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(outside)!);
        File.WriteAllText(outside, "the player's own file");
        var picture = new RgbaImage(4, 3);
        picture.SetPixel(2, 1, 200, 100, 50);
        // partial is null only for "cached picture", which is never paired with a plant at the
        // partial name, so partial! below holds. The picture checks read back the green value 100
        // set at (2, 1).
        var (path, partial, write, check) = writer switch
        {
            "shared picture" => (ShareFiles.PathOf(folder.File("data"), 0), ShareFiles.PathOf(folder.File("data"), 0) + ".part",
                (Action<string>)(p => ShareFiles.Write(picture, p)), (Action<string>)(p => Assert.Equal((byte)100, PngFile.Read(p).GetPixel(2, 1).g))),
            "cached picture" => (folder.File("data/promo.png"), (string?)null,
                p => PngPicture.WriteWhole(p, PngPicture.Encode(picture)), p => Assert.Equal((byte)100, PngPicture.Decode(File.ReadAllBytes(p)).GetPixel(2, 1).g)),
            _ => (folder.File("data/session.jsonl"), folder.File("data/session.jsonl") + ".part",
                p => InputRecording.Write(p, [new InputEvent(0.5f, PointerAction.Down, new(1, 2))], []), p => Assert.Single(InputRecording.Read(p))),
        };
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (plant)
        {
            case "link at the partial name":
                File.CreateSymbolicLink(partial!, outside);
                break;
            case "pipe at the partial name":
                OddFiles.NamedPipe(partial!);
                break;
            case "file left at the partial name":
                File.WriteAllText(partial!, "half a file");
                break;
            default:
                File.CreateSymbolicLink(path, outside);
                break;
        }

        OddFiles.Within10Seconds(() =>
        {
            write(path);
            return true;
        });

        Assert.Equal("the player's own file", File.ReadAllText(outside));
        // Links are not followed here because check would read through one and could pass on a
        // picture written to the outside file.
        Assert.Equal(FileKind.Regular, RegularFile.KindOf(path, followLinks: false));
        check(path);
        if (partial is not null) Assert.Equal(FileKind.Missing, RegularFile.KindOf(partial, followLinks: false));
    }

    [Fact]
    public void AFolderAtThePartialNameFailsTheWriteAndLeavesTheOldFile()
    {
        var path = folder.File("kept.txt");
        File.WriteAllText(path, "old");
        Directory.CreateDirectory(path + ".part");
        // Assert.Throws takes exactly IOException, so a derived exception fails the test too.
        Assert.Throws<IOException>(() => SafeFile.WriteWholeText(path, "new"));
        Assert.Equal("old", File.ReadAllText(path));
    }
}
