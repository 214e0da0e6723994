using Calmora.Board;
using Calmora.Localisation;
using Calmora.Platform;
using Calmora.Theme;
using SilkolySmooth;

namespace Calmora.Game;

/// <summary>
/// Plays one chosen level straight away, in a scene of only the board, the camera and the
/// completion tint: no splash, menus, panels, music or saved progress. Records when the level
/// is solved; the solved board then stays on screen.
/// </summary>
public sealed class TestingController : Component
{
    private static bool isPuzzleComplete;

    /// <summary>Index of the level to build; its palette (and tutorial) follow this number.</summary>
    public int level;

    /// <summary>The level list; entry <see cref="level"/> is built unless <see cref="levelData"/> is set.</summary>
    public LevelManagerData? levelManagerData;

    /// <summary>A level to build instead of the list's entry (a single level file), played as number <see cref="level"/>.</summary>
    public LevelData? levelData;

    public GridController gridController = null!;
    public CamController camController = null!;
    public PuzzleCompleteEffect puzzleCompleteEffect = null!;
    public ColorData colorData = null!;
    public LanguageData? languageData;

    /// <summary>True once a level built by a harness has been solved in this process.</summary>
    public static bool IsPuzzleComplete => isPuzzleComplete;

    /// <summary>The level being played.</summary>
    public LevelData CurrentLevelData => levelData ?? levelManagerData!.levelData[level];

    public static void ResetForTests() => isPuzzleComplete = false;

    protected override void OnEnable() => GridController.LevelComplete += GridController_LevelComplete;

    protected override void OnDisable() => GridController.LevelComplete -= GridController_LevelComplete;

    protected override void Start()
    {
        Clock.TargetFrameRate = 60;
        // The harness keeps away from the player's saved progress and settings: nothing is read or written.
        _ = new RunTimeData(colorData, languageData, level, 0f, 0, 0, Scene.MainCamera);
        Silkoly.Init(Scene);
        gridController.Init();
        camController.SetBgGradient(false, GlobalData.MID_ANIM_TIME, true);
        gridController.MakeLevel(CurrentLevelData);
    }

    /// <summary>The level is solved: remember it, reverse the background and tint the scene.</summary>
    public void GridController_LevelComplete()
    {
        isPuzzleComplete = true;
        camController.SetBgGradient(true, 0.2f, false);
        var color = RunTimeData.CurrentPalette!.gradient.Evaluate(1f);
        puzzleCompleteEffect.ShowPuzzleComplete(color, GlobalData.SHORT_ANIM_TIME);
    }
}
