using Calmora.Platform;

namespace Calmora.Desktop;

/// <summary>
/// Entry point of the desktop window. The caller hands over the function that fills a new
/// scene (the game, or the test scene); the host has already plugged in the screen, sound,
/// text measuring and capture when it runs, and runs the scene's frames until the window closes.
/// </summary>
internal static class DesktopHost
{
    // The window of the run that ended, when its teardown is left to TearDown.
    private static IDisposable? ended;

    // What a window run on this thread starts once the engine's constructor is done (WhenWindowMade).
    [ThreadStatic]
    private static Action? onWindowMade;

    /// <summary>
    /// Runs <paramref name="run"/> (a window run on this thread), having the game's window host
    /// call <paramref name="start"/> once the engine's own constructor is done, before the
    /// window and its device are made: work for the first frame started there leaves the
    /// engine's constructor alone (its code compiled beside it slowed it). A run that opens no
    /// window never calls it.
    /// Nested, the outer start runs first.
    /// </summary>
    public static T WhenWindowMade<T>(Action start, Func<T> run)
    {
        var outer = onWindowMade;
        onWindowMade = outer + start;
        try
        {
            return run();
        }
        finally
        {
            onWindowMade = outer;
        }
    }

    /// <summary>Called by the game's window host once the engine's constructor is done: starts what <see cref="WhenWindowMade"/> was given, once.</summary>
    public static void WindowMade()
    {
        var start = onWindowMade;
        onWindowMade = null;
        start?.Invoke();
    }

    /// <summary>Opens the window (or, with --bare-quads, the bare benchmark window), runs the scene and closes the window; returns the process exit code.</summary>
    /// <param name="buildScene">Fills the scene; called once, after the window and its services are up.</param>
    public static int Run(GameOptions options, Action<Scene> buildScene) => Run(options, buildScene, keepWindow: false);

    /// <summary>
    /// The program's own window run: as <see cref="Run(GameOptions, Action{Scene})"/>, but the
    /// window's teardown is left to <see cref="TearDown"/>, the last thing the process does,
    /// after whatever the run still prints and writes once the window has closed.
    /// </summary>
    public static int RunToExit(GameOptions options, Action<Scene> buildScene) => Run(options, buildScene, keepWindow: true);

    /// <summary>
    /// Tears down the window of the run that ended (see <see cref="RunToExit"/>) under the
    /// <see cref="ExitDeadline"/>, which then covers the runtime's shutdown too; returns
    /// <paramref name="exitCode"/> for the process to end with.
    /// </summary>
    public static int TearDown(int exitCode)
    {
        var window = Interlocked.Exchange(ref ended, null);
        if (window is null) return exitCode;
        ExitDeadline.Start(exitCode, ExitDeadline.Allowed);
        window.Dispose();
        return exitCode;
    }

    private static int Run(GameOptions options, Action<Scene> buildScene, bool keepWindow)
    {
        if (DisplayCheck.Problem() is { } problem) return NoDisplay(problem);
        IDisposable? window = null;
        try
        {
            if (options.BareQuads is { } quads)
            {
                var bare = new BareQuadsWindow(options, quads);
                window = bare;
                if (DisplayCheck.ProblemOnceOpen() is { } unseen) return NoDisplay(unseen);
                bare.Run();
                if (options.Stats) Console.WriteLine(bare.StatsLine());
                return 0;
            }
            var host = new GameWindowHost(options, buildScene);
            window = host;
            if (DisplayCheck.ProblemOnceOpen() is { } hidden) return NoDisplay(hidden);
            host.Run();
            if (options.Stats) Console.WriteLine(host.StatsLine());
            return 0;
        }
        catch (DataAssetException e)
        {
            Console.Error.WriteLine($"calmora: {e.Message}");
            return 2;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An output file checked at start that fails later (its disk filled, its folder went).
            Console.Error.WriteLine($"calmora: {e.Message}");
            return 2;
        }
        catch (Exception e) when (IsWindowFailure(e))
        {
            Console.Error.WriteLine($"calmora: cannot open a window: {e.Message}");
            return 1;
        }
        finally
        {
            if (keepWindow) ended = window;
            else window?.Dispose();
        }
    }

    private static int NoDisplay(string problem)
    {
        Console.Error.WriteLine($"calmora: cannot open a window: {problem}; --headless runs the game without one");
        return GameOptions.EXIT_BAD_INPUT;
    }

    private static bool IsWindowFailure(Exception e) =>
        e is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException
        || (e is InvalidOperationException or DllNotFoundException or EntryPointNotFoundException
            && e.StackTrace?.Contains("Microsoft.Xna.Framework", StringComparison.Ordinal) == true)
        || e.GetType().Name == "NoSuitableGraphicsDeviceException";
}
