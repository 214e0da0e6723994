/*
 * Checks the gate in front of the system's link opener: IsSafe on its own, the process start built
 * for an accepted address, and Open on a refused one. The sole Open call is given an address that
 * is turned down, so running the tests brings up no browser.
 */
using Calmora.Platform;

namespace Calmora.Tests.Platform;

[Collection("Serial")]
public sealed class LinkOpenerTests
{
    [Theory]
    [InlineData("https://calmora.example/terms", true)]
    [InlineData("http://calmora.example/privacy?lang=de#top", true)]
    [InlineData("HTTPS://CALMORA.EXAMPLE/", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://calmora.example/", false)]
    [InlineData("calmora.example/terms", false)]
    [InlineData("--help", false)]
    [InlineData("-e https://calmora.example/", false)]
    [InlineData("https://calmora.example/a b", false)]
    [InlineData("https://calmora.example/\n; rm -rf ~", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    public void OnlyAbsoluteWebAddressesAreSafe(string address, bool safe) =>
        Assert.Equal(safe, SystemLinkOpener.IsSafe(address, out _));

    [Fact]
    public void TheAddressIsTheOpenersOnlyArgumentAndNoShellIsUsed()
    {
        var start = SystemLinkOpener.Command("https://calmora.example/?q=$(reboot)&x=`id`");
        Assert.False(start.UseShellExecute);
        // Shell substitutions in the query must arrive as literal text, so the argument is
        // compared character for character with the input.
        Assert.Equal("https://calmora.example/?q=$(reboot)&x=`id`", start.ArgumentList[^1]);
        Assert.DoesNotContain(start.FileName, new[] { "sh", "bash", "cmd.exe", "/bin/sh" });
    }

    [Fact]
    public void ARefusedLinkIsNotOpenedAndSaysSo()
    {
        var warnings = new List<string>();
        // The sink is shared by the whole process, so it is put back in the finally block even
        // when the assertion throws.
        var old = Log.Sink;
        Log.Sink = (level, message) => { if (level == LogLevel.Warning) warnings.Add(message); };
        try
        {
            Assert.False(new SystemLinkOpener().Open("file:///etc/passwd"));
        }
        finally
        {
            Log.Sink = old;
        }
        Assert.Contains(warnings, w => w.Contains("not an http or https address", StringComparison.Ordinal));
    }
}
