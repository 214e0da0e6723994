using Calmora.Platform;

namespace Calmora.Desktop;

/// <summary>
/// Entry point of the desktop window. The caller hands over the function that fills a new
/// scene (the game, or the test scene); the host has already plugged in the screen, sound,
/// text measuring and capture when it runs, and runs the scene's frames until the window closes.
/// </summary>
internal static class DesktopHost
{
    /// <summary>Opens the window (or, with --bare-quads, the bare benchmark window) and runs the scene; returns the process exit code.</summary>
    /// <param name="buildScene">Fills the scene; called once, after the window and its services are up.</param>
    public static int Run(GameOptions options, Action<Scene> buildScene)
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
    }

    private static bool IsWindowFailure(Exception e) =>
        e is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException
        || (e is InvalidOperationException or DllNotFoundException or EntryPointNotFoundException
            && e.StackTrace?.Contains("Microsoft.Xna.Framework", StringComparison.Ordinal) == true)
        || e.GetType().Name == "NoSuitableGraphicsDeviceException";
}
