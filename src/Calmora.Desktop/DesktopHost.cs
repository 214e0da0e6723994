using Calmora.Platform;

namespace Calmora.Desktop;

/// <summary>
/// Entry point of the desktop window. The caller hands over the function that fills a new
/// scene (the game, or the test scene); the host has already plugged in the screen, sound,
/// text measuring and capture when it runs, and runs the scene's frames until the window closes.
/// </summary>
internal static class DesktopHost
{
    /// <summary>Opens the window and runs the scene; returns the process exit code.</summary>
    /// <param name="buildScene">Fills the scene; called once, after the window and its services are up.</param>
    public static int Run(HostOptions options, Action<Scene> buildScene)
    {
        try
        {
            if (options.BareQuads is { } quads)
            {
                using var bare = new BareQuadsWindow(options, quads);
                bare.Run();
                if (options.Stats) Console.WriteLine(bare.StatsLine());
                return 0;
            }
            using var host = new GameWindowHost(options, buildScene);
            host.Run();
            if (options.Stats) Console.WriteLine(host.StatsLine());
            return 0;
        }
        catch (DataAssetException e)
        {
            Console.Error.WriteLine($"calmora: {e.Message}");
            return 2;
        }
        catch (Exception e) when (IsWindowFailure(e))
        {
            Console.Error.WriteLine($"calmora: cannot open a window: {e.Message}");
            return 1;
        }
    }

    /// <summary>Runs the host with its own options and the scene that they choose.</summary>
    /// <param name="buildGame">Fills the scene with the game when the options do not ask for the test scene.</param>
    public static int Run(string[] args, Action<Scene, HostOptions> buildGame)
    {
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args);
        }
        catch (HostOptionsException e)
        {
            Console.Error.WriteLine($"calmora: {e.Message}");
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        return Run(options, options.TestScene
            ? scene => TestScene.Build(scene, options.Animate)
            : scene => buildGame(scene, options));
    }

    private static bool IsWindowFailure(Exception e) =>
        e is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException
        || (e is InvalidOperationException or DllNotFoundException or EntryPointNotFoundException
            && e.StackTrace?.Contains("Microsoft.Xna.Framework", StringComparison.Ordinal) == true)
        || e.GetType().Name == "NoSuitableGraphicsDeviceException";
}
