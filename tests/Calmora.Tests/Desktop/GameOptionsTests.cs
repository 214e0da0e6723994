/*
 * Checks how GameOptions.TryParse turns arguments into options, which defaults it fills in and
 * which lines it refuses. Valid lines go through the Parse helper, while refused ones call
 * TryParse directly and look at the error text. The last test keeps the option names, the usage
 * text and the README in step.
 */
using Calmora.Desktop;

namespace Calmora.Tests.Desktop;

public sealed class GameOptionsTests
{
    /// <summary>
    /// Fails the test with the parser's own error when the line is refused, so it suits only lines
    /// that are meant to be valid.
    /// </summary>
    private static GameOptions Parse(params string[] args)
    {
        Assert.True(GameOptions.TryParse(args, out var options, out var error), error);
        return options;
    }

    [Fact]
    public void DefaultsAreThePlayModeOnTheStandardScreen()
    {
        var o = Parse();
        Assert.False(o.IsHarness);
        // Size stays null when it was not given, while ScreenWidth and ScreenHeight still fall
        // back to 540 x 1080.
        Assert.Null(o.Size);
        Assert.Equal((540, 1080, 96f), (o.ScreenWidth, o.ScreenHeight, o.Dpi));
        Assert.False(o.Headless);
        Assert.Null(o.Seconds);
        Assert.Null(o.Frames);
        // Zero is the lowest level number accepted; -1 is among the refused values below.
        Assert.Equal(0, Parse("--level", "0").LevelNumber);
    }

    [Fact]
    public void EveryOptionIsReadIntoOneRecord()
    {
        // --level=7 is joined with an equals sign and the other values stand apart, so both
        // spellings are covered.
        var o = Parse("--level-file", "a.json", "--level=7", "--size", "720x1440", "--dpi", "400", "--seconds", "2.5", "--replay", "r.jsonl", "--record", "w.jsonl", "--dump", "--data-dir", "/tmp/x",
            "--test-scene", "--animate", "--capture", "out.png", "--log-touches", "t.jsonl", "--log-events", "e.jsonl", "--stats", "--bare-quads", "5", "--bare-area", "900");
        Assert.Equal("a.json", o.LevelFile);
        Assert.Equal(7, o.LevelNumber);
        Assert.True(o.IsHarness && o.Dump && o.TestScene && o.Animate && o.Stats);
        Assert.Equal((720, 1440), o.Size);
        Assert.Equal((720, 1440, 400f, 2.5f), (o.ScreenWidth, o.ScreenHeight, o.Dpi, o.Seconds!.Value));
        Assert.Equal(("r.jsonl", "w.jsonl", "/tmp/x"), (o.Replay, o.Record, o.DataDir));
        Assert.Equal(("out.png", "t.jsonl", "e.jsonl"), (o.CapturePath, o.LogTouchesPath, o.LogEventsPath));
        Assert.Equal((5, 900), (o.BareQuads!.Value, o.BareArea!.Value));
        // --headless is parsed on its own because it cannot be combined with --capture or --stats,
        // which the long line above contains.
        Assert.True(Parse("--headless", "--play").Headless);
    }

    [Fact]
    public void ALevelFileWithoutANumberPlaysAsLevelThree() => Assert.Equal(3, Parse("--level-file", "a.json").LevelNumber);

    /// <summary>
    /// An explicit --frames wins over the 30 that --capture brings. With neither, Frames is null
    /// and sets no limit.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--capture", "a.png" }, 30)]
    [InlineData(new[] { "--capture", "a.png", "--frames", "5" }, 5)]
    [InlineData(new[] { "--frames", "7" }, 7)]
    [InlineData(new string[0], null)]
    public void CaptureRunsThirtyFramesUnlessToldOtherwise(string[] args, int? frames) => Assert.Equal(frames, Parse(args).Frames);

    [Theory]
    [InlineData(new[] { "--level", "2" }, true)]
    [InlineData(new[] { "--level-file=a.json" }, true)]
    [InlineData(new[] { "--test-scene" }, false)]
    [InlineData(new[] { "--headless", "--seconds", "2", "--dump" }, false)]
    public void NamingALevelOpensTheHarnessAndAnythingElsePlays(string[] args, bool harness) => Assert.Equal(harness, Parse(args).IsHarness);

    /// <summary>
    /// Each line is split at single spaces, so no value here can contain one. In the case with
    /// --replay --dump, the following option must not be taken as the missing path. The window-only
    /// options are refused on either side of --headless.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "above 0")]
    [InlineData("--frames -3", "above 0")]
    [InlineData("--frames ten", "'ten'")]
    [InlineData("--bare-quads x", "'x'")]
    [InlineData("--size 400", "WIDTHxHEIGHT")]
    [InlineData("--size 0x800", "WIDTHxHEIGHT")]
    [InlineData("--size 20000x800", "WIDTHxHEIGHT")]
    [InlineData("--level x", "--level")]
    [InlineData("--level -1", "--level")]
    [InlineData("--level", "--level needs a value")]
    [InlineData("--level 1 --dpi 0", "--dpi")]
    [InlineData("--level 1 --dpi abc", "--dpi")]
    [InlineData("--level 1 --seconds -1", "--seconds")]
    [InlineData("--level 1 --seconds NaN", "--seconds")]
    [InlineData("--level 1 --replay --dump", "--replay needs a value")]
    [InlineData("--level 1 --headless=yes", "--headless takes no value")]
    [InlineData("--level 1 --bogus", "unknown option '--bogus'")]
    [InlineData("stray", "unknown option 'stray'")]
    [InlineData("--play --level 3", "--level")]
    [InlineData("--play --level-file a.json", "--level-file")]
    [InlineData("--headless --capture a.png", "--capture needs the window")]
    [InlineData("--headless --frames 3", "--frames needs the window")]
    [InlineData("--stats --headless", "--stats needs the window")]
    public void BadValuesAreRefusedWithAMessageNamingTheOption(string line, string mention)
    {
        Assert.False(GameOptions.TryParse(line.Split(' '), out _, out var error));
        Assert.Contains(mention, error);
    }

    [Theory]
    [InlineData("--capture")]
    [InlineData("--record")]
    [InlineData("--replay")]
    [InlineData("--level-file")]
    [InlineData("--data-dir")]
    public void AnEmptyPathIsRefused(string option)
    {
        // The arguments are passed as an array because splitting a line could not produce a path
        // of one space. Such a path counts as empty.
        Assert.False(GameOptions.TryParse([option, " "], out _, out var error));
        Assert.Equal($"{option} needs a path", error);
    }

    [Fact]
    public void EveryOptionIsInTheUsageAndInTheReadme()
    {
        var readme = File.ReadAllText(Path.Combine(Repository.Root(), "README.md"));
        // Takes the part of the README between two headings. If either heading is renamed, IndexOf
        // returns -1 and the slice throws, so change them here too.
        var table = readme[readme.IndexOf("## Command line", StringComparison.Ordinal)..readme.IndexOf("## Level designer's tools", StringComparison.Ordinal)];
        // Without this floor, an empty list of names would let the loop pass without checking
        // anything.
        Assert.True(GameOptions.Names.Count() >= 20);
        foreach (var option in GameOptions.Names)
        {
            // Commas become spaces so that a name followed by one still matches. The space after
            // the name keeps --level from being satisfied by --level-file.
            Assert.Contains($"  {option} ", GameOptions.Usage.Replace(",", " "));
            Assert.Contains($"`{option}", table);
        }
    }
}
