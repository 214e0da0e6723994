using Calmora.Tests.Window;

namespace Calmora.Tests.Desktop;

/// <summary>
/// The program started in environments that leave it nothing to work with: a locale whose
/// character set is left empty, which the runtime's console set-up cannot read, and a display
/// that is not there, where SDL would draw off-screen with no window to show or close.
/// </summary>
[Trait("Category", "Window")]
public sealed class OddEnvironmentTests
{
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(60);

    /// <summary>An X display number with no server (no socket) on this machine.</summary>
    private static string NoServer()
    {
        for (var n = 990; n < 1100; n++)
        {
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return $":{n}";
        }
        throw new InvalidOperationException("every display number from 990 is taken");
    }

    public static TheoryData<string> Locales => new() { ".", "_.", "en_US.", "fr@." };

    [Theory]
    [MemberData(nameof(Locales))]
    public void ALocaleWithAnEmptyCharacterSetStillGivesAWorkingConsole(string lang)
    {
        var environment = new Dictionary<string, string?> { ["LANG"] = lang, ["LC_ALL"] = null, ["LC_MESSAGES"] = null };
        using var host = new HostProcess("", ["--headless", "--seconds", "0.5", "--dump"], environment);
        var code = host.WaitForExit(patience);
        Assert.True(code == 0, $"exit {code}\n{host.Errors}");
        Assert.Contains("\"screen\"", host.Output, StringComparison.Ordinal);
        Assert.Contains($"LANG=\"{lang}\" names no character set", host.Errors, StringComparison.Ordinal);
    }

    public static TheoryData<string?> MissingDisplays => new() { "", null, "no server" };

    [Theory]
    [MemberData(nameof(MissingDisplays))]
    public void WithNoDisplayAWindowRunStopsAtOnceWithTheReason(string? display)
    {
        var environment = new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = null, ["XDG_RUNTIME_DIR"] = null };
        if (display is null) environment["DISPLAY"] = null;
        using var host = new HostProcess(display == "no server" ? NoServer() : display ?? "", ["--test-scene", "--frames", "5"], environment);
        // A few seconds at most: the reach of the display is given five.
        var code = host.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(code == 2, $"exit {code}\n{host.Errors}");
        Assert.Contains("calmora: cannot open a window:", host.Errors, StringComparison.Ordinal);
        Assert.Contains("--headless", host.Errors, StringComparison.Ordinal);
    }
}
