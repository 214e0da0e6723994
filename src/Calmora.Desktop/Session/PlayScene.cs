using System.Text;
using System.Text.Json;
using Calmora.Board;
using Calmora.Game;
using Calmora.Platform;
using Calmora.Shared;
using Calmora.Theme;

namespace Calmora.Desktop.Session;

/// <summary>
/// The play mode's run: the whole level list, every level checked before play starts, played
/// on from the saved progress under a play controller.
/// </summary>
internal sealed class PlayScene : SessionScene
{
    private PlayController? play;
    private PreferenceStore? preferences;

    private PlayScene(LevelManagerData levels) => Levels = levels;

    /// <summary>The level list, every level checked against the rules the board relies on.</summary>
    public LevelManagerData Levels { get; }

    /// <summary>The player's saved progress and settings, once opened.</summary>
    public PreferenceStore Preferences => preferences ?? throw new InvalidOperationException("the saved progress is not open yet");

    public override string ControllerName => "PlayController";

    /// <summary>The stored level; a negative one (only a hand-edited file holds it) is played as level 0.</summary>
    public override int FirstLevel => Math.Max(Preferences.GetInt(GlobalData.LEVEL), 0);

    public override Component? Controller => play;

    /// <summary>The play controller, once the scene is built.</summary>
    public PlayController Play => play ?? throw new InvalidOperationException("the scene is not built yet");

    /// <summary>Reads the level list and checks every level, so that a bad one never stops a game halfway.</summary>
    /// <exception cref="SessionException">the list is missing or empty, or a level breaks a rule.</exception>
    public static PlayScene Load(DataAssets assets, ColorData colors)
    {
        var source = assets.PathOf("LevelManagerData");
        var list = LevelFile.ReadLevelList(source);
        if (list.levelData is null || list.levelData.Count == 0) throw new SessionException($"{source}: the level list holds no level");
        // Every broken level is listed (up to a screenful), not only the first.
        var lines = new List<string>();
        for (var i = 0; i < list.levelData.Count; i++)
        {
            var level = list.levelData[i];
            if (level is null)
            {
                lines.Add($"{source}: level {i}: the entry is null");
                continue;
            }
            lines.AddRange(LevelRules.CheckData(level, $"level {i}", colors).Select(problem => $"{source}: {problem.Text}"));
        }
        if (lines.Count > 0) throw new SessionException(ProblemOutput.Join(lines));
        return new PlayScene(list);
    }

    /// <summary>Opens the saved progress; a preferences file that cannot be read is kept aside and the game starts on defaults.</summary>
    public override void OpenProgress(GameOptions options) =>
        preferences = new PreferenceStore(options.DataDir ?? PreferenceStore.DefaultFolder());

    public override Component AddController(SceneObject owner, BoardScene parts, SessionData data)
    {
        play = owner.AddComponent<PlayController>();
        play.levelManagerData = Levels;
        play.gridController = parts.Board;
        play.camController = parts.Cam;
        play.puzzleCompleteEffect = parts.Effect;
        play.colorData = data.Colors;
        play.languageData = data.Languages;
        play.preferences = Preferences;
        return play;
    }

    /// <summary>
    /// level (the level being played or to be played next), storedLevel (what the preference
    /// store holds), paletteId, state, levelsBuilt and levelsCompleted in this run, then the
    /// board's part (gridSize, cells, connected, complete, interactable, distanceSwiped,
    /// endsConnected).
    /// </summary>
    public override void WriteDump(Utf8JsonWriter json)
    {
        json.WriteNumber("level", RunTimeData.Of(Play.Scene).CurrentLevel);
        json.WriteNumber("storedLevel", Play.preferences.GetInt(GlobalData.LEVEL));
        json.WriteNumber("paletteId", RunTimeData.Of(Play.Scene).CurrentPaletteId);
        json.WriteString("state", Play.State.ToString());
        json.WriteNumber("levelsBuilt", Play.LevelsBuilt);
        json.WriteNumber("levelsCompleted", Play.LevelsCompleted);
        StateDump.WriteBoard(json, Play.gridController);
    }
}
