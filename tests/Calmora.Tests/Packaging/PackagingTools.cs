using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Xml.Linq;

namespace Calmora.Tests.Packaging;

/// <summary>What a program printed and how it ended.</summary>
internal sealed record RunResult(int ExitCode, string Output, string Errors)
{
    public override string ToString() => $"exit {ExitCode}\n{Output}\n{Errors}";
}

/// <summary>
/// Builds the packages with tools/package.sh and runs programs for the packaging tests. The
/// builds need the platform's runtime pack from NuGet: where it is not in the local NuGet
/// folder (no build has fetched it yet, and none can offline) the tests are skipped with a
/// message; under CI (CI set) they are required, and the build fetches it.
/// </summary>
internal static class PackagingTools
{
    public static readonly bool IsCi = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    /// <summary>The programs the packaging tests call, with the Debian package of each.</summary>
    private static readonly (string program, string package)[] programs =
    [
        ("xvfb-run", "xvfb"), ("xauth", "xauth"), ("desktop-file-validate", "desktop-file-utils"),
        ("appstreamcli", "appstream"), ("tar", "tar"), ("zip", "zip"),
    ];

    /// <summary>The version set in Directory.Build.props, which the packages' names and metadata carry.</summary>
    public static string Version()
    {
        var props = XDocument.Load(Path.Combine(Repository.Root(), "Directory.Build.props"));
        return props.Descendants("Version").Single().Value;
    }

    /// <summary>Why the packages of these platforms cannot be built and tried here, or null when they can.</summary>
    public static string? SkipReason(params string[] platforms)
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != System.Runtime.InteropServices.Architecture.X64)
            return "the packages are built and tried on Linux x64";
        if (IsCi) return null;
        var missing = programs.Where(p => FindOnPath(p.program) is null).Select(p => $"{p.program} (apt-get install {p.package})").ToList();
        if (missing.Count > 0) return "packaging tests skipped: missing " + string.Join(", ", missing);
        var version = Environment.Version.ToString(3);
        var packs = platforms.Select(p => $"microsoft.netcore.app.runtime.{p}").Append("microsoft.net.illink.tasks").Append("microsoft.netcore.app.crossgen2.linux-x64");
        var absent = packs.Where(p => !Directory.Exists(Path.Combine(NuGetFolder(), p, version))).ToList();
        if (absent.Count > 0)
        {
            return $"packaging tests skipped: dotnet publish for {string.Join(", ", platforms)} needs {string.Join(", ", absent)} {version} "
                   + $"from NuGet, which is not in {NuGetFolder()}; run tools/package.sh {string.Join(' ', platforms)} once with NuGet reachable";
        }
        return null;
    }

    private static string NuGetFolder()
    {
        var set = Environment.GetEnvironmentVariable("NUGET_PACKAGES");
        return !string.IsNullOrEmpty(set) ? set : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
    }

    public static string? FindOnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        return path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program))
            .FirstOrDefault(File.Exists);
    }

    /// <summary>
    /// Runs tools/package.sh for the platforms into <paramref name="dist"/>. The child gets none
    /// of the test host's MSBuild settings, so that it builds as it would from a shell.
    /// </summary>
    public static void Package(string dist, params string[] platforms)
    {
        var script = Path.Combine(Repository.Root(), "tools", "package.sh");
        var result = Run("bash", [script, "--dist", dist, .. platforms], Repository.Root(), TimeSpan.FromMinutes(10), clean: true);
        if (result.ExitCode == 3) throw new InvalidOperationException($"NuGet did not give the runtime packs for {string.Join(", ", platforms)}:\n{result}");
        if (result.ExitCode != 0) throw new InvalidOperationException($"tools/package.sh {string.Join(' ', platforms)} failed:\n{result}");
    }

    /// <summary>
    /// Runs a program to its end. With <paramref name="clean"/> the variables the test host and
    /// its SDK set (MSBuild's, dotnet's, the test platform's) are not passed on.
    /// </summary>
    public static RunResult Run(string program, IEnumerable<string> args, string workingDirectory, TimeSpan timeout,
        IReadOnlyDictionary<string, string?>? environment = null, bool clean = false)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            WorkingDirectory = workingDirectory,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        if (clean)
        {
            foreach (var key in info.Environment.Keys.ToList())
            {
                if (key.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase) || key.StartsWith("VSTEST", StringComparison.OrdinalIgnoreCase)
                    || key is "DOTNET_HOST_PATH" or "MSBuildExtensionsPath" or "MSBuildSDKsPath" or "TESTINGPLATFORM_TELEMETRY_OPTOUT")
                {
                    info.Environment.Remove(key);
                }
            }
        }
        if (environment is not null)
        {
            foreach (var (key, value) in environment)
            {
                if (value is null) info.Environment.Remove(key);
                else info.Environment[key] = value;
            }
        }
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start");
        process.StandardInput.Close();
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not finish in {timeout.TotalSeconds} s\n{output.Result}\n{errors.Result}");
        }
        process.WaitForExit();
        return new RunResult(process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>A new empty folder under the system's temporary folder.</summary>
    public static string NewFolder(string name) => Directory.CreateTempSubdirectory($"calmora-{name}-").FullName;

    /// <summary>Every file, link and folder under <paramref name="root"/>, relative to it, sorted.</summary>
    public static List<string> Tree(string root) =>
        [.. Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(root, p))
            .Order(StringComparer.Ordinal)];
}

/// <summary>A fact that is skipped, with the reason, where the packages of its platforms cannot be built here.</summary>
public sealed class PackagingFactAttribute : FactAttribute
{
    public PackagingFactAttribute(params string[] platforms)
    {
        if (PackagingTools.SkipReason(platforms) is { } reason) Skip = reason;
    }
}

/// <summary>A theory that is skipped, with the reason, where the packages of its platforms cannot be built here.</summary>
public sealed class PackagingTheoryAttribute : TheoryAttribute
{
    public PackagingTheoryAttribute(params string[] platforms)
    {
        if (PackagingTools.SkipReason(platforms) is { } reason) Skip = reason;
    }
}
