using Calmora.Board;
using Calmora.Localisation;
using Calmora.Platform;
using Calmora.Shared;
using Calmora.Theme;
using SilkolySmooth;

namespace Calmora.Game;

/// <summary>
/// The game's play mode on the board alone: starts the subsystems, builds the level the player
/// has reached, records a solved level at once, and moves on to the next level on a tap
/// anywhere once the completion has played. Progress lives in the progress store and is saved
/// whenever a level is solved and whenever the app goes to the background.
/// </summary>
public sealed class PlayController : Component
{
    /// <summary>Where the level lifecycle stands.</summary>
    public enum PlayState
    {
        /// <summary>Before the first level is requested.</summary>
        Starting,

        /// <summary>A level is on the board (arriving or taking input).</summary>
        Playing,

        /// <summary>The level is solved; a tap continues once <see cref="CONTINUE_TAP_DELAY"/> has passed.</summary>
        Complete,

        /// <summary>The tap was taken: the board is clearing; the next level follows when it is empty.</summary>
        Hiding,

        /// <summary>Every level of the list is finished: the board stays empty.</summary>
        LevelsFinished,
    }

    /// <summary>Background gradient time when a level is solved.</summary>
    public const float LEVEL_COMPLETE_GRADIENT_TIME = 0.2f;

    /// <summary>Position at which the palette's gradient gives the completion tint.</summary>
    public const float COMPLETE_EFFECT_GRADIENT_POSITION = 0f;

    /// <summary>Seconds after a level is solved before a tap continues: the board's continue delay.</summary>
    public const float CONTINUE_TAP_DELAY = BoardTimeline.CONTINUE_DELAY;

    /// <summary>The ordered level list; level number n plays entry n.</summary>
    public LevelManagerData levelManagerData = null!;

    public GridController gridController = null!;
    public CamController camController = null!;
    public PuzzleCompleteEffect puzzleCompleteEffect = null!;
    public ColorData colorData = null!;
    public LanguageData? languageData;

    /// <summary>The player's progress and settings; read at start, written as progress is made.</summary>
    public PreferenceStore preferences = null!;

    private PlayState state = PlayState.Starting;
    private float continueAt;
    private bool continueTouchDown;
    private int levelsBuilt;
    private int levelsCompleted;
    private LevelData? levelOnBoard;

    public PlayState State => state;

    /// <summary>How many boards this controller has built.</summary>
    public int LevelsBuilt => levelsBuilt;

    /// <summary>How many levels were solved under this controller.</summary>
    public int LevelsCompleted => levelsCompleted;

    /// <summary>The level last built on the board (it stays while a solved level clears), or none when every level is finished.</summary>
    public LevelData? CurrentLevelData => levelOnBoard;

    // The board whose events this controller listens to; the scene builder sets the board after
    // the controller is added, so the subscription is made at enable or at start, whichever has it.
    private GridController? subscribedBoard;

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable()
    {
        if (subscribedBoard is null) return;
        subscribedBoard.GridLevelMake -= GridLevelMake;
        subscribedBoard.LevelComplete -= LevelComplete;
        subscribedBoard.MakeNextLevel -= MakeLevel;
        subscribedBoard = null;
    }

    private void Subscribe()
    {
        if (gridController is null || subscribedBoard == gridController) return;
        OnDisable();
        subscribedBoard = gridController;
        gridController.GridLevelMake += GridLevelMake;
        gridController.LevelComplete += LevelComplete;
        gridController.MakeNextLevel += MakeLevel;
    }

    protected override void Start()
    {
        Subscribe();
        Clock.TargetFrameRate = 60;
        Silkoly.Init(Scene);
        gridController.Init();
        BuildProgressStore();
        camController.SetBgGradient(false, GlobalData.MID_ANIM_TIME, true);
        MakeLevel();
    }

    /// <summary>Fills the progress store from the saved progress; the language is the first until languages are chosen.</summary>
    private void BuildProgressStore()
    {
        var level = preferences.GetInt(GlobalData.LEVEL);
        if (level < 0)
        {
            // Only a hand-edited file holds this; play from the start, and leave the stored
            // value as it is until a level is solved.
            Log.Warning($"the stored level {level} is not a level; playing from level 0");
            level = 0;
        }
        var distance = preferences.GetFloat(GlobalData.SWIPE_DISTANCE);
        if (!float.IsFinite(distance))
        {
            Log.Warning($"the stored distance swiped ({distance}) is not a number; counting from 0");
            distance = 0f;
        }
        var ends = preferences.GetInt(GlobalData.ENDS_CONNECTED);
        RunTimeData.Install(Scene, new RunTimeData(colorData, languageData, level, distance, ends, 0, Scene.MainCamera, preferences));
    }

    /// <summary>Builds the level the player has reached, or leaves the board empty when every level is finished.</summary>
    public void MakeLevel()
    {
        camController.SetBgGradient(false, GlobalData.MID_ANIM_TIME, false);
        var level = RunTimeData.Of(Scene).CurrentLevel;
        // The list's length decides for every level, the first ones too: a short list must
        // not index past its end.
        if (!IsInList(level))
        {
            state = PlayState.LevelsFinished;
            levelOnBoard = null;
            Log.Info($"every level is finished (level {level} of a list of {levelManagerData.levelData.Count}); new levels are coming");
            return;
        }
        state = PlayState.Playing;
        levelsBuilt++;
        levelOnBoard = levelManagerData.levelData[level];
        gridController.MakeLevel(levelOnBoard);
    }

    /// <summary>A new board has appeared: one block click greets it.</summary>
    public void GridLevelMake() => gridController.PlayBlockClickEffect();

    /// <summary>
    /// Every endpoint is connected: tint the scene in the palette's gradient colour, reverse
    /// the background, record the level and save. The tint and the background use the palette
    /// of the level just solved; recording the level moves on to the next palette afterwards.
    /// </summary>
    public void LevelComplete()
    {
        if (state != PlayState.Playing) return;
        state = PlayState.Complete;
        continueAt = Clock.Time + CONTINUE_TAP_DELAY;
        continueTouchDown = false;

        var color = RunTimeData.Of(Scene).CurrentPalette!.gradient.Evaluate(COMPLETE_EFFECT_GRADIENT_POSITION);
        puzzleCompleteEffect.ShowPuzzleComplete(color, GlobalData.SHORT_ANIM_TIME);
        camController.SetBgGradient(true, LEVEL_COMPLETE_GRADIENT_TIME, false);
        LevelCompleteEvent();
        preferences.Save();
    }

    /// <summary>Records the level on the board as done: its endpoints count, and the level index advances.</summary>
    public void LevelCompleteEvent()
    {
        RunTimeData.Of(Scene).AddEndpoints(gridController.TotalEndpoints);
        RunTimeData.Of(Scene).LevelUp();
        levelsCompleted++;
    }

    /// <summary>The player tapped to continue: the board clears, and the next level follows once it is empty.</summary>
    public void HideLevel()
    {
        if (state != PlayState.Complete) return;
        state = PlayState.Hiding;
        gridController.HideLevel();
        puzzleCompleteEffect.Hide(GlobalData.SHORT_ANIM_TIME);
    }

    protected internal override void Update()
    {
        if (state != PlayState.Complete) return;
        var input = Scene.Input;
        if (input.TouchCount == 0) return;
        var touch = input.GetTouch(0);
        switch (touch.phase)
        {
            case TouchPhase.Began:
                // Only a touch that starts once the completion has played continues; the
                // release of the solving drag, or a finger held since, does not.
                continueTouchDown = Clock.Time >= continueAt;
                break;
            case TouchPhase.Ended:
                if (continueTouchDown) HideLevel();
                continueTouchDown = false;
                break;
            case TouchPhase.Canceled:
                continueTouchDown = false;
                break;
        }
    }

    protected internal override void OnApplicationPause(bool paused)
    {
        if (paused) preferences.Save();
    }

    private bool IsInList(int level) => level >= 0 && level < levelManagerData.levelData.Count;
}
