using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Calmora.Tests.Window;

/// <summary>
/// Finds the programs the window tests need (Xvfb, xdotool) and the built host. On a machine
/// without them the tests are skipped with a message; under CI (CI set) they are required.
/// </summary>
internal static class WindowTools
{
    public static readonly string? Xvfb = FindOnPath("Xvfb");
    public static readonly string? Xdotool = FindOnPath("xdotool");
    public static readonly bool IsCi = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    /// <summary>Why the window tests cannot run here, or null when they can (or must, under CI).</summary>
    public static string? SkipReason
    {
        get
        {
            if (IsCi || !OperatingSystem.IsLinux()) return OperatingSystem.IsLinux() ? null : "window tests run on Linux under Xvfb";
            var missing = new List<string>();
            if (Xvfb is null) missing.Add("Xvfb (apt-get install xvfb)");
            if (Xdotool is null) missing.Add("xdotool (apt-get install xdotool)");
            return missing.Count == 0 ? null : "window tests skipped: missing " + string.Join(" and ", missing);
        }
    }

    /// <summary>The built host next to the tests, run with the dotnet host.</summary>
    public static string HostDll
    {
        get
        {
            var beside = Path.Combine(AppContext.BaseDirectory, "Calmora.Desktop.dll");
            if (File.Exists(beside)) return beside;
            throw new FileNotFoundException("Calmora.Desktop.dll is not beside the tests; build the solution first", beside);
        }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetEnvFn([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    /// <summary>Sets a variable in the process's native environment, where the window library reads DISPLAY (for a window run in this process).</summary>
    public static void SetNativeEnvironment(string name, string value)
    {
        var libc = NativeLibrary.Load("libc.so.6");
        var setenv = Marshal.GetDelegateForFunctionPointer<SetEnvFn>(NativeLibrary.GetExport(libc, "setenv"));
        Assert.Equal(0, setenv(name, value, 1));
    }

    public static string? FindOnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Runs a program to its end and returns its standard output; fails on a non-zero exit.</summary>
    public static string Run(string program, string display, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(30_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not finish");
        }
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} exited {process.ExitCode}: {error.Result}");
        return output.Result;
    }
}

/// <summary>A fact that is skipped, with the reason, where the window tools are missing.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowTools.SkipReason is { } reason) Skip = reason;
    }
}
