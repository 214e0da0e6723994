using Calmora.Board;
using Calmora.Board.Rules;
using Calmora.Platform;
using Calmora.Shared;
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
    private bool isPuzzleComplete;
    private GridController? subscribedBoard;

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

    /// <summary>The settings (sound effects, symbols, reduced motion) to play with; none plays on the defaults.</summary>
    public IReadOnlyDictionary<string, int>? settings;

    /// <summary>True once the level this harness built has been solved.</summary>
    public bool IsPuzzleComplete => isPuzzleComplete;

    /// <summary>The level being played.</summary>
    public LevelData CurrentLevelData => levelData ?? levelManagerData!.levelData[level];

    // The scene builder sets the board after the harness is added, so the subscription is made
    // at enable or at start, whichever has the board.
    protected override void OnEnable() => Subscribe();

    protected override void OnDisable()
    {
        if (subscribedBoard is not null) subscribedBoard.LevelComplete -= GridController_LevelComplete;
        subscribedBoard = null;
    }

    private void Subscribe()
    {
        if (gridController is null || subscribedBoard == gridController) return;
        OnDisable();
        subscribedBoard = gridController;
        gridController.LevelComplete += GridController_LevelComplete;
    }

    protected override void Start()
    {
        Subscribe();
        Clock.TargetFrameRate = 60;
        // The harness keeps away from the player's saved progress: nothing is read or written.
        // It plays with the settings it is given, if any, and never writes them.
        RunTimeData.Install(Scene, new RunTimeData(colorData, languageData, level, 0f, 0, 0, Scene.MainCamera)).ReadSettingsFrom(settings);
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
        var color = RunTimeData.Of(Scene).CurrentPalette!.gradient.Evaluate(1f);
        puzzleCompleteEffect.ShowPuzzleComplete(color, GlobalData.SHORT_ANIM_TIME);
    }
}
