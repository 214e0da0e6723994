using Calmora.Desktop.Session;
using Calmora.LevelTools;
using Calmora.Platform;

namespace Calmora.Desktop;

/// <summary>
/// The command line: `levels ...` runs the level designer's tools; --level or --level-file opens
/// one level (in the window, or without one with --headless); otherwise the game is played from
/// the saved progress, in the window or, with --headless, without one.
/// </summary>
internal static class Program
{
    /// <summary>
    /// The locale is mended before the console is first touched; a window run's window is torn
    /// down last, once everything the run makes is written, and within a deadline.
    /// </summary>
    private static int Main(string[] args)
    {
        foreach (var mended in ConsoleSetup.MendLocale()) Log.Warning(mended);
        return DesktopHost.TearDown(Run(args, Console.Out, Console.Error, DesktopHost.RunToExit));
    }

    /// <summary>
    /// Runs a whole command line. Bad options, and output files that cannot be written, stop
    /// with a message and <see cref="GameOptions.EXIT_BAD_INPUT"/> before anything starts.
    /// </summary>
    /// <param name="runWindow">Opens the window; none refuses a window run (a build or a test without one).</param>
    /// <param name="assetsRoot">The assets folder; the one beside the program (or above the working folder) when none.</param>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, WindowRunner? runWindow, string? assetsRoot = null)
    {
        if (args.Count > 0 && args[0] == "levels") return LevelCommands.Run([.. args.Skip(1)], stdout, stderr);
        if (GameOptions.AsksForHelp(args))
        {
            stdout.WriteLine(GameOptions.Usage);
            return 0;
        }
        if (GameOptions.AsksForVersion(args))
        {
            stdout.WriteLine($"Calmora {GameOptions.Version}");
            return 0;
        }
        if (!GameOptions.TryParse(args, out var options, out var error))
        {
            stderr.WriteLine($"calmora: {error}");
            stderr.WriteLine();
            stderr.Write(GameOptions.Usage);
            return GameOptions.EXIT_BAD_INPUT;
        }
        foreach (var (option, path, makesFolder) in options.OutputFiles())
        {
            if (FileChecks.WriteProblem(path, makesFolder) is { } problem)
            {
                stderr.WriteLine($"calmora: {path}: {problem}; {option} needs a file that can be written");
                return GameOptions.EXIT_BAD_INPUT;
            }
        }
        // A window's start compiles less when it has a profile of the last start of its kind.
        if (runWindow is not null && !options.Headless)
        {
            StartupProfile.Start(options.BareQuads is not null ? "bare" : options.TestScene ? "test-scene" : options.IsHarness ? "level" : "game");
            if (options.BareQuads is null) OpenAlAudioOutput.PrepareBuffering(StartupProfile.CacheFolder());
        }
        if (options.TestScene || options.BareQuads is not null)
        {
            if (runWindow is null)
            {
                stderr.WriteLine("calmora: this build has no window");
                return GameOptions.EXIT_BAD_INPUT;
            }
            return runWindow(options, scene => TestScene.Build(scene, options.Animate));
        }
        // The advertising identifier's start-up hook, before the first scene of the game is made.
        Calmora.Services.IDFA.OnBeforeSceneLoadRuntimeMethod();
        return SessionRunner.Run(options, stdout, stderr, runWindow, assetsRoot);
    }
}
