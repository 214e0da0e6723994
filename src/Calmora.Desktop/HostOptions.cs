/*
 * Turns the window host's command-line arguments into one settings object whose properties are
 * settable only during initialization. Parse walks the list once, collects results in locals and
 * builds the object at the end, so a bad value throws HostOptionsException and no half-filled
 * options come out. The small helpers each check one kind of value and put the reason in the
 * exception's message. Arguments that match no host option are passed through rather than
 * rejected, so a misspelt host option surfaces in Rest.
 */
using System.Globalization;

namespace Calmora.Desktop;

/// <summary>A command line the host cannot use, with the reason.</summary>
internal sealed class HostOptionsException(string message) : Exception(message);

/// <summary>
/// The window host's command-line options. Options the host does not know are kept, in order,
/// in <see cref="Rest"/> for the game's own parser.
/// </summary>
internal sealed class HostOptions
{
    public const int DefaultCaptureFrames = 30;

    /// <summary>
    /// The 30 below is typed out, so a change to DefaultCaptureFrames must be made in this text
    /// too.
    /// </summary>
    public const string Usage = """
        host options:
          --test-scene          show the scene with every kind of drawable instead of the game
          --animate             let the test scene move (for benchmarks)
          --capture PATH        write an RGB PNG of the window after the frames given by --frames, then exit
          --frames N            run N frames, then exit (30 with --capture)
          --log-touches PATH    write touch 0's phase and position, one JSON line per frame with a touch
          --log-events PATH     write each pause, resume and new screen size the scene is told of, one JSON line each
          --size WxH            open the window at W x H pixels instead of the default portrait size
          --stats               print frames, CPU seconds and time to the first frame at exit
          --bare-quads N        benchmark reference: a bare window drawing N quads a frame
          --bare-area PIXELS    the pixels those quads cover together (default 1600 each)
        """;

    public bool TestScene { get; init; }

    public bool Animate { get; init; }

    public string? CapturePath { get; init; }

    /// <summary>Frames to run before exiting; null runs until the window is closed.</summary>
    public int? Frames { get; init; }

    public string? LogTouchesPath { get; init; }

    public string? LogEventsPath { get; init; }

    public (int width, int height)? Size { get; init; }

    public bool Stats { get; init; }

    public int? BareQuads { get; init; }

    /// <summary>
    /// Stays null when the option is absent; the default of 1600 pixels per quad named in the usage
    /// text is not filled in by Parse.
    /// </summary>
    public int? BareArea { get; init; }

    public bool Help { get; init; }

    /// <summary>Arguments the host does not know, for the game.</summary>
    public IReadOnlyList<string> Rest { get; init; } = [];

    /// <summary>
    /// When an option is repeated, the last value wins. An unknown option's value is not recognised
    /// as such: it is examined on the next turn of the loop and normally lands in Rest right behind
    /// its option.
    /// </summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        bool testScene = false, animate = false, stats = false, help = false;
        string? capture = null, logTouches = null, logEvents = null;
        int? frames = null, bareQuads = null, bareArea = null;
        (int, int)? size = null;
        var rest = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Advances the loop's own index, so the value is consumed and not read again as an
            // option. It is taken as it stands, even if it begins with dashes.
            string Value()
            {
                if (i + 1 >= args.Count) throw new HostOptionsException($"{arg} needs a value");
                return args[++i];
            }
            switch (arg)
            {
                case "--test-scene": testScene = true; break;
                case "--animate": animate = true; break;
                case "--stats": stats = true; break;
                // Also kept in Rest, so the game's parser sees the help request as well.
                case "--help" or "-h": help = true; rest.Add(arg); break;
                case "--capture": capture = NonEmpty(arg, Value()); break;
                case "--log-touches": logTouches = NonEmpty(arg, Value()); break;
                case "--log-events": logEvents = NonEmpty(arg, Value()); break;
                case "--frames": frames = PositiveInt(arg, Value()); break;
                case "--bare-quads": bareQuads = PositiveInt(arg, Value()); break;
                case "--bare-area": bareArea = PositiveInt(arg, Value()); break;
                case "--size": size = ParseSize(Value()); break;
                default: rest.Add(arg); break;
            }
        }
        // Applied after the loop so the order of the options does not matter: --capture alone
        // gives 30 frames, while --frames 5 on either side of it gives 5.
        if (capture is not null) frames ??= DefaultCaptureFrames;
        return new HostOptions
        {
            TestScene = testScene,
            Animate = animate,
            Stats = stats,
            Help = help,
            CapturePath = capture,
            LogTouchesPath = logTouches,
            LogEventsPath = logEvents,
            Frames = frames,
            BareQuads = bareQuads,
            BareArea = bareArea,
            Size = size,
            Rest = rest,
        };
    }

    private static string NonEmpty(string option, string value) =>
        value.Length == 0 ? throw new HostOptionsException($"{option} needs a path") : value;

    private static int PositiveInt(string option, string value)
    {
        // NumberStyles.None accepts digits only, so "+5", " 5" and "1,000" fail, as does a number
        // too large for an int.
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
        {
            throw new HostOptionsException($"{option} needs a whole number above 0, not '{value}'");
        }
        return n;
    }

    private static (int, int) ParseSize(string value)
    {
        // "540x1080" gives two parts; "540" gives one and "1x2x3" three, both refused. "540x"
        // gives two, but the empty second one fails to parse.
        var parts = value.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is > 0 and <= 16384 && h is > 0 and <= 16384)
        {
            return (w, h);
        }
        throw new HostOptionsException($"--size needs WIDTHxHEIGHT in pixels, such as 540x1080, not '{value}'");
    }
}
