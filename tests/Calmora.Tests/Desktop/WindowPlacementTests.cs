using System.Runtime.InteropServices;
using Calmora.Desktop;
using Calmora.Platform;
using Calmora.Tests.Board.Controller;

namespace Calmora.Tests.Desktop;

[Collection("Serial")]
public sealed class WindowPlacementTests : IDisposable
{
    private static readonly DisplayArea[] fullHd = [new(0, 0, 1920, 1080)];

    // A second display to the right of the first, smaller and shorter.
    private static readonly DisplayArea[] twoDisplays = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    private readonly TempFolder folder = new();
    private readonly List<string> warnings = [];

    public WindowPlacementTests()
    {
        // Only this test's folder counts: other tests may log while this one runs.
        Log.Sink = (level, message) =>
        {
            if (level != LogLevel.Info && message.Contains(folder.Path, StringComparison.Ordinal)) lock (warnings) warnings.Add(message);
        };
    }

    public void Dispose()
    {
        Log.Sink = null!;
        folder.Dispose();
    }

    private string WindowFile => folder.File(WindowPlacement.FILE_NAME);

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>A file's text and where the window goes on a 1920 x 1080 display: null when the file is not used.</summary>
    public static TheoryData<string, (int x, int y)?> Files => new()
    {
        { "{\"x\": 100, \"y\": 50, \"width\": 540, \"height\": 900}", (100, 50) },
        // Partly off an edge: moved on, just far enough.
        { "{\"x\": 1700, \"y\": 50, \"width\": 540, \"height\": 900}", (1380, 50) },
        { "{\"x\": -600, \"y\": 50, \"width\": 540, \"height\": 900}", (0, 50) },
        { "{\"x\": 100, \"y\": -20, \"width\": 540, \"height\": 900}", (100, 0) },
        { "{\"x\": 100, \"y\": 400, \"width\": 540, \"height\": 900}", (100, 180) },
        // Wholly off, far off, and at the ends of the 32-bit range (where x + width wraps round).
        { "{\"x\": 1900, \"y\": 50, \"width\": 540, \"height\": 900}", (1380, 50) },
        { "{\"x\": 5000, \"y\": -5000, \"width\": 540, \"height\": 900}", (1380, 0) },
        { "{\"x\": 2147483000, \"y\": 50, \"width\": 540, \"height\": 900}", (1380, 50) },
        { "{\"x\": -2147483648, \"y\": 2147483647, \"width\": 540, \"height\": 900}", (0, 180) },
        // Too big for the display, too small, or not four whole numbers each named once.
        { "{\"x\": 100, \"y\": 50, \"width\": 540, \"height\": 5000}", null },
        { "{\"x\": 100, \"y\": 50, \"width\": 20, \"height\": 900}", null },
        { "{\"x\": 100, \"y\": 50, \"width\": 540}", null },
        { "{\"x\": \"100\", \"y\": 50, \"width\": 540, \"height\": 900}", null },
        { "{\"x\": 100.5, \"y\": 50, \"width\": 540, \"height\": 900}", null },
        { "{\"x\": 100, \"x\": 200, \"y\": 50, \"width\": 540, \"height\": 900}", null },
        { "{\"x\": 100, \"y\": 50, \"width\": 540, \"height\": 900, \"height\": 900}", null },
        { "[1, 2, 3, 4]", null },
        { "{\"x\": 100, ", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void ARememberedWindowIsMovedWhollyOntoTheDisplayOrNotUsed(string text, (int x, int y)? expected)
    {
        File.WriteAllText(WindowFile, text);
        var placement = WindowPlacement.Load(folder.Path, fullHd);
        Assert.Equal(expected, placement is { } p ? (p.X, p.Y) : null);
        if (placement is { } used)
        {
            Assert.Equal((540, 900), (used.Width, used.Height));
            Assert.Empty(warnings);
        }
    }

    public static TheoryData<int, int, int, (int x, int y)?> OnTwoDisplays => new()
    {
        // On the second display, and off its right edge.
        { 2500, 100, 900, (2500, 100) },
        { 3000, 100, 900, (2660, 100) },
        // Across the two, mostly on the second: onto the second.
        { 1700, 50, 900, (1920, 50) },
        // Below the second display's bottom: up onto it.
        { 2500, 800, 900, (2500, 124) },
        // Too tall for the second display: onto the first, whatever it lies on.
        { 2500, 0, 1050, (1380, 0) },
        // Off both, nearer the second.
        { 9000, 9000, 900, (2660, 124) },
    };

    [Theory]
    [MemberData(nameof(OnTwoDisplays))]
    public void WithTwoDisplaysTheWindowGoesWhollyOntoTheOneItLiesMostOn(int x, int y, int height, (int x, int y)? expected)
    {
        var placed = new WindowPlacement(x, y, 540, height).OnDisplays(twoDisplays);
        Assert.Equal(expected, placed is { } p ? (p.X, p.Y) : null);
    }

    [Fact]
    public void TheFrameOfTheWindowManagerIsKeptOnTheDisplayToo()
    {
        var frame = new WindowFrame(Left: 1, Top: 20, Right: 1, Bottom: 5);
        Assert.Equal(new WindowPlacement(1, 20, 540, 900), new WindowPlacement(0, 0, 540, 900).OnDisplays(fullHd, frame));
        Assert.Equal(new WindowPlacement(1379, 175, 540, 900), new WindowPlacement(1700, 400, 540, 900).OnDisplays(fullHd, frame));
        // A window as tall as the display keeps its title bar on it.
        Assert.Equal(new WindowPlacement(100, 20, 540, 1080), new WindowPlacement(100, 0, 540, 1080).OnDisplays(fullHd, frame));
        Assert.Equal(new WindowPlacement(100, 50, 540, 900), new WindowPlacement(100, 50, 540, 900).OnDisplays(fullHd, frame));
    }

    [Fact]
    public void APlacementSavedIsReadBackAndNoFileMeansNone()
    {
        var data = folder.File("data");
        Assert.Null(WindowPlacement.Load(data, fullHd));
        new WindowPlacement(30, 40, 600, 1000).Save(data);
        Assert.Equal(new WindowPlacement(30, 40, 600, 1000), WindowPlacement.Load(data, fullHd));
        Assert.Equal([WindowPlacement.FILE_NAME], Directory.GetFiles(data).Select(Path.GetFileName));
        Assert.Empty(warnings);
    }

    /// <summary>Things at window.json that are no file to read, each made in the folder at the path given.</summary>
    public static TheoryData<string> OddFiles => new() { "duplicate key", "named pipe", "device", "huge sparse file", "directory" };

    private static void Make(string kind, string path)
    {
        switch (kind)
        {
            case "duplicate key":
                File.WriteAllText(path, "{\"x\": 100, \"x\": 200, \"y\": 50, \"width\": 540, \"height\": 900}");
                break;
            case "named pipe":
                Assert.Equal(0, MakeFifo(path, 0x1b6));
                break;
            case "device":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "huge sparse file":
                using (var stream = new FileStream(path, FileMode.CreateNew)) stream.SetLength(1200L * 1024 * 1024);
                break;
            case "directory":
                Directory.CreateDirectory(path);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(OddFiles))]
    public async Task AWindowFileThatCannotBeUsedIsReportedOnceAndSetAsideWithoutBlocking(string kind)
    {
        Make(kind, WindowFile);
        var placement = await Task.Run(() => WindowPlacement.Load(folder.Path, fullHd)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Null(placement);
        var warning = Assert.Single(warnings);
        var aside = Assert.Single(Directory.GetFileSystemEntries(folder.Path));
        Assert.StartsWith(WindowFile + ".broken-", aside, StringComparison.Ordinal);
        Assert.Contains(aside, warning, StringComparison.Ordinal);
        // A link is moved as a link; what it points to is left alone.
        if (kind == "device") Assert.Equal("/dev/zero", new FileInfo(aside).LinkTarget);

        // The next start finds no file and says nothing; the window's place is kept again at exit.
        Assert.Null(WindowPlacement.Load(folder.Path, fullHd));
        new WindowPlacement(30, 40, 600, 1000).Save(folder.Path);
        Assert.Equal(new WindowPlacement(30, 40, 600, 1000), WindowPlacement.Load(folder.Path, fullHd));
        Assert.Single(warnings);
    }

    /// <summary>Things left at window.json.tmp: a pipe (an open for writing would wait for a reader), links to a file of the player's and to nowhere.</summary>
    public static TheoryData<string> LeftTemporaries => new() { "named pipe", "link to a file", "dangling link", "directory", "stale file" };

    [Theory]
    [MemberData(nameof(LeftTemporaries))]
    public async Task SavingNeverWritesThroughWhatIsLeftAtTheTemporaryName(string kind)
    {
        var temporary = WindowFile + ".tmp";
        var outside = folder.File("outside.txt");
        File.WriteAllText(outside, "the player's own file");
        switch (kind)
        {
            case "named pipe":
                Assert.Equal(0, MakeFifo(temporary, 0x1b6));
                break;
            case "link to a file":
                File.CreateSymbolicLink(temporary, outside);
                break;
            case "dangling link":
                File.CreateSymbolicLink(temporary, folder.File("nowhere"));
                break;
            case "directory":
                Directory.CreateDirectory(temporary);
                break;
            case "stale file":
                File.WriteAllText(temporary, "{\"x\": 1");
                break;
        }
        await Task.Run(() => new WindowPlacement(30, 40, 600, 1000).Save(folder.Path)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal("the player's own file", File.ReadAllText(outside));
        Assert.False(File.Exists(folder.File("nowhere")));
        Assert.Equal(FileKind.Regular, RegularFile.KindOf(WindowFile, followLinks: false));
        Assert.Equal(new WindowPlacement(30, 40, 600, 1000), WindowPlacement.Load(folder.Path, fullHd));
        Assert.Equal(FileKind.Missing, RegularFile.KindOf(temporary, followLinks: false));
        Assert.Empty(warnings);
    }
}
