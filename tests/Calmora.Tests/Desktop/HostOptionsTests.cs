/*
 * Checks how HostOptions.Parse splits a command line: the options it takes become properties, and
 * arguments it does not take stay in Rest in the order given. The other cases pin the frame count
 * and the refusals, which arrive as a HostOptionsException.
 */
using Calmora.Desktop;

namespace Calmora.Tests.Desktop;

public sealed class HostOptionsTests
{
    [Fact]
    public void HostOptionsAreTakenAndTheRestIsKeptInOrderForTheGame()
    {
        // --level and --replay stand among the taken options, so a value parted from its name, or
        // a changed order, would show in Rest.
        var o = HostOptions.Parse(["--level", "4", "--test-scene", "--capture", "out.png", "--log-touches", "t.jsonl", "--log-events", "e.jsonl", "--size", "400x800", "--replay", "r.jsonl", "--stats", "--animate"]);
        Assert.True(o.TestScene);
        Assert.True(o.Animate);
        Assert.True(o.Stats);
        Assert.Equal("out.png", o.CapturePath);
        Assert.Equal("t.jsonl", o.LogTouchesPath);
        Assert.Equal("e.jsonl", o.LogEventsPath);
        Assert.Equal((400, 800), o.Size);
        Assert.Equal(["--level", "4", "--replay", "r.jsonl"], o.Rest);
    }

    /// <summary>
    /// The count of 30 comes from --capture alone; an explicit --frames replaces it, and with
    /// neither option Frames stays null.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--capture", "a.png" }, 30)]
    [InlineData(new[] { "--capture", "a.png", "--frames", "5" }, 5)]
    [InlineData(new[] { "--frames", "7" }, 7)]
    [InlineData(new string[0], null)]
    public void CaptureRunsThirtyFramesUnlessToldOtherwise(string[] args, int? frames)
    {
        Assert.Equal(frames, HostOptions.Parse(args).Frames);
    }

    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "0" }, "above 0")]
    [InlineData(new[] { "--frames", "-3" }, "above 0")]
    [InlineData(new[] { "--frames", "ten" }, "'ten'")]
    [InlineData(new[] { "--size", "400" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--size", "0x800" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--capture", "" }, "needs a path")]
    [InlineData(new[] { "--bare-quads", "x" }, "'x'")]
    public void BadValuesAreRefusedWithTheReason(string[] args, string reason)
    {
        // Only a fragment of the message is compared, so the wording around it is free to change.
        var e = Assert.Throws<HostOptionsException>(() => HostOptions.Parse(args));
        Assert.Contains(reason, e.Message);
    }
}
