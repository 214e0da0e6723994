using System.Text.Json;
using Calmora.Board;
using Calmora.Localisation;
using Calmora.Platform;
using Calmora.Theme;

namespace Calmora.Game;

/// <summary>A harness run that cannot start: bad level data or a missing asset, with the file, the level and the rule.</summary>
public sealed class HarnessException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>Everything a harness run reads before its scene is built.</summary>
public sealed class HarnessData
{
    public required string AssetsRoot { get; init; }

    public required ColorData Colors { get; init; }

    public LanguageData? Languages { get; init; }

    /// <summary>The level played.</summary>
    public required LevelData Level { get; init; }

    /// <summary>The number it is played as (palette and tutorial follow it).</summary>
    public required int LevelNumber { get; init; }

    /// <summary>The file the level came from.</summary>
    public required string Source { get; init; }

    public AudioClip? ClickClip { get; init; }

    /// <summary>Input to replay, in time order; empty without --replay.</summary>
    public IReadOnlyList<InputEvent> Replay { get; init; } = [];
}

/// <summary>
/// The level test harness from the command line: reads and checks the level, builds the test
/// scene (camera with background, board, completion tint, harness) for a window or a headless
/// host, runs it headless with replayed input, and prints the board's state.
/// </summary>
public static class LevelHarness
{
    /// <summary>Exit code of a run that could not start (bad options, bad level, missing asset).</summary>
    public const int EXIT_BAD_INPUT = 2;

    /// <summary>
    /// The harness's whole command line: parses it, runs headless, or checks the level and hands
    /// it to <paramref name="runWindow"/> (which should build the scene with
    /// <see cref="BuildScene(Scene, HarnessOptions, HarnessData)"/>, run it, then call <see cref="Finish"/>).
    /// </summary>
    /// <param name="assetsRoot">The assets folder; the one beside the program (or above the working folder) when none.</param>
    public static int Main(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, Func<HarnessOptions, HarnessData, int>? runWindow = null, string? assetsRoot = null)
    {
        if (!HarnessOptions.TryParse(args, out var options, out var error))
        {
            stderr.WriteLine($"calmora: {error}");
            stderr.Write(HarnessOptions.Usage);
            return EXIT_BAD_INPUT;
        }
        return SessionParts.Dispatch(options, stderr, () => RunHeadless(options, stdout, stderr, assetsRoot), () => Load(options, assetsRoot), runWindow);
    }

    /// <summary>
    /// Reads the palettes, the languages, the level (from the level list or the level file),
    /// the click sound and the replay, and checks the level against the
    /// rules the board relies on.
    /// </summary>
    /// <exception cref="HarnessException">a file is missing or malformed, or the level breaks a rule.</exception>
    public static HarnessData Load(HarnessOptions options, string? assetsRoot = null)
    {
        var root = assetsRoot ?? DataAssets.FindRoot();
        var assets = new DataAssets(root);
        return SessionParts.Load(() =>
        {
            var colors = SessionParts.LoadPalettes(assets);
            var languages = LanguageData.Load(assets);

            LevelData level;
            string source;
            var number = options.LevelNumber;
            if (options.LevelFile is { } file)
            {
                source = file;
                // A level list of one level (as the level tools may write) plays that level.
                var read = LevelFile.ReadAny(file);
                if (read.levelData.Count != 1)
                {
                    throw new HarnessException($"{file}: the file holds a list of {read.levelData.Count} levels; give a file of one level, or the level list with --level N");
                }
                level = read.levelData[0];
            }
            else
            {
                source = assets.PathOf("LevelManagerData");
                var list = LevelFile.ReadLevelList(source);
                if (number >= list.levelData.Count)
                {
                    throw new HarnessException($"{source}: level {number}: the level list holds {list.levelData.Count} levels (0 to {list.levelData.Count - 1})");
                }
                level = list.levelData[number];
            }

            var problems = LevelRules.CheckData(level, $"level {number}", colors);
            if (problems.Count > 0) throw new HarnessException(string.Join('\n', problems.Select(p => $"{source}: {p}")));

            return new HarnessData
            {
                AssetsRoot = root,
                Colors = colors,
                Languages = languages,
                Level = level,
                LevelNumber = number,
                Source = source,
                ClickClip = BoardTemplates.LoadClickClip(root),
                Replay = SessionParts.LoadReplay(options),
            };
        });
    }

    /// <summary>Reads the level and builds the test scene; see <see cref="BuildScene(Scene, HarnessOptions, HarnessData)"/>.</summary>
    public static TestingController BuildScene(Scene scene, HarnessOptions options) => BuildScene(scene, options, Load(options));

    /// <summary>
    /// Builds the test scene: the camera with its background, the board with its templates, the
    /// completion tint and the harness, which builds the level before its first frame. A window
    /// run with --replay gets a feeder of the recorded input, and --record a recorder.
    /// </summary>
    public static TestingController BuildScene(Scene scene, HarnessOptions options, HarnessData data)
    {
        var background = SessionParts.PaletteOf(data.Colors, data.LevelNumber).gradient.Evaluate(0f);
        var (cam, board, effect) = SessionParts.BuildBoardScene(scene, background, data.ClickClip);

        var obj = new SceneObject(scene, "TestingController");
        var harness = obj.AddComponent<TestingController>();
        harness.level = data.LevelNumber;
        harness.levelData = data.Level;
        harness.gridController = board;
        harness.camController = cam;
        harness.puzzleCompleteEffect = effect;
        harness.colorData = data.Colors;
        harness.languageData = data.Languages;

        SessionParts.AttachInputTools(obj, options, data.Replay);
        return harness;
    }

    /// <summary>
    /// Runs the level headless on the fixed 60 fps clock with the replayed input, for --seconds
    /// (by default until the replay ends plus 2 s, or 5 s), then prints the state with --dump.
    /// </summary>
    public static int RunHeadless(HarnessOptions options, TextWriter stdout, TextWriter stderr, string? assetsRoot = null)
    {
        if (!SessionParts.TryLoad(() => Load(options, assetsRoot), stderr, out var data)) return EXIT_BAD_INPUT;
        var host = SessionParts.HeadlessHost(options, data.Replay);
        var harness = BuildScene(host.Scene, options, data);
        host.RunFor(SessionParts.HeadlessSeconds(options, data.Replay));
        Finish(harness, options, stdout);
        return 0;
    }

    /// <summary>End of a run: writes the recording (--record), prints the state (--dump) and takes the harness out of the scene.</summary>
    public static void Finish(TestingController harness, HarnessOptions options, TextWriter stdout)
    {
        if (options.Dump) stdout.WriteLine(Dump(harness));
        // Destroying the harness object saves a recording and unsubscribes it from the board.
        harness.SceneObject.Destroy();
    }

    /// <summary>
    /// The board's state as one JSON object: level, paletteId, gridSize [columns, rows], cells
    /// (the colour of the block at each cell id), connected (cell ids of connected endpoints in
    /// the order found), complete (the last evaluation found every endpoint connected),
    /// interactable, distanceSwiped (metres), endsConnected and puzzleComplete.
    /// </summary>
    public static string Dump(TestingController harness)
    {
        var board = harness.gridController;
        return SessionParts.JsonObject(json =>
        {
            json.WriteNumber("level", RunTimeData.CurrentLevel);
            json.WriteNumber("paletteId", RunTimeData.CurrentPaletteId);
            SessionParts.WriteBoardState(json, board);
            json.WriteBoolean("puzzleComplete", TestingController.IsPuzzleComplete);
        });
    }
}
