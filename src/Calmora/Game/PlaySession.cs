using System.Text;
using System.Text.Json;
using Calmora.Board;
using Calmora.Localisation;
using Calmora.Platform;
using Calmora.Theme;

namespace Calmora.Game;

/// <summary>Everything a play session reads before its scene is built.</summary>
public sealed class PlayData
{
    public required string AssetsRoot { get; init; }

    public required ColorData Colors { get; init; }

    public LanguageData? Languages { get; init; }

    /// <summary>The level list, every level checked against the rules the board relies on.</summary>
    public required LevelManagerData Levels { get; init; }

    /// <summary>The file the level list came from.</summary>
    public required string Source { get; init; }

    public AudioClip? ClickClip { get; init; }

    /// <summary>The player's saved progress and settings.</summary>
    public required PreferenceStore Preferences { get; init; }

    /// <summary>Input to replay, in time order; empty without --replay.</summary>
    public IReadOnlyList<InputEvent> Replay { get; init; } = [];
}

/// <summary>
/// The play mode from the command line: reads and checks the palettes and the whole level list,
/// opens the saved progress, builds the play scene (camera with background, board, completion
/// tint, play controller) for a window or a headless host, runs it headless with replayed input,
/// and prints the state at the end.
/// </summary>
public static class PlaySession
{
    /// <summary>Exit code of a run that could not start (bad options, bad data, missing asset).</summary>
    public const int EXIT_BAD_INPUT = LevelHarness.EXIT_BAD_INPUT;

    public const string Usage = """
        play mode (without --level or --level-file):
          --play                play on from the saved progress (the default)
          --headless, --size, --dpi, --seconds, --replay, --record, --dump and --data-dir
                                as for the harness; --dump prints the play state at the end
        """;

    /// <summary>
    /// The play mode's whole command line: parses it, runs headless, or loads the data and hands
    /// it to <paramref name="runWindow"/> (which should build the scene with
    /// <see cref="BuildScene(Scene, HarnessOptions, PlayData)"/>, run it, then call <see cref="Finish"/>).
    /// </summary>
    /// <param name="assetsRoot">The assets folder; the one beside the program (or above the working folder) when none.</param>
    public static int Main(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, Func<HarnessOptions, PlayData, int>? runWindow = null, string? assetsRoot = null)
    {
        if (!TryParse(args, out var options, out var error))
        {
            stderr.WriteLine($"calmora: {error}");
            stderr.Write(Usage);
            return EXIT_BAD_INPUT;
        }
        return SessionParts.Dispatch(options, stderr, () => RunHeadless(options, stdout, stderr, assetsRoot), () => Load(options, assetsRoot), runWindow);
    }

    /// <summary>Parses the play mode's options: the harness's, without a level, and --play.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out HarnessOptions options, out string error)
    {
        var rest = args.Where(static a => a != "--play").ToList();
        if (!HarnessOptions.TryParse(rest, out options, out error, levelRequired: false)) return false;
        if (options.Level is not null || options.LevelFile is not null)
        {
            error = "--level and --level-file open the level test harness; the play mode plays the saved progress";
            options = new HarnessOptions();
            return false;
        }
        return true;
    }

    /// <summary>
    /// Reads the palettes, the languages, the level list (checking every level), the click
    /// sound, the saved progress and the replay. A preferences file that cannot be read is kept
    /// aside and the game starts on defaults.
    /// </summary>
    /// <exception cref="HarnessException">a file is missing or malformed, or a level breaks a rule.</exception>
    public static PlayData Load(HarnessOptions options, string? assetsRoot = null)
    {
        var root = assetsRoot ?? DataAssets.FindRoot();
        var assets = new DataAssets(root);
        return SessionParts.Load(() =>
        {
            var colors = SessionParts.LoadPalettes(assets);
            var languages = LanguageData.Load(assets);

            var source = assets.PathOf("LevelManagerData");
            var list = LevelFile.ReadLevelList(source);
            CheckLevels(list, colors, source);

            return new PlayData
            {
                AssetsRoot = root,
                Colors = colors,
                Languages = languages,
                Levels = list,
                Source = source,
                ClickClip = BoardTemplates.LoadClickClip(root),
                Preferences = new PreferenceStore(options.DataDir ?? PreferenceStore.DefaultFolder()),
                Replay = SessionParts.LoadReplay(options),
            };
        });
    }

    /// <summary>Every level is checked before play starts, so that a bad one never stops a game halfway.</summary>
    private static void CheckLevels(LevelManagerData list, ColorData colors, string source)
    {
        if (list.levelData is null || list.levelData.Count == 0) throw new HarnessException($"{source}: the level list holds no level");
        var message = new StringBuilder();
        for (var i = 0; i < list.levelData.Count; i++)
        {
            var level = list.levelData[i];
            if (level is null)
            {
                Append($"level {i}: the entry is null");
                continue;
            }
            foreach (var problem in LevelRules.CheckData(level, $"level {i}", colors)) Append(problem.ToString());
        }
        if (message.Length > 0) throw new HarnessException(message.ToString());

        void Append(string line)
        {
            if (message.Length > 0) message.Append('\n');
            message.Append(source).Append(": ").Append(line);
        }
    }

    /// <summary>Loads the data and builds the play scene; see <see cref="BuildScene(Scene, HarnessOptions, PlayData)"/>.</summary>
    public static PlayController BuildScene(Scene scene, HarnessOptions options) => BuildScene(scene, options, Load(options));

    /// <summary>
    /// Builds the play scene: the camera with its background, the board with its templates, the
    /// completion tint and the play controller, which builds the saved level before its first
    /// frame. A window run with --replay gets a feeder of the recorded input, and --record a recorder.
    /// </summary>
    public static PlayController BuildScene(Scene scene, HarnessOptions options, PlayData data)
    {
        var stored = Math.Max(data.Preferences.GetInt(GlobalData.LEVEL), 0);
        var background = SessionParts.PaletteOf(data.Colors, stored).gradient.Evaluate(0f);
        var (cam, board, effect) = SessionParts.BuildBoardScene(scene, background, data.ClickClip);

        var obj = new SceneObject(scene, "PlayController");
        var play = obj.AddComponent<PlayController>();
        play.levelManagerData = data.Levels;
        play.gridController = board;
        play.camController = cam;
        play.puzzleCompleteEffect = effect;
        play.colorData = data.Colors;
        play.languageData = data.Languages;
        play.preferences = data.Preferences;

        SessionParts.AttachInputTools(obj, options, data.Replay);
        return play;
    }

    /// <summary>
    /// Plays headless on the fixed 60 fps clock with the replayed input, for --seconds (by
    /// default until the replay ends plus 2 s, or 5 s); the end of the run sends the app to the
    /// background, which saves the progress; then prints the state with --dump.
    /// </summary>
    public static int RunHeadless(HarnessOptions options, TextWriter stdout, TextWriter stderr, string? assetsRoot = null)
    {
        if (!SessionParts.TryLoad(() => Load(options, assetsRoot), stderr, out var data)) return EXIT_BAD_INPUT;
        var host = SessionParts.HeadlessHost(options, data.Replay);
        var play = BuildScene(host.Scene, options, data);
        host.RunFor(SessionParts.HeadlessSeconds(options, data.Replay));
        host.Scene.SetPaused(true);
        Finish(play, options, stdout);
        return 0;
    }

    /// <summary>End of a run: prints the state (--dump) and takes the play mode out of the scene, which writes a recording (--record).</summary>
    public static void Finish(PlayController play, HarnessOptions options, TextWriter stdout)
    {
        if (options.Dump) stdout.WriteLine(Dump(play));
        play.SceneObject.Destroy();
    }

    /// <summary>
    /// The play state as one JSON object: level (the level being played or to be played next),
    /// storedLevel (what the preference store holds), paletteId, state, levelsBuilt and
    /// levelsCompleted in this run, gridSize [columns, rows], cells (the colour of the block at
    /// each cell id), connected (cell ids of connected endpoints in the order found), complete,
    /// interactable, distanceSwiped (metres) and endsConnected.
    /// </summary>
    public static string Dump(PlayController play)
    {
        var board = play.gridController;
        return SessionParts.JsonObject(json =>
        {
            json.WriteNumber("level", RunTimeData.CurrentLevel);
            json.WriteNumber("storedLevel", play.preferences.GetInt(GlobalData.LEVEL));
            json.WriteNumber("paletteId", RunTimeData.CurrentPaletteId);
            json.WriteString("state", play.State.ToString());
            json.WriteNumber("levelsBuilt", play.LevelsBuilt);
            json.WriteNumber("levelsCompleted", play.LevelsCompleted);
            SessionParts.WriteBoardState(json, board);
        });
    }
}
