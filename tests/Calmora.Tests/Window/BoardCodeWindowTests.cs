using System.Text.Json;
using Calmora.Platform;

namespace Calmora.Tests.Window;

/// <summary>
/// A board code through the real clipboard of a virtual X display: a code copied there with
/// xclip is pasted into the game's window with Ctrl+V (xdotool) and its board comes up; Ctrl+C
/// puts the code back on the clipboard, where xclip reads it. With something else there, the code
/// is typed into the code entry by the keyboard.
/// </summary>
[Collection("Serial")]
[Trait("Category", "Window")]
public sealed class BoardCodeWindowTests(WindowManagerFixture x) : IClassFixture<WindowManagerFixture>
{
    private const string CODE = "M1-53AW-Y4NE";

    /// <summary>
    /// Starts a returning player's window with <paramref name="clipboard"/> on the clipboard, lets
    /// the home screen come up, runs <paramref name="act"/> (given the display's environment) and
    /// closes the window; the state printed last, which names a board code.
    /// </summary>
    private JsonElement PlayWithClipboard(string clipboard, Action<Func<string, string?>> act)
    {
        var data = Path.Combine(Path.GetTempPath(), $"calmora-code-{Guid.NewGuid():N}");
        Directory.CreateDirectory(data);
        string? Env(string name) => name == "DISPLAY" ? x.Display : name == "WAYLAND_DISPLAY" ? null : Environment.GetEnvironmentVariable(name);
        try
        {
            var stored = new PreferenceStore(data);
            stored.SetInt(Calmora.Shared.GlobalData.LEVEL, 4);
            stored.Save();
            Assert.True(stored.Flush());
            Assert.True(new SystemClipboard(Env).TrySetText(clipboard, out var failure), failure);

            using var host = x.StartHost("--size", "460x920", "--data-dir", data, "--stats", "--dump");
            Assert.True(host.WaitForOutput("firstFrame", TimeSpan.FromSeconds(60)), $"the host drew no frame\n{host.Errors}");
            var window = x.Xdotool("search", "--sync", "--name", "^Calmora$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            x.Xdotool("windowactivate", "--sync", window);
            // The home screen is up 1.5 s after launch and takes input once it has slid in.
            Thread.Sleep(4000);
            act(Env);

            var code = x.Close(host, TimeSpan.FromSeconds(30));
            Assert.True(code == 0, $"the host exited {code}\n{host.Errors}");
            var line = host.Output.Split('\n').LastOrDefault(l => l.Contains("\"boardCode\"", StringComparison.Ordinal));
            Assert.True(line is not null, $"no state was printed:\n{host.Output}\n{host.Errors}");
            return JsonDocument.Parse(line).RootElement.Clone();
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    [WindowManagerFact]
    public void ACodePastedInTheWindowPlaysItsBoardAndCtrlCCopiesItBack()
    {
        if (WindowTools.FindOnPath("xclip") is null) return;
        string? copied = null;
        var dump = PlayWithClipboard("  " + CODE.ToLowerInvariant() + "\n", env =>
        {
            x.Xdotool("key", "ctrl+v");
            Thread.Sleep(3000);
            // Something else on the clipboard first, so that the code found there is the game's copy.
            Assert.True(new SystemClipboard(env).TrySetText("other", out var failure), failure);
            x.Xdotool("key", "ctrl+c");
            Thread.Sleep(1500);
            copied = new SystemClipboardReader(env).TryGetText(100);
        });
        Assert.Equal("code", dump.GetProperty("mode").GetString());
        Assert.Equal(CODE, dump.GetProperty("boardCode").GetString());
        Assert.Equal(4, dump.GetProperty("fewest").GetInt32());
        Assert.Equal(CODE, copied);
    }

    /// <summary>With no code on the clipboard, Ctrl+V opens the code entry; the code typed on the keyboard (two digits on the number pad) plays its board.</summary>
    [WindowManagerFact]
    public void ACodeTypedInTheWindowWithTheRowsAndThePadsDigitsPlaysItsBoard()
    {
        if (WindowTools.FindOnPath("xclip") is null) return;
        var dump = PlayWithClipboard("other", _ =>
        {
            x.Xdotool("key", "ctrl+v");
            Thread.Sleep(1000);
            x.Xdotool("key", "--delay", "60", "m", "KP_1", "5", "3", "a", "w", "y", "KP_4", "n", "e", "x", "BackSpace", "Return");
            Thread.Sleep(3000);
        });
        Assert.Equal("code", dump.GetProperty("mode").GetString());
        Assert.Equal(CODE, dump.GetProperty("boardCode").GetString());
    }
}
