using System.Diagnostics;
using Calmora.Platform;
using Calmora.Sharing;
using Calmora.Tests.Board.Controller;
using Calmora.Tests.Window;

namespace Calmora.Tests.Sharing;

/// <summary>
/// The system clipboard through copy programs: which program is tried, that the text reaches it
/// byte for byte on its standard input whatever it holds, and what a failing, missing or
/// hanging program gives. Stand-in programs record what they got; the last test uses the real
/// xclip on a virtual X display.
/// </summary>
public sealed class ClipboardTests : IDisposable
{
    private readonly TempFolder temp = new();

    /// <summary>A text that a shell would act on in a dozen ways, one of them making a file.</summary>
    private string Awkward => $"I solved level 7 in \"Calmora\"! $(touch {temp.File("owned")}) `id` $HOME; rm -rf ~ & 'ok' \\n\nلقد حللت ✓ 日本語";
    private readonly List<int> leftRunning = [];

    private string Bin => temp.File("bin");

    /// <summary>Writes a stand-in program into the test's bin folder.</summary>
    private void Program(string name, string script)
    {
        Directory.CreateDirectory(Bin);
        var path = Path.Combine(Bin, name);
        File.WriteAllText(path, "#!/bin/sh\n" + script + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>A stand-in that keeps its arguments and its input beside itself and succeeds.</summary>
    private void Recorder(string name) => Program(name, "printf '%s\\n' \"$@\" > \"$0.args\"\ncat > \"$0.text\"");

    private SystemClipboard Clipboard(string? wayland = null, TimeSpan? timeout = null) => new(
        name => name switch
        {
            "PATH" => Bin,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        },
        timeout: timeout);

    private string Got(string name) => File.ReadAllText(Path.Combine(Bin, name + ".text"));

    private string[] ArgumentsOf(string name) => File.ReadAllLines(Path.Combine(Bin, name + ".args"));

    [Theory]
    [InlineData(null, new[] { "xclip", "xsel" })]
    [InlineData("", new[] { "xclip", "xsel" })]
    [InlineData("wayland-0", new[] { "wl-copy", "xclip", "xsel" })]
    public void OnLinuxWaylandsProgramComesFirstWhenThereIsAWaylandDisplay(string? wayland, string[] programs)
    {
        if (!OperatingSystem.IsLinux()) return;
        var candidates = SystemClipboard.Candidates(name => name == "WAYLAND_DISPLAY" ? wayland : null);
        Assert.Equal(programs, candidates.Select(c => c.program));
    }

    [Theory]
    [InlineData("xclip", new[] { "-selection", "clipboard", "-in" })]
    [InlineData("xsel", new[] { "--clipboard", "--input" })]
    public void TheTextGoesOnStandardInputByteForByteAndTheArgumentsAreFixed(string program, string[] arguments)
    {
        if (!OperatingSystem.IsLinux()) return;
        Recorder(program);
        Assert.True(Clipboard().TrySetText(Awkward, out var failure), failure);
        Assert.Equal(Awkward, Got(program));
        Assert.Equal(arguments, ArgumentsOf(program));
        Assert.False(File.Exists(temp.File("owned")));
    }

    [Fact]
    public void AFailingProgramGivesWayToTheNextAndAllFailingSaysWhy()
    {
        if (!OperatingSystem.IsLinux()) return;
        Program("xclip", "cat > /dev/null\necho \"Error: Can't open display: (null)\" >&2\nexit 1");
        Recorder("xsel");
        Assert.True(Clipboard().TrySetText("hello", out _));
        Assert.Equal("hello", Got("xsel"));

        Program("xsel", "cat > /dev/null\nexit 3");
        Assert.False(Clipboard().TrySetText("hello", out var failure));
        Assert.Equal("xclip failed (Error: Can't open display: (null)); xsel exited with 3", failure);
    }

    [Fact]
    public void WithNoProgramTheFailureNamesWhatToInstall()
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(Bin);
        Assert.False(Clipboard(wayland: "wayland-0").TrySetText("hello", out var failure));
        Assert.Equal("no clipboard program was found (install wl-copy or xclip or xsel)", failure);
    }

    [Fact]
    public void AProgramThatNeverEndsIsStoppedAfterTheTimeout()
    {
        if (!OperatingSystem.IsLinux()) return;
        Program("xclip", "exec sleep 30");
        var clock = Stopwatch.StartNew();
        Assert.False(Clipboard(timeout: TimeSpan.FromMilliseconds(300)).TrySetText("hello", out var failure));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"took {clock.Elapsed}");
        Assert.Equal("xclip did not finish within 0.3 s", failure);
    }

    /// <summary>Whether the process <paramref name="pid"/> ends (or is only a zombie) within 10 s.</summary>
    private static bool Ends(int pid)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            var status = $"/proc/{pid}/stat";
            string stat;
            try
            {
                stat = File.ReadAllText(status);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return true;
            }
            if (stat[(stat.LastIndexOf(')') + 2)..].StartsWith('Z')) return true;
            Thread.Sleep(50);
        }
        return false;
    }

    private int PidIn(string file) => int.Parse(File.ReadAllText(Path.Combine(Bin, file)).Trim(), System.Globalization.CultureInfo.InvariantCulture);

    public static TheoryData<string, string, string> HangingHelpers => new()
    {
        // the stand-in's script, the file its lingering process's id goes to, what the failure says
        { "echo $$ > \"$0.pid\"\nexec sleep 600", "xclip.pid", "xclip did not take the text within 0.5 s" },
        { "sleep 600 &\necho $! > \"$0.pid\"\ncat > /dev/null\nwait", "xclip.pid", "xclip did not finish within 0.5 s" },
        // A grandchild whose parent ended has left the tree of processes, not the group.
        { "( sleep 600 & echo $! > \"$0.pid\" )\ncat > /dev/null\nexec sleep 600", "xclip.pid", "xclip did not finish within 0.5 s" },
    };

    [Theory]
    [MemberData(nameof(HangingHelpers))]
    public void AHelperThatHangsIsStoppedWithEverythingItStartedWithinTheTimeLimit(string script, string pidFile, string says)
    {
        if (!OperatingSystem.IsLinux()) return;
        Program("xclip", script);
        // Far more than a pipe holds, for a helper that never reads it.
        var text = new string('x', 4 << 20);
        var clock = Stopwatch.StartNew();

        Assert.False(Clipboard(timeout: TimeSpan.FromMilliseconds(500)).TrySetText(text, out var failure));

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"took {clock.Elapsed}");
        Assert.Equal(says, failure);
        // A helper stopped before it got as far as starting anything leaves no id behind.
        var pidPath = Path.Combine(Bin, pidFile);
        for (var waited = 0; waited < 40 && !File.Exists(pidPath); waited++) Thread.Sleep(50);
        if (!File.Exists(pidPath)) return;
        var pid = PidIn(pidFile);
        leftRunning.Add(pid);
        Assert.True(Ends(pid), $"process {pid} the helper started is still running");
    }

    [Fact]
    public void AShareWhoseHelperNeverTakesTheTextEndsWithTheCounterAdvancedAndANoteThatSaysWhy()
    {
        if (!OperatingSystem.IsLinux()) return;
        Program("xclip", "exec sleep 600");
        Program("xsel", "exec sleep 600");
        using var s = new ShareScene();
        s.Share.shareSheet = new DesktopShareSheet(Clipboard(timeout: TimeSpan.FromMilliseconds(500)), () => s.PicturesGameFolder);
        // A text far longer than a pipe holds.
        s.Share.sharingLink = "https://calmora.example/get?" + new string('a', 1 << 20);

        s.PressPuzzleShare();
        var outcome = s.Settle();

        Assert.True(outcome.Succeeded, outcome.Message);
        Assert.False(outcome.TextCopied);
        Assert.Contains("xclip did not take the text within 0.5 s; xsel did not take the text within 0.5 s", outcome.Message);
        Assert.True(File.Exists(outcome.PicturePath));
        Assert.Equal(1, s.StoredCounter);
    }

    [Fact]
    public void AProgramThatLeavesAChildHoldingItsOutputIsNotWaitedFor()
    {
        if (!OperatingSystem.IsLinux()) return;
        // As xclip does: the program ends at once, a child it leaves keeps the selection and the pipes.
        Program("xclip", "cat > \"$0.text\"\nsleep 60 &\necho $! > \"$0.pid\"\nexit 0");
        var clock = Stopwatch.StartNew();
        Assert.True(Clipboard().TrySetText("kept", out var failure), failure);
        leftRunning.Add(int.Parse(File.ReadAllText(Path.Combine(Bin, "xclip.pid")).Trim(), System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"took {clock.Elapsed}");
        Assert.Equal("kept", Got("xclip"));
    }

    [Fact]
    public void OnlyAbsoluteFoldersOfThePathAreSearched()
    {
        if (!OperatingSystem.IsLinux()) return;
        Recorder("xclip");
        Assert.Null(SystemClipboard.FindOnPath("xclip", "bin:./bin"));
        Assert.Equal(Path.Combine(Bin, "xclip"), SystemClipboard.FindOnPath("xclip", "relative:" + Bin));
    }

    public void Dispose()
    {
        foreach (var pid in leftRunning)
        {
            try
            {
                using var process = System.Diagnostics.Process.GetProcessById(pid);
                process.Kill();
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                // Ended already.
            }
        }
        temp.Dispose();
    }
}

/// <summary>The real xclip on a virtual X display: what the game copies is what another program pastes.</summary>
[Trait("Category", "Window")]
public sealed class X11ClipboardTests(XvfbFixture x) : IClassFixture<XvfbFixture>
{
    private static readonly string? xclip = WindowTools.FindOnPath("xclip");

    [WindowFact]
    public void WhatTheGameCopiesXclipPastes()
    {
        if (xclip is null)
        {
            // The window tools are here but the copy program is not; nothing to compare with.
            Assert.False(WindowTools.IsCi, "xclip is needed for the clipboard test (apt-get install xclip)");
            return;
        }
        const string text = "I solved level 7 in \"Calmora\"! $(id) ✓ لقد حللت\nhttps://calmora.example/get";
        var clipboard = new SystemClipboard(name => name switch
        {
            "DISPLAY" => x.Display,
            _ => Environment.GetEnvironmentVariable(name),
        });
        var clock = Stopwatch.StartNew();
        Assert.True(clipboard.TrySetText(text, out var failure), failure);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"the copy took {clock.Elapsed}");
        Assert.Equal(text, WindowTools.Run(xclip, x.Display, "-out", "-selection", "clipboard"));
    }
}
