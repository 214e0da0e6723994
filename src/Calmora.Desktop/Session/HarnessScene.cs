using System.Text.Json;
using Calmora.Board.Rules;
using Calmora.Game;
using Calmora.Platform;
using Calmora.Shared;

namespace Calmora.Desktop.Session;

/// <summary>
/// The level test harness's run: one level (an entry of the level list, or a level file) played
/// as a chosen number, under a testing controller, with no saved progress read or written.
/// </summary>
internal sealed class HarnessScene : SessionScene
{
    private TestingController? harness;
    private IReadOnlyDictionary<string, int>? settings;

    private HarnessScene(LevelData level, int levelNumber)
    {
        Level = level;
        LevelNumber = levelNumber;
    }

    /// <summary>The level played.</summary>
    public LevelData Level { get; }

    /// <summary>The number it is played as (palette and tutorial follow it).</summary>
    public int LevelNumber { get; }

    public override string ControllerName => "TestingController";

    public override int FirstLevel => LevelNumber;

    public override Component? Controller => harness;

    /// <summary>The testing controller, once the scene is built.</summary>
    public TestingController Harness => harness ?? throw new InvalidOperationException("the scene is not built yet");

    /// <summary>
    /// Reads the level (from the level file, or the level list's entry) and checks it against
    /// the rules the board relies on.
    /// </summary>
    /// <exception cref="SessionException">the level is missing or breaks a rule.</exception>
    public static HarnessScene Load(GameOptions options, DataAssets assets, ColorData colors)
    {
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
                throw new SessionException($"{file}: the file holds a list of {read.levelData.Count} levels; give a file of one level, or the level list with --level N");
            }
            level = read.levelData[0];
        }
        else
        {
            source = assets.PathOf("LevelManagerData");
            var list = LevelFile.ReadLevelList(source);
            if (number >= list.levelData.Count)
            {
                throw new SessionException($"{source}: level {number}: the level list holds {list.levelData.Count} levels (0 to {list.levelData.Count - 1})");
            }
            level = list.levelData[number];
        }

        var problems = LevelRules.CheckData(level, $"level {number}", colors);
        if (problems.Count > 0) throw new SessionException(ProblemOutput.Join(problems, $"{source}: "));
        return new HarnessScene(level, number);
    }

    /// <summary>
    /// With --data-dir the settings kept there (sound effects, symbols, reduced motion) are
    /// looked at, so that a capture can show them; the file is not changed, nor kept aside when
    /// it cannot be read.
    /// </summary>
    public override void OpenProgress(GameOptions options)
    {
        if (options.DataDir is { } folder) settings = PreferenceStore.PeekInts(folder);
    }

    public override Component AddController(SceneObject owner, BoardScene parts, SessionData data)
    {
        harness = owner.AddComponent<TestingController>();
        harness.level = LevelNumber;
        harness.levelData = Level;
        harness.gridController = parts.Board;
        harness.camController = parts.Cam;
        harness.puzzleCompleteEffect = parts.Effect;
        harness.colorData = data.Colors;
        harness.languageData = data.Languages;
        harness.settings = settings;
        return harness;
    }

    /// <summary>
    /// level, paletteId, the board's part (gridSize, cells, connected, complete, interactable,
    /// distanceSwiped, endsConnected) and puzzleComplete.
    /// </summary>
    public override void WriteDump(Utf8JsonWriter json)
    {
        json.WriteNumber("level", RunTimeData.Of(Harness.Scene).CurrentLevel);
        json.WriteNumber("paletteId", RunTimeData.Of(Harness.Scene).CurrentPaletteId);
        StateDump.WriteBoard(json, Harness.gridController);
        json.WriteBoolean("puzzleComplete", Harness.IsPuzzleComplete);
    }
}
