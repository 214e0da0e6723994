/*
 * Gives Program.Run whole argument lists and checks the exit code, standard output and standard
 * error. Run passes OpenWindow in place of the window; it only counts its calls, so a test can
 * show that bad input stopped the program before a window opened. Files come from the
 * HarnessFixture each test gets. Its paths are not known when the static theory tables are built,
 * so the tables name a kind of path and the test turns that into a real one.
 */
using Calmora.Desktop;
using Calmora.Platform;
using Calmora.Tests.Game;
using static Calmora.Board.Rules.GridUtils;
using static Calmora.Tests.Board.Controller.BoardFixtures;

namespace Calmora.Tests.Desktop;

/// <summary>The whole command line as the executable runs it, with a stand-in for the window.</summary>
[Collection("Serial")]
public sealed class CommandLineTests : IDisposable
{
    private readonly HarnessFixture f = new();
    private readonly List<string> readOnly = [];
    private int windowsOpened;

    public void Dispose()
    {
        // The read-only mark is taken off before the fixture is disposed, because Windows refuses
        // to delete a read-only file.
        foreach (var path in readOnly) File.SetAttributes(path, FileAttributes.Normal);
        f.Dispose();
    }

    /// <summary>
    /// The 0 stands for a window that closed normally, and becomes the exit code of the run.
    /// </summary>
    private int OpenWindow(GameOptions options, Action<Scene> buildScene)
    {
        windowsOpened++;
        return 0;
    }

    private (int code, string stdout, string stderr) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Program.Run(args, stdout, stderr, OpenWindow, f.AssetsRoot);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// A valid level, so that when a run fails the cause is the option under test and not the
    /// board.
    /// </summary>
    private string LevelFile() => f.WriteLevel(Level([[B, R, B], [R, B, R]], (R, 0, Direction.Left), (R, 2, Direction.Right)));

    /// <summary>A path whose folder is a regular file, which nothing can be written under.</summary>
    private string UnderAFile(string name) => Path.Combine(f.WriteText("plain.txt", "not a folder"), name);

    /// <summary>
    /// The path goes into readOnly so that Dispose can unlock the file.
    /// </summary>
    private string ReadOnlyFile()
    {
        var path = f.WriteText("locked.png", "");
        File.SetAttributes(path, FileAttributes.ReadOnly);
        readOnly.Add(path);
        return path;
    }

    /// <summary>
    /// The kinds are resolved by the switch in the test below, where a word without an arm of its
    /// own gets the read-only file, so a new kind needs a new arm. Only --record has a row for a
    /// missing folder: for --capture the check makes the folder itself.
    /// </summary>
    public static TheoryData<string, string, string> UnwritableOutputs => new()
    {
        // option, what its path is, what the message says
        { "--record", "folder", "is a directory" },
        { "--record", "under a file", "cannot be written" },
        { "--record", "missing folder", "does not exist" },
        { "--capture", "folder", "is a directory" },
        { "--capture", "under a file", "cannot be written" },
        { "--capture", "read-only", "read-only" },
        { "--log-touches", "folder", "is a directory" },
        { "--log-touches", "under a file", "cannot be written" },
        { "--log-events", "folder", "is a directory" },
        { "--log-events", "under a file", "cannot be written" },
    };

    [Theory]
    [MemberData(nameof(UnwritableOutputs))]
    public void AnOutputThatCannotBeWrittenStopsAtStartWithExitCodeTwo(string option, string kind, string reason)
    {
        var path = kind switch
        {
            "folder" => f.DataDir,
            "under a file" => UnderAFile("out.txt"),
            "missing folder" => f.File("no-such-folder/out.txt"),
            _ => ReadOnlyFile(),
        };
        // --record also applies without a window; the window's outputs are checked before it opens.
        string[] args = option == "--record" ? ["--level-file", LevelFile(), "--headless", option, path] : [option, path];

        var (code, stdout, stderr) = Run(args);

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        // The message must name the path, the option and the reason, so the user can tell which of
        // several outputs to change.
        Assert.Contains(path, stderr);
        Assert.Contains(option, stderr);
        Assert.Contains(reason, stderr);
        Assert.DoesNotContain("   at ", stderr);
        Assert.Equal(0, windowsOpened);
    }

    [Fact]
    public void WritableOutputsPassTheCheckAndTheCheckLeavesNothingBehind()
    {
        var capture = f.File("shots/first.png");
        var log = f.File("logs/events.jsonl");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // Starts as true, so the test also fails if the run never reaches the window.
        var sawFiles = true;

        // The lambda runs when the window would open, after the outputs are checked, and so sees
        // what the check left on disk.
        var code = Program.Run(["--test-scene", "--capture", capture, "--log-events", log], stdout, stderr, (_, _) =>
        {
            // The check made the folders the window's writers make, and no file in them.
            sawFiles = File.Exists(capture) || File.Exists(log) || !Directory.Exists(Path.GetDirectoryName(capture));
            return 0;
        });

        Assert.True(code == 0, stderr.ToString());
        Assert.False(sawFiles);
    }

    [Fact]
    public void ARecordingToANewFileIsWrittenAtTheEnd()
    {
        var recording = f.File("recorded.jsonl");
        var (code, _, stderr) = Run("--level-file", LevelFile(), "--headless", "--seconds", "0.5", "--record", recording);
        Assert.True(code == 0, stderr);
        Assert.True(File.Exists(recording));
    }

    /// <summary>
    /// --replay is tried alone and together with a playable level, since the folder must be
    /// reported the same way in both. The --level-file row brings its own path, so no second level
    /// is added for it.
    /// </summary>
    [Theory]
    [InlineData("--replay", false)]
    [InlineData("--replay", true)]
    [InlineData("--level-file", true)]
    public void AFolderGivenAsAnInputFileIsNamedAsAFolder(string option, bool harness)
    {
        List<string> args = ["--headless", option, f.DataDir];
        if (harness && option != "--level-file") args.AddRange(["--level-file", LevelFile()]);

        var (code, stdout, stderr) = Run([.. args]);

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.Contains($"{f.DataDir}: is a directory; {option} needs a file", stderr);
        // Opening a folder as a file makes .NET report that access is denied, which would mislead
        // the user.
        Assert.DoesNotContain("denied", stderr);
    }

    /// <summary>
    /// None of these can be caught by asking whether the path is a folder. The late line is an
    /// ordinary file whose time, 1e6 s, lies beyond the limit of 86400 s, which is one day.
    /// </summary>
    public static TheoryData<string, string, string> OddCommandLineFiles => new()
    {
        // option, what its path is, what the message says
        { "--replay", "/dev/zero", "a character device, not a regular file" },
        { "--replay", "named pipe", "a named pipe, not a regular file" },
        { "--replay", "a line at t 1e6", "past the 86400 s" },
        { "--replay", "huge sparse file", "larger than" },
        { "--level-file", "/dev/zero", "a character device, not a regular file" },
        { "--level-file", "named pipe", "a named pipe, not a regular file" },
        { "--level-file", "huge sparse file", "larger than" },
        { "--record", "named pipe", "a named pipe, not a regular file" },
        { "--record", "/dev/zero", "a character device, not a regular file" },
        { "--record", "dangling link", "a symbolic link to nothing" },
    };

    [Theory]
    [MemberData(nameof(OddCommandLineFiles))]
    public void AnOddFileOnTheCommandLineStopsAtStartWithExitCodeTwo(string option, string kind, string reason)
    {
        // Named pipes and /dev/zero need a Unix system, so elsewhere the test returns without
        // checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var path = kind switch
        {
            "/dev/zero" => "/dev/zero",
            "a line at t 1e6" => f.WriteText("late.jsonl", "{\"t\": 1e6, \"phase\": \"down\", \"x\": 10, \"y\": 10}\n"),
            "dangling link" => f.File("recording-link.jsonl"),
            _ => f.File("odd-" + kind.Replace(' ', '-')),
        };
        // The link points into a folder that is not created, so its target is missing. The other
        // made-up kinds are recognised by their odd- prefix; /dev/zero and the late line need no
        // more preparation.
        if (kind == "dangling link") File.CreateSymbolicLink(path, f.File("nowhere/recording.jsonl"));
        else if (path.StartsWith(f.File("odd-"), StringComparison.Ordinal)) Files.OddFiles.Make(kind, path);
        // When --level-file is under test the odd file takes the level's place; the other options
        // get a good level beside them.
        string[] args = option == "--level-file" ? ["--headless", option, path] : ["--level-file", LevelFile(), "--headless", option, path];

        // Opening a pipe can wait forever for its other end, and /dev/zero never runs out, so a
        // time limit turns a hang into a failure.
        var (code, stdout, stderr) = Files.OddFiles.Within10Seconds(() => Run(args));

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.Contains(path, stderr);
        Assert.Contains(reason, stderr);
        Assert.DoesNotContain("   at ", stderr);
        // Writing through the dangling link would create its target, so the refusal must come
        // before anything is opened for writing.
        Assert.False(File.Exists(f.File("nowhere/recording.jsonl")));
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void HelpListsTheOptionsWithAndWithoutAWindow(string help)
    {
        // Help has to win over --headless, and print exactly the same text with it.
        foreach (var args in new[] { new[] { help }, new[] { "--headless", help } })
        {
            var (code, stdout, _) = Run(args);
            Assert.Equal(0, code);
            Assert.Equal(GameOptions.Usage + Environment.NewLine, stdout);
        }
    }

    [Fact]
    public void VersionPrintsTheBuildsVersionAndNothingElse()
    {
        // The expected version is read from the build's own properties, so raising it there needs
        // no change here.
        var props = File.ReadAllText(Path.Combine(Repository.Root(), "Directory.Build.props"));
        var version = System.Text.RegularExpressions.Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        foreach (var args in new[] { new[] { "--version" }, new[] { "--headless", "--version" } })
        {
            var (code, stdout, stderr) = Run(args);
            Assert.Equal(0, code);
            Assert.Equal($"Calmora {version}" + Environment.NewLine, stdout);
            Assert.Equal("", stderr);
        }
    }

    [Fact]
    public void ABadOptionStopsWithTheReasonAndTheUsage()
    {
        // The reason comes first and the usage after it; the --level-file PATH text is looked for
        // as a sign of the usage.
        var (code, stdout, stderr) = Run("--level", "zero");
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.StartsWith("calmora: --level needs a whole number", stderr);
        Assert.Contains("--level-file PATH", stderr);
        Assert.Equal(0, windowsOpened);
    }

    [Fact]
    public void TheLevelToolsRunThroughTheSameCommandLine()
    {
        // The real assets are named by --assets, because Run otherwise passes the fixture's
        // folder.
        var (code, stdout, _) = Run("levels", "palettes", "--assets", DataAssets.FindRoot());
        Assert.Equal(0, code);
        Assert.Contains("palettes: clean", stdout);
    }
}
