using System.Globalization;

namespace Calmora.Game;

/// <summary>
/// The level test harness's command line: which level to play (from the level list or from one
/// level file), with or without a window, on what screen, for how long, with which input, and
/// what to print at the end.
/// </summary>
public sealed class HarnessOptions
{
    /// <summary>The level number a level file plays as when no --level is given.</summary>
    public const int DEFAULT_FILE_LEVEL = 3;

    public const int DEFAULT_WIDTH = 540;
    public const int DEFAULT_HEIGHT = 1080;
    public const float DEFAULT_DPI = 96f;

    /// <summary>How long a headless run lasts without --seconds and without a replay.</summary>
    public const float DEFAULT_SECONDS = 5f;

    /// <summary>How long a headless run goes on after the last replayed event without --seconds.</summary>
    public const float AFTER_REPLAY_SECONDS = 2f;

    public const string Usage = """
        level test harness:
          --level N             play level N of the level list (counted from 0)
          --level-file PATH     play one level file, as level number N with --level N, else as level 3
          --headless            run without a window on the fixed 60 fps clock
          --size WxH            screen size in pixels (default 540x1080)
          --dpi N               screen density in dots per inch (default 96)
          --seconds S           how long a headless run lasts (default: the replay plus 2 s, or 5 s)
          --replay PATH         feed input from JSON lines {"t": 1.5, "phase": "down", "x": 270, "y": 540}
          --record PATH         write the session's input in the same form
          --dump                print the board's state as one JSON object at the end
          --data-dir PATH       keep the preference store in PATH instead of the per-user folder
        """;

    /// <summary>The level number given with --level.</summary>
    public int? Level { get; init; }

    /// <summary>The level file given with --level-file.</summary>
    public string? LevelFile { get; init; }

    public bool Headless { get; init; }

    public int Width { get; init; } = DEFAULT_WIDTH;

    public int Height { get; init; } = DEFAULT_HEIGHT;

    public float Dpi { get; init; } = DEFAULT_DPI;

    /// <summary>How long to run headless; null for the default.</summary>
    public float? Seconds { get; init; }

    public string? Replay { get; init; }

    public string? Record { get; init; }

    public bool Dump { get; init; }

    public string? DataDir { get; init; }

    /// <summary>The level number played: --level, else 3 for a level file, else 0.</summary>
    public int LevelNumber => Level ?? (LevelFile is not null ? DEFAULT_FILE_LEVEL : 0);

    /// <summary>Whether a command line asks for the harness (it names a level or a level file).</summary>
    public static bool IsHarnessRequest(IReadOnlyList<string> args)
    {
        foreach (var arg in args)
        {
            if (arg is "--level" or "--level-file" || arg.StartsWith("--level=", StringComparison.Ordinal) || arg.StartsWith("--level-file=", StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>Parses a command line; false with a message naming the option and the fault for a bad one.</summary>
    /// <param name="levelRequired">Whether a level must be named (the harness); the play mode plays the stored level.</param>
    public static bool TryParse(IReadOnlyList<string> args, out HarnessOptions options, out string error, bool levelRequired = true)
    {
        options = new HarnessOptions();
        error = "";
        int? level = null;
        string? levelFile = null;
        var headless = false;
        var width = DEFAULT_WIDTH;
        var height = DEFAULT_HEIGHT;
        var dpi = DEFAULT_DPI;
        float? seconds = null;
        string? replay = null;
        string? record = null;
        var dump = false;
        string? dataDir = null;
        try
        {
            for (var i = 0; i < args.Count; i++)
            {
                var arg = args[i];
                string? inline = null;
                var eq = arg.IndexOf('=');
                if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
                {
                    inline = arg[(eq + 1)..];
                    arg = arg[..eq];
                }
                string Value()
                {
                    if (inline is not null) return inline;
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new FormatException($"{arg} needs a value");
                    return args[++i];
                }
                void NoValue()
                {
                    if (inline is not null) throw new FormatException($"{arg} takes no value");
                }
                switch (arg)
                {
                    case "--level":
                        level = ParseInt(arg, Value(), 0);
                        break;
                    case "--level-file":
                        levelFile = NonEmpty(arg, Value());
                        break;
                    case "--headless":
                        NoValue();
                        headless = true;
                        break;
                    case "--size":
                        (width, height) = ParseSize(Value());
                        break;
                    case "--dpi":
                        dpi = ParseFloat(arg, Value(), positive: true);
                        break;
                    case "--seconds":
                        seconds = ParseFloat(arg, Value(), positive: false);
                        break;
                    case "--replay":
                        replay = NonEmpty(arg, Value());
                        break;
                    case "--record":
                        record = NonEmpty(arg, Value());
                        break;
                    case "--dump":
                        NoValue();
                        dump = true;
                        break;
                    case "--data-dir":
                        dataDir = NonEmpty(arg, Value());
                        break;
                    default:
                        throw new FormatException($"unknown option '{args[i]}'");
                }
            }
        }
        catch (FormatException e)
        {
            error = e.Message;
            return false;
        }
        if (levelRequired && level is null && levelFile is null)
        {
            error = "name a level with --level N or --level-file PATH";
            return false;
        }
        options = new HarnessOptions
        {
            Level = level,
            LevelFile = levelFile,
            Headless = headless,
            Width = width,
            Height = height,
            Dpi = dpi,
            Seconds = seconds,
            Replay = replay,
            Record = record,
            Dump = dump,
            DataDir = dataDir,
        };
        return true;
    }

    private static int ParseInt(string option, string text, int min)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) throw new FormatException($"{option} wants a whole number, not '{text}'");
        if (value < min) throw new FormatException($"{option} must be at least {min}, not {value}");
        return value;
    }

    private static float ParseFloat(string option, string text, bool positive)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value)) throw new FormatException($"{option} wants a number, not '{text}'");
        if (positive ? value <= 0f : value < 0f) throw new FormatException($"{option} must be {(positive ? "above" : "at least")} 0, not {text}");
        return value;
    }

    private static (int, int) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            || w <= 0 || h <= 0 || w > 16384 || h > 16384)
        {
            throw new FormatException($"--size wants WIDTHxHEIGHT in pixels (such as 540x1080), not '{text}'");
        }
        return (w, h);
    }

    private static string NonEmpty(string option, string text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new FormatException($"{option} needs a path");
        return text;
    }
}
