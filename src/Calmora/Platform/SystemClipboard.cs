using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace Calmora.Platform;

/// <summary>
/// The desktop's clipboard through the system's own copy program: wl-copy on Wayland, then
/// xclip or xsel on X11 (Linux and the BSDs), pbcopy on macOS, clip on Windows. The text is fed
/// on the program's standard input, never on its command line and never through a shell, so no
/// text can run a command. The first program that is installed and succeeds takes it.
/// </summary>
public sealed class SystemClipboard : IClipboard
{
    /// <summary>How long a copy program may take, unless told otherwise, before it counts as failed.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(3);

    private readonly Func<string, string?> readEnvironment;
    private readonly Func<string, string?> findProgram;
    private readonly TimeSpan timeout;

    /// <param name="readEnvironment">Where WAYLAND_DISPLAY, DISPLAY and PATH are read; the process's environment when null. The values read are handed to the copy program too.</param>
    /// <param name="findProgram">Finds a program's full path by its name; a search of PATH when null.</param>
    /// <param name="timeout">How long a copy program may take; <see cref="DefaultTimeout"/> when null.</param>
    public SystemClipboard(Func<string, string?>? readEnvironment = null, Func<string, string?>? findProgram = null, TimeSpan? timeout = null)
    {
        this.timeout = timeout ?? DefaultTimeout;
        this.readEnvironment = readEnvironment ?? Environment.GetEnvironmentVariable;
        this.findProgram = findProgram ?? (name => FindOnPath(name, this.readEnvironment("PATH")));
    }

    /// <summary>The copy programs to try, in order, each as its name and arguments.</summary>
    public static IReadOnlyList<(string program, string[] arguments)> Candidates(Func<string, string?> readEnvironment)
    {
        ArgumentNullException.ThrowIfNull(readEnvironment);
        if (OperatingSystem.IsWindows()) return [("clip.exe", [])];
        if (OperatingSystem.IsMacOS()) return [("pbcopy", [])];
        var list = new List<(string, string[])>();
        if (!string.IsNullOrEmpty(readEnvironment("WAYLAND_DISPLAY"))) list.Add(("wl-copy", []));
        list.Add(("xclip", ["-selection", "clipboard", "-in"]));
        list.Add(("xsel", ["--clipboard", "--input"]));
        return list;
    }

    public bool TrySetText(string text, out string failure)
    {
        ArgumentNullException.ThrowIfNull(text);
        var problems = new List<string>();
        var found = false;
        foreach (var (program, arguments) in Candidates(readEnvironment))
        {
            var path = findProgram(program);
            if (path is null) continue;
            found = true;
            if (TryRun(path, arguments, text, out var problem))
            {
                failure = "";
                return true;
            }
            problems.Add($"{program} {problem}");
        }
        failure = found
            ? string.Join("; ", problems)
            : $"no clipboard program was found (install {string.Join(" or ", Candidates(readEnvironment).Select(c => c.program))})";
        return false;
    }

    /// <summary>The start of one copy program: its path, its fixed arguments, the text on its standard input.</summary>
    public ProcessStartInfo StartInfo(string path, IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(path)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            // Both outputs are taken, so that nothing the program writes reaches the game's own
            // output. The X11 programs leave a child behind that keeps the selection and the
            // pipes; only the program's exit is waited for, never the end of its output.
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
            // Windows' clip reads UTF-16 marked by its byte-order mark (the writer puts it first); the others read UTF-8.
            StandardInputEncoding = OperatingSystem.IsWindows() ? new UnicodeEncoding(false, true) : new UTF8Encoding(false),
        };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        foreach (var name in new[] { "DISPLAY", "WAYLAND_DISPLAY", "XAUTHORITY", "XDG_RUNTIME_DIR" })
        {
            if (readEnvironment(name) is { Length: > 0 } value) start.Environment[name] = value;
        }
        return start;
    }

    private bool TryRun(string path, string[] arguments, string text, out string problem)
    {
        // In a process group of its own where the system allows, so that a program that hangs
        // is stopped with every child it made, however it made them.
        var group = groupLeader is not null;
        var start = group ? StartInfo(groupLeader!, ["--", path, .. arguments]) : StartInfo(path, arguments);
        var clock = Stopwatch.StartNew();
        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                problem = "did not start";
                return false;
            }
            var errors = process.StandardError.ReadToEndAsync();
            _ = process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
            // A program that does not read its input fills the pipe and would hold a plain write
            // for ever: the write runs beside, under the same time limit as the rest.
            var writing = Task.Run(() =>
            {
                process.StandardInput.Write(text);
                process.StandardInput.Close();
            });
            if (!writing.Wait(Remaining(clock)))
            {
                KillAll(process, group);
                // The write ends as the pipe breaks; what it throws then is of no interest.
                writing.ContinueWith(static t => _ = t.Exception, TaskScheduler.Default);
                problem = $"did not take the text within {timeout.TotalSeconds:0.#} s";
                return false;
            }
            if (writing.Exception is { } failed && failed.GetBaseException() is IOException e)
            {
                // The program ended before it read its input; its exit status says why.
                problem = $"did not take the text ({e.Message})";
                if (!process.WaitForExit(Remaining(clock))) KillAll(process, group);
                return false;
            }
            if (!process.WaitForExit(Remaining(clock)))
            {
                KillAll(process, group);
                problem = $"did not finish within {timeout.TotalSeconds:0.#} s";
                return false;
            }
            if (process.ExitCode == 0)
            {
                problem = "";
                return true;
            }
            // A failed program leaves no child behind, so its error output ends with it; a loaded
            // machine may take a moment to hand the last of it over.
            var message = errors.Wait(2000) ? errors.Result.Trim() : "";
            problem = message.Length > 0 ? $"failed ({FirstLine(message)})" : $"exited with {process.ExitCode}";
            return false;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or AggregateException)
        {
            problem = $"could not be run ({e.GetBaseException().Message})";
            return false;
        }
    }

    /// <summary>What is left of the time limit, in whole milliseconds, never below zero.</summary>
    private int Remaining(Stopwatch clock) => (int)Math.Max(0, (timeout - clock.Elapsed).TotalMilliseconds);

    /// <summary>
    /// The system's setsid, which runs a program as the leader of a new process group (its id
    /// is the program's): only from the system's own folders, never from PATH; none elsewhere.
    /// </summary>
    private static readonly string? groupLeader = OperatingSystem.IsLinux() ? FindOnPath("setsid", "/usr/bin:/bin") : null;

    private const int SIGKILL = 9;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    /// <summary>Stops the program and everything it started: its tree of children, then its whole group.</summary>
    private static void KillAll(Process process, bool ownGroup)
    {
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception or NotSupportedException or AggregateException)
        {
            // Gone already.
        }
        // Children that left the tree (their parent ended) are still in the group.
        if (ownGroup) Kill(-process.Id, SIGKILL);
    }

    private static string FirstLine(string text)
    {
        var end = text.IndexOf('\n');
        return end < 0 ? text : text[..end].TrimEnd();
    }

    /// <summary>The full path of <paramref name="program"/> in one of the folders of <paramref name="path"/>, or null.</summary>
    public static string? FindOnPath(string program, string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            // Only absolute folders: a relative entry would find a program in whatever folder the game was started from.
            if (!Path.IsPathFullyQualified(folder)) continue;
            var candidate = Path.Combine(folder, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
