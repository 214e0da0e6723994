/*
 * Pins how the harness reads its command line, with no window opened. HarnessOptions.TryParse is
 * checked for defaults, for a full set of options and for refusals, LevelHarness.Main for its exit
 * code on bad input, and IsHarnessRequest for telling harness arguments from others.
 */
using Calmora.Game;

namespace Calmora.Tests.Game;

public class HarnessOptionsTests
{
    [Fact]
    public void DefaultsAreTheStandardScreenAndLevelZero()
    {
        Assert.True(HarnessOptions.TryParse(["--level", "0"], out var o, out _));
        Assert.Equal((540, 1080, 96f), (o.Width, o.Height, o.Dpi));
        Assert.False(o.Headless);
        Assert.Null(o.Seconds);
        Assert.Equal(0, o.LevelNumber);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        // Both spellings are covered: --level=7 joins name and value, the rest pass the value as
        // the next argument. The parser's error is the assertion message, so a failure shows its
        // reason.
        Assert.True(HarnessOptions.TryParse(
            ["--level-file", "a.json", "--level=7", "--headless", "--size", "720x1440", "--dpi", "400", "--seconds", "2.5", "--replay", "r.jsonl", "--record", "w.jsonl", "--dump", "--data-dir", "/tmp/x"],
            out var o, out var error), error);
        Assert.Equal("a.json", o.LevelFile);
        // An explicit number wins over the 3 that a level file alone gives.
        Assert.Equal(7, o.LevelNumber);
        Assert.True(o.Headless && o.Dump);
        Assert.Equal((720, 1440, 400f, 2.5f), (o.Width, o.Height, o.Dpi, o.Seconds!.Value));
        Assert.Equal(("r.jsonl", "w.jsonl", "/tmp/x"), (o.Replay, o.Record, o.DataDir));
    }

    [Fact]
    public void ALevelFileWithoutANumberPlaysAsLevelThree()
    {
        Assert.True(HarnessOptions.TryParse(["--level-file", "a.json"], out var o, out _));
        Assert.Equal(3, o.LevelNumber);
    }

    /// <summary>
    /// Most rows start with a valid --level 1, so only the option after it can cause the refusal.
    /// In "--replay --dump" the next option must not be taken as the path, and the last row names
    /// no level at all.
    /// </summary>
    [Theory]
    [InlineData("--level x", "--level")]
    [InlineData("--level -1", "--level")]
    [InlineData("--level", "needs a value")]
    [InlineData("--level 1 --size 540", "--size")]
    [InlineData("--level 1 --size 0x100", "--size")]
    [InlineData("--level 1 --dpi 0", "--dpi")]
    [InlineData("--level 1 --dpi abc", "--dpi")]
    [InlineData("--level 1 --seconds -1", "--seconds")]
    [InlineData("--level 1 --seconds NaN", "--seconds")]
    [InlineData("--level 1 --replay --dump", "--replay")]
    [InlineData("--level 1 --headless=yes", "--headless")]
    [InlineData("--level 1 --bogus", "--bogus")]
    [InlineData("--headless --dump", "--level")]
    public void BadValuesAreRefusedWithAMessageNamingTheOption(string line, string mention)
    {
        Assert.False(HarnessOptions.TryParse(line.Split(' '), out _, out var error));
        Assert.Contains(mention, error);
    }

    [Fact]
    public void BadOptionsExitWithCodeTwoAndTheUsage()
    {
        var stderr = new StringWriter();
        Assert.Equal(2, LevelHarness.Main(["--level", "zero"], TextWriter.Null, stderr));
        // This text is absent from the arguments, so finding it shows the usage was printed to
        // stderr.
        Assert.Contains("--level-file PATH", stderr.ToString());
    }

    [Theory]
    [InlineData(new[] { "--level", "2" }, true)]
    [InlineData(new[] { "--level-file=a.json" }, true)]
    [InlineData(new[] { "--test-scene" }, false)]
    public void HarnessRequestsAreRecognised(string[] args, bool expected) => Assert.Equal(expected, HarnessOptions.IsHarnessRequest(args));
}
