using System.Globalization;
using Calmora.Board.Rules.Endless;
using Calmora.Localisation;

namespace Calmora.Desktop;

/// <summary>
/// The game's command line, one record for the window and the headless runs: what to play (the
/// saved progress, or one level with --level or --level-file), how (in a window, or without one
/// on the fixed 60 fps clock), with which input and output, and the window's diagnostics.
/// </summary>
internal sealed record GameOptions
{
    /// <summary>Exit code of a run that cannot start: a bad option, a bad file, a missing asset.</summary>
    public const int EXIT_BAD_INPUT = 2;

    /// <summary>The level number a level file plays as when no --level is given.</summary>
    public const int DEFAULT_FILE_LEVEL = 3;

    public const int DEFAULT_WIDTH = 540;
    public const int DEFAULT_HEIGHT = 1080;
    public const float DEFAULT_DPI = 96f;

    /// <summary>How long a headless run lasts without --seconds and without a replay.</summary>
    public const float DEFAULT_SECONDS = 5f;

    /// <summary>The longest the end of a headless run waits for a hint still being searched for (more than its time limit).</summary>
    public static readonly TimeSpan HINT_WAIT = TimeSpan.FromSeconds(10);

    /// <summary>How long a headless run goes on after the last replayed event without --seconds.</summary>
    public const float AFTER_REPLAY_SECONDS = 2f;

    /// <summary>Frames a window runs before its --capture without --frames.</summary>
    public const int DEFAULT_CAPTURE_FRAMES = 30;

    /// <summary>The largest --size side.</summary>
    public const int MAX_SIDE = 16384;

    public const string Usage = """
        calmora — a calm puzzle of sliding rows and columns

        usage:
          calmora [options]              play on from the saved progress
          calmora levels COMMAND ...     the level designer's tools (calmora levels --help)

        what to play:
          --play                play on from the saved progress (the default)
          --level N             play level N of the level list (counted from 0) directly, with its
                                palette; saved progress is neither read nor written, and settings are
                                read only from the preferences of --data-dir, never written
          --level-file PATH     play one level file, as level number N with --level N, else as level 3
          --board CODE          play the board a board code names (such as M1-7K2Q-9XPF, or C1-0000-04Q3 for
                                a shipped level), as --level does; a generated board plays as level 3's
                                palette unless --level N; a bad code stops with a message and exit code 2
          --today YYYY-MM-DD    the date (UTC) the board of the day is made from, instead of today's

        how to run:
          --headless            run without a window on the fixed 60 fps clock
          --size WxH            screen size in pixels (default 540x1080; in a window, the window's size)
          --dpi N               screen density in dots per inch (default 96; a window reads the display's)
          --seconds S           how long a headless run lasts (default: the replay plus 2 s, or 5 s)
          --tuning              open the tuning panel: two sliders for the board's block speed and
                                flick threshold, which change them at once (until the run ends)

        input and output:
          --replay PATH         feed input from JSON lines {"t": 1.5, "phase": "down", "x": 270, "y": 540}
                                (t in seconds since start; phase down, move or up; window pixels from the top-left),
                                keys as {"t": 2.5, "phase": "key", "key": "Z", "ctrl": true, "shift": false}
                                (ctrl and shift optional), pad buttons as
                                {"t": 2.5, "phase": "button", "button": "A"} (each pressed and released)
                                and turns of the mouse wheel as {"t": 3, "phase": "wheel", "dy": -1}
                                (notches, positive away from the player)
          --record PATH         write the session's input in the same form
          --dump                print the game's state as one JSON object at the end
          --dump-at T1,T2,...   print the same object, one line each, at those frame-clock times (seconds)
          --data-dir PATH       keep the preferences (and shared pictures) in PATH instead of the per-user folder

        the play mode's:
          --lang CODE           choose the language from this locale (such as ar_EG or pt_BR) instead of the device's
          --consent             open the consent dialog once loading is done
          --cross-promo URL     download the cross promotions from the document at URL at start-up
          --show-promo          open the cross-promotion panel once loading (and the download) is done

        window only:
          --capture PATH        write an RGB PNG of the window after the frames of --frames (30 by default), then exit
          --frames N            run N frames, then exit
          --test-scene          show the renderer's test scene instead of the game
          --animate             let the test scene move (for benchmarks)
          --log-touches PATH    write touch 0's phase and position, one JSON line per frame with a touch
          --log-events PATH     write each pause, resume and new screen size the scene is told of, and each
                                haptic the game plays, one JSON line each
          --stats               print frames (drawn and skipped, those with nothing new to show), CPU seconds,
                                seconds from the first frame to the last and time to the first frame at exit
          --bare-quads N        benchmark reference: a bare window drawing N quads a frame
          --bare-area PIXELS    the pixels those quads cover together (default 1600 each)

          --help, -h            print this list
          --version             print the game's version

        A bad option, a malformed or rule-breaking level file or a missing asset stops with a
        message and exit code 2.
        """;

    // What to play.
    public bool Play { get; init; }

    /// <summary>The level number given with --level.</summary>
    public int? Level { get; init; }

    /// <summary>The level file given with --level-file.</summary>
    public string? LevelFile { get; init; }

    /// <summary>The board code given with --board, read and checked.</summary>
    public BoardCode? Board { get; init; }

    /// <summary>The date of --today, which the board of the day is made from.</summary>
    public DateOnly? Today { get; init; }

    // How to run.
    public bool Headless { get; init; }

    /// <summary>The --size given; without it a headless screen is 540 x 1080 and a window takes its default size.</summary>
    public (int width, int height)? Size { get; init; }

    public float Dpi { get; init; } = DEFAULT_DPI;

    /// <summary>How long to run headless; null for the default.</summary>
    public float? Seconds { get; init; }

    /// <summary>Whether the tuning panel of the board's two speeds is open over the game.</summary>
    public bool Tuning { get; init; }

    // Input and output.
    public string? Replay { get; init; }

    public string? Record { get; init; }

    public bool Dump { get; init; }

    public string? DataDir { get; init; }

    /// <summary>The frame-clock times of --dump-at, in order; empty without it.</summary>
    public IReadOnlyList<float> DumpAt { get; init; } = [];

    // The play mode's.

    /// <summary>The locale of --lang, checked to be one.</summary>
    public string? Lang { get; init; }

    public bool Consent { get; init; }

    /// <summary>The address of --cross-promo.</summary>
    public string? CrossPromo { get; init; }

    public bool ShowPromo { get; init; }

    // The window's.
    public string? CapturePath { get; init; }

    /// <summary>Frames to run before exiting; null runs until the window is closed.</summary>
    public int? Frames { get; init; }

    public bool TestScene { get; init; }

    public bool Animate { get; init; }

    public string? LogTouchesPath { get; init; }

    public string? LogEventsPath { get; init; }

    public bool Stats { get; init; }

    public int? BareQuads { get; init; }

    public int? BareArea { get; init; }

    /// <summary>Whether the run opens the level test harness (a level or a level file is named) rather than the play mode.</summary>
    public bool IsHarness => Level is not null || LevelFile is not null || Board is not null;

    /// <summary>The level number the harness plays: --level, else a shipped level's code's number, else 3 for a level file or a generated board, else 0.</summary>
    public int LevelNumber => Level ?? (Board is { Size: BoardSizeClass.Level } code ? (int)code.Seed : LevelFile is not null || Board is not null ? DEFAULT_FILE_LEVEL : 0);

    /// <summary>Width of a headless screen.</summary>
    public int ScreenWidth => Size?.width ?? DEFAULT_WIDTH;

    /// <summary>Height of a headless screen.</summary>
    public int ScreenHeight => Size?.height ?? DEFAULT_HEIGHT;

    /// <summary>The files the run writes, with the option that names each and whether its writer makes a missing folder.</summary>
    public IEnumerable<(string option, string path, bool makesFolder)> OutputFiles()
    {
        if (Record is { } record) yield return ("--record", record, false);
        if (CapturePath is { } capture) yield return ("--capture", capture, true);
        if (LogTouchesPath is { } touches) yield return ("--log-touches", touches, true);
        if (LogEventsPath is { } events) yield return ("--log-events", events, true);
    }

    /// <summary>The files the run reads, with the option that names each.</summary>
    public IEnumerable<(string option, string path)> InputFiles()
    {
        if (LevelFile is { } file) yield return ("--level-file", file);
        if (Replay is { } replay) yield return ("--replay", replay);
    }

    /// <summary>Whether the command line asks for the usage, wherever --help or -h stands.</summary>
    public static bool AsksForHelp(IReadOnlyList<string> args) => args.Any(static a => a is "--help" or "-h");

    /// <summary>Whether the command line asks for the version, wherever --version stands (after --help).</summary>
    public static bool AsksForVersion(IReadOnlyList<string> args) => args.Any(static a => a is "--version");

    /// <summary>The game's version as the build gives it (Directory.Build.props), without the source's commit.</summary>
    public static string Version
    {
        get
        {
            var assembly = typeof(GameOptions).Assembly;
            var informational = System.Reflection.CustomAttributeExtensions.GetCustomAttribute<System.Reflection.AssemblyInformationalVersionAttribute>(assembly)?.InformationalVersion;
            var version = informational ?? assembly.GetName().Version?.ToString(3) ?? "0.0.0";
            var plus = version.IndexOf('+', StringComparison.Ordinal);
            return plus < 0 ? version : version[..plus];
        }
    }

    /// <summary>Every option the command line takes (each is in <see cref="Usage"/>).</summary>
    public static IEnumerable<string> Names => table.Keys;

    /// <summary>Parses a command line; false with a message naming the option and the fault for a bad one.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out GameOptions options, out string error)
    {
        options = new GameOptions();
        error = "";
        var parsed = new GameOptions();
        string? windowOnly = null;
        string? playOnly = null;
        try
        {
            for (var i = 0; i < args.Count; i++)
            {
                var name = args[i];
                string? value = null;
                var eq = name.IndexOf('=');
                if (name.StartsWith("--", StringComparison.Ordinal) && eq > 2)
                {
                    value = name[(eq + 1)..];
                    name = name[..eq];
                }
                if (!table.TryGetValue(name, out var option)) throw new FormatException($"unknown option '{args[i]}'");
                if (!option.TakesValue && value is not null) throw new FormatException($"{name} takes no value");
                if (option.TakesValue && value is null)
                {
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new FormatException($"{name} needs a value");
                    value = args[++i];
                }
                parsed = option.Apply(parsed, name, value ?? "");
                if (option.WindowOnly) windowOnly ??= name;
                if (option.PlayOnly) playOnly ??= name;
            }
            if (parsed.Headless && windowOnly is not null) throw new FormatException($"{windowOnly} needs the window; leave out --headless");
            if (parsed.Play && parsed.IsHarness) throw new FormatException("--level, --level-file and --board open the level test harness; the play mode (--play) plays the saved progress");
            if (parsed.Board is not null && parsed.LevelFile is not null) throw new FormatException("give --board or --level-file, not both");
            if (parsed.Board is { Size: BoardSizeClass.Level } && parsed.Level is not null) throw new FormatException("a shipped level's code names its level; leave out --level");
            if (parsed.IsHarness && playOnly is not null) throw new FormatException($"{playOnly} belongs to the play mode; leave out --level and --level-file");
        }
        catch (FormatException e)
        {
            error = e.Message;
            return false;
        }
        options = parsed.CapturePath is not null ? parsed with { Frames = parsed.Frames ?? DEFAULT_CAPTURE_FRAMES } : parsed;
        return true;
    }

    /// <summary>One option: whether a value follows it, what it sets, and whether only a window has a use for it.</summary>
    private sealed record Option(bool TakesValue, Func<GameOptions, string, string, GameOptions> Apply, bool WindowOnly = false, bool PlayOnly = false);

    private static Option Flag(Func<GameOptions, GameOptions> apply, bool windowOnly = false, bool playOnly = false) => new(false, (o, _, _) => apply(o), windowOnly, playOnly);

    private static Option Valued(Func<GameOptions, string, string, GameOptions> apply, bool windowOnly = false, bool playOnly = false) => new(true, apply, windowOnly, playOnly);

    private static readonly Dictionary<string, Option> table = new()
    {
        ["--play"] = Flag(static o => o with { Play = true }),
        ["--level"] = Valued(static (o, name, v) => o with { Level = Whole(name, v, 0) }),
        ["--level-file"] = Valued(static (o, name, v) => o with { LevelFile = PathValue(name, v) }),
        ["--board"] = Valued(static (o, _, v) => o with { Board = Code(v) }),
        ["--today"] = Valued(static (o, name, v) => o with { Today = Date(name, v) }),
        ["--headless"] = Flag(static o => o with { Headless = true }),
        ["--size"] = Valued(static (o, _, v) => o with { Size = ParseSize(v) }),
        ["--dpi"] = Valued(static (o, name, v) => o with { Dpi = Number(name, v, positive: true) }),
        ["--seconds"] = Valued(static (o, name, v) => o with { Seconds = Number(name, v, positive: false) }),
        ["--tuning"] = Flag(static o => o with { Tuning = true }),
        ["--replay"] = Valued(static (o, name, v) => o with { Replay = PathValue(name, v) }),
        ["--record"] = Valued(static (o, name, v) => o with { Record = PathValue(name, v) }),
        ["--dump"] = Flag(static o => o with { Dump = true }),
        ["--data-dir"] = Valued(static (o, name, v) => o with { DataDir = PathValue(name, v) }),
        ["--dump-at"] = Valued(static (o, name, v) => o with { DumpAt = Times(name, v) }),
        ["--lang"] = Valued(static (o, _, v) => o with { Lang = Locale(v) }, playOnly: true),
        ["--consent"] = Flag(static o => o with { Consent = true }, playOnly: true),
        ["--cross-promo"] = Valued(static (o, name, v) => o with { CrossPromo = WebAddress(name, v) }, playOnly: true),
        ["--show-promo"] = Flag(static o => o with { ShowPromo = true }, playOnly: true),
        ["--capture"] = Valued(static (o, name, v) => o with { CapturePath = PathValue(name, v) }, windowOnly: true),
        ["--frames"] = Valued(static (o, name, v) => o with { Frames = Whole(name, v, 1) }, windowOnly: true),
        ["--test-scene"] = Flag(static o => o with { TestScene = true }, windowOnly: true),
        ["--animate"] = Flag(static o => o with { Animate = true }, windowOnly: true),
        ["--log-touches"] = Valued(static (o, name, v) => o with { LogTouchesPath = PathValue(name, v) }, windowOnly: true),
        ["--log-events"] = Valued(static (o, name, v) => o with { LogEventsPath = PathValue(name, v) }, windowOnly: true),
        ["--stats"] = Flag(static o => o with { Stats = true }, windowOnly: true),
        ["--bare-quads"] = Valued(static (o, name, v) => o with { BareQuads = Whole(name, v, 1) }, windowOnly: true),
        ["--bare-area"] = Valued(static (o, name, v) => o with { BareArea = Whole(name, v, 1) }, windowOnly: true),
        // Read by AsksForHelp before anything else is parsed.
        ["--help"] = Flag(static o => o),
        ["-h"] = Flag(static o => o),
        // Read by AsksForVersion, after the help.
        ["--version"] = Flag(static o => o),
    };

    private static int Whole(string option, string text, int min)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) || value < min)
        {
            throw new FormatException(min == 1
                ? $"{option} needs a whole number above 0, not '{text}'"
                : $"{option} needs a whole number of at least {min}, not '{text}'");
        }
        return value;
    }

    private static float Number(string option, string text, bool positive)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value) || (positive ? value <= 0f : value < 0f))
        {
            throw new FormatException($"{option} needs a number {(positive ? "above 0" : "of at least 0")}, not '{text}'");
        }
        return value;
    }

    private static (int, int) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is > 0 and <= MAX_SIDE && h is > 0 and <= MAX_SIDE)
        {
            return (w, h);
        }
        throw new FormatException($"--size needs WIDTHxHEIGHT in pixels, such as 540x1080, not '{text}'");
    }

    /// <summary>A list of times in seconds, comma-separated, in any order; each at least 0.</summary>
    private static float[] Times(string option, string text)
    {
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        var times = new float[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || !float.IsFinite(t) || t < 0f)
            {
                throw new FormatException($"{option} needs times in seconds of at least 0, separated by commas (such as 0.5,1.6), not '{text}'");
            }
            times[i] = t;
        }
        Array.Sort(times);
        return times;
    }

    private static BoardCode Code(string text) =>
        BoardCode.TryParse(text, out var code, out var problem) ? code : throw new FormatException($"--board: \"{BoardCodeException.Shown(text)}\" is not a board code: {BoardCode.Describe(problem)}");

    private static DateOnly Date(string option, string text) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date) ? date : throw new FormatException($"{option} needs a date as YYYY-MM-DD, such as 2027-01-03, not '{text}'");

    private static string Locale(string text) =>
        LanguageSelector.CheckOverride(text) is { } fault ? throw new FormatException($"--lang: {fault}") : text;

    /// <summary>An absolute http or https address.</summary>
    private static string WebAddress(string option, string text)
    {
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0) return text;
        throw new FormatException($"{option} needs an http or https address, not '{text}'");
    }

    private static string PathValue(string option, string text) =>
        string.IsNullOrWhiteSpace(text) ? throw new FormatException($"{option} needs a path") : text;
}
