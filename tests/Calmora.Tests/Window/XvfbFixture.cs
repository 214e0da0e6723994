using System.Diagnostics;

namespace Calmora.Tests.Window;

/// <summary>A virtual X display (Xvfb, 1280 x 1024, 24-bit) for the window tests, started once per class.</summary>
public sealed class XvfbFixture : IDisposable
{
    private readonly Process? server;

    public XvfbFixture()
    {
        if (WindowTools.SkipReason is not null) return;
        if (WindowTools.Xvfb is null) throw new InvalidOperationException("Xvfb is needed for the window tests (apt-get install xvfb)");
        // Fixtures of this process (two may start at once) take numbers in turn; the process id
        // in the display's lock file then says whether the display went to this server or to
        // another program's that asked for the same number first.
        while (true)
        {
            var n = Interlocked.Increment(ref nextDisplay);
            if (n >= 400) break;
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var info = new ProcessStartInfo(WindowTools.Xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
            var process = Process.Start(info)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var ready = Stopwatch.StartNew();
            while (ready.Elapsed < TimeSpan.FromSeconds(30) && !process.HasExited && !(File.Exists($"/tmp/.X11-unix/X{n}") && LockHolder(n) is not null)) Thread.Sleep(50);
            if (!process.HasExited && File.Exists($"/tmp/.X11-unix/X{n}") && LockHolder(n) == process.Id)
            {
                server = process;
                Display = $":{n}";
                return;
            }
            if (!process.HasExited) process.Kill();
            process.Dispose();
        }
        throw new InvalidOperationException("no free X display number for Xvfb");
    }

    private static int nextDisplay = 89 + Environment.ProcessId % 50;

    /// <summary>The process id an X server wrote in the lock file of display <paramref name="n"/>, or null before it has.</summary>
    private static int? LockHolder(int n)
    {
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out var pid) ? pid : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The DISPLAY value of the virtual screen.</summary>
    public string Display { get; } = "";

    public const int ScreenWidth = 1280;
    public const int ScreenHeight = 1024;

    /// <summary>Starts the host on this display with the given arguments; output is collected line by line.</summary>
    public HostProcess StartHost(params string[] args) => new(Display, args);

    /// <summary>Starts the host with variables of its environment set (or, when null, removed) beside the display's.</summary>
    public HostProcess StartHost(IReadOnlyDictionary<string, string?> environment, Action<string>? onLine, params string[] args) => new(Display, args, environment, onLine);

    public void Dispose()
    {
        if (server is null) return;
        try
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        server.Dispose();
        // A killed server leaves its lock and socket behind; without this every run would use
        // up a display number for good.
        var n = Display.TrimStart(':');
        foreach (var path in new[] { $"/tmp/.X{n}-lock", $"/tmp/.X11-unix/X{n}" })
        {
            try
            {
                File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }
}

/// <summary>A running host process with its output lines.</summary>
public sealed class HostProcess : IDisposable
{
    private readonly Process process;
    private readonly List<string> output = [];
    private readonly List<string> errors = [];

    /// <param name="environment">Variables to set, or to remove where null, after the display's and the silent sound's.</param>
    /// <param name="onLine">Told of each output line as it arrives, on the reading thread, before it is collected.</param>
    public HostProcess(string display, string[] args, IReadOnlyDictionary<string, string?>? environment = null, Action<string>? onLine = null)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(WindowTools.HostDll);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        info.Environment["ALSOFT_DRIVERS"] = "null";
        info.Environment["SDL_AUDIODRIVER"] = "dummy";
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        }
        process = Process.Start(info) ?? throw new InvalidOperationException("the host did not start");
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            onLine?.Invoke(e.Data);
            lock (output) output.Add(e.Data);
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.Add(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Output { get { lock (output) return string.Join('\n', output); } }

    public string Errors { get { lock (errors) return string.Join('\n', errors); } }

    public bool HasExited => process.HasExited;

    /// <summary>Waits for the host to end by itself; returns its exit code.</summary>
    public int WaitForExit(TimeSpan timeout, string? why = null)
    {
        if (TryWaitForExit(timeout, out var code)) return code;
        process.Kill(entireProcessTree: true);
        var tail = string.Join('\n', Output.Split('\n').TakeLast(5));
        throw new TimeoutException($"the host did not exit within {timeout.TotalSeconds} s{(why is null ? "" : $" ({why})")}\n{Errors}\nlast output:\n{tail}");
    }

    /// <summary>Waits up to the timeout for the host to end; false, leaving it running, when it did not.</summary>
    public bool TryWaitForExit(TimeSpan timeout, out int code)
    {
        code = 0;
        if (!process.WaitForExit(timeout)) return false;
        process.WaitForExit();
        code = process.ExitCode;
        return true;
    }

    /// <summary>Waits until an output line contains the text.</summary>
    public bool WaitForOutput(string text, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (Output.Contains(text, StringComparison.Ordinal)) return true;
            if (process.HasExited) return Output.Contains(text, StringComparison.Ordinal);
            Thread.Sleep(50);
        }
        return false;
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }
}
