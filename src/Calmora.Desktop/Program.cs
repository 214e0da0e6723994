using Calmora.LevelTools;
using Calmora.Game;

namespace Calmora.Desktop;

/// <summary>
/// The command line: `levels ...` runs the level designer's tools; --level or --level-file opens
/// one level (in the window, or without one with --headless); otherwise the game is played from
/// the saved progress, in the window or, with --headless, without one.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "levels") return LevelCommands.Run(args[1..], Console.Out, Console.Error);
        if (args.Contains("--headless"))
        {
            return HarnessOptions.IsHarnessRequest(args)
                ? LevelHarness.Main(args, Console.Out, Console.Error)
                : PlaySession.Main(args, Console.Out, Console.Error);
        }
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(Usage);
            return 0;
        }

        HostOptions host;
        try
        {
            host = HostOptions.Parse(args);
        }
        catch (HostOptionsException e)
        {
            Console.Error.WriteLine($"calmora: {e.Message}");
            return 2;
        }
        if (host.TestScene || host.BareQuads is not null) return DesktopHost.Run(args, static (_, _) => { });

        if (!HarnessOptions.IsHarnessRequest(host.Rest))
        {
            return PlaySession.Main(host.Rest, Console.Out, Console.Error, (options, data) =>
            {
                PlayController? play = null;
                var code = DesktopHost.Run(host, scene => play = PlaySession.BuildScene(scene, options, data));
                if (play is not null) PlaySession.Finish(play, options, Console.Out);
                return code;
            });
        }

        return LevelHarness.Main(host.Rest, Console.Out, Console.Error, (options, data) =>
        {
            TestingController? harness = null;
            var code = DesktopHost.Run(host, scene => harness = LevelHarness.BuildScene(scene, options, data));
            if (harness is not null) LevelHarness.Finish(harness, options, Console.Out);
            return code;
        });
    }

    private static string Usage => $"""
        calmora — a calm puzzle of sliding rows and columns

        usage:
          calmora [options]              play
          calmora levels COMMAND ...     level designer's tools (calmora levels --help)

        {PlaySession.Usage}
        {HarnessOptions.Usage}
        {HostOptions.Usage}
        """;
}
