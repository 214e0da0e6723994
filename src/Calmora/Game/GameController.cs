using System.Collections;
using Calmora.Board;
using Calmora.Board.Rules;
using Calmora.Board.Rules.Endless;
using Calmora.Localisation;
using Calmora.Platform;
using Calmora.Services;
using Calmora.Shared;
using Calmora.Sharing;
using Calmora.Theme;
using Calmora.Ui;
using SilkolySmooth;

namespace Calmora.Game;

/// <summary>
/// Drives the whole game: at creation it starts the subsystems in a fixed order and plays the
/// loading sequence behind the splash; afterwards it turns the screens' and the board's events
/// into the level lifecycle: build a level, pause and resume it, record a solved or skipped
/// level, clear the board, go home, and show the end-of-levels screen once every level is done.
/// The progress lives in the progress store; it is saved when a level is recorded and whenever
/// the app goes to the background, when the progress is also sent to the push service as tags.
/// </summary>
/// <remarks>
/// States (<see cref="GameState"/>) and what moves between them:
/// <list type="table">
/// <item><term>Loading</term><description>1.5 s after launch: MainMenu, or Playing level 0 for a new player.</description></item>
/// <item><term>MainMenu</term><description>Play: Playing the current level, or EndOfLevels.</description></item>
/// <item><term>Playing</term><description>every endpoint connected: LevelComplete; Home: Leaving, then MainMenu 0.3 s later; Skip: Leaving, then Playing the next level (or EndOfLevels) 0.3 s later; the levels button of a level played again: Leaving, then LevelsPage 0.3 s later.</description></item>
/// <item><term>LevelComplete</term><description>the continue tap: Clearing; the emptied board: Playing the next level, or EndOfLevels; the levels page button of a level played again: Leaving, then LevelsPage 0.3 s later.</description></item>
/// <item><term>EndOfLevels</term><description>Home: MainMenu; its levels button: LevelsPage.</description></item>
/// <item><term>LevelsPage</term><description>Home: MainMenu; a solved or skipped tile: Playing that level again (replaying), the current tile: Playing it.</description></item>
/// </list>
/// A level played again is recorded as solved with its best, and nothing else: the stored level,
/// the levels solved and the ends connected stay as they are. Its continue tap goes on to the
/// next level played again (the current level plays on as ever), its levels page button back to
/// the page.
/// The drawer pauses and resumes the board without changing the state.
/// </remarks>
public sealed class GameController : Component
{
    /// <summary>Where the game stands.</summary>
    public enum GameState
    {
        /// <summary>The splash, until the first screen.</summary>
        Loading,
        MainMenu,

        /// <summary>A level is on the board (arriving, taking input, or paused behind the drawer).</summary>
        Playing,

        /// <summary>The level is solved and recorded; the level-complete panel waits for the continue tap.</summary>
        LevelComplete,

        /// <summary>The continue tap was taken: the board clears, and the next level follows when it is empty.</summary>
        Clearing,

        /// <summary>Home or Skip: the board slides away; the home screen or the next level follows.</summary>
        Leaving,

        /// <summary>Every level of the list is done: the end-of-levels screen.</summary>
        EndOfLevels,

        /// <summary>The levels page.</summary>
        LevelsPage,
    }

    /// <summary>The frame rate the game runs at.</summary>
    public const int TARGET_FRAME_RATE = 60;

    /// <summary>How long the splash shows before it is hidden.</summary>
    public const float SPLASH_TIME = GlobalData.LONG_ANIM_TIME;

    /// <summary>From hiding the splash to the first screen; also the effect's hiding and the gradient's time at start and at each level.</summary>
    public const float SPLASH_HIDE_TIME = GlobalData.MID_ANIM_TIME;

    /// <summary>The wait before the home screen after Home, and before the next level after Skip: the board's slide away.</summary>
    public const float LEAVE_WAIT = GlobalData.SHORT_ANIM_TIME;

    /// <summary>Background gradient time when a level is solved.</summary>
    public const float LEVEL_COMPLETE_GRADIENT_TIME = 0.2f;

    /// <summary>Position at which the palette's gradient gives the completion tint.</summary>
    public const float COMPLETE_EFFECT_GRADIENT_POSITION = 0f;

    /// <summary>Seconds after a level is solved before its continue tap is taken: the level-complete panel's entrance.</summary>
    public const float CONTINUE_TAP_DELAY = BoardTimeline.CONTINUE_DELAY;

    /// <summary>The ordered level list; level number n plays entry n.</summary>
    public LevelManagerData levelManagerData = null!;

    public CamController camController = null!;
    public UIController uIController = null!;
    public GridController gridController = null!;
    public SplashScreen splashScreen = null!;
    public PuzzleCompleteEffect puzzleCompleteEffect = null!;

    /// <summary>Music and effects; without one the game plays only the board's clicks.</summary>
    public IGameAudio? audioController;

    public ColorData colorData = null!;
    public LanguageData? languageData;

    /// <summary>The player's progress and settings; read at start, written as progress is made.</summary>
    public PreferenceStore preferences = null!;

    /// <summary>A locale chosen on the command line in place of the device's (checked before the run starts).</summary>
    public string? languageOverride;

    /// <summary>Reads the device's locale variables.</summary>
    public Func<string, string?> readEnvironment = Environment.GetEnvironmentVariable;

    public IHaptics haptics = NullHaptics.Instance;

    public IPushService pushService = NullPushService.Instance;

    /// <summary>The push service's application id (a setting).</summary>
    public string pushAppId = "";

    public IGameServices gameServices = NoGameServices.Instance;

    /// <summary>The date the board of the day is made for; the UTC date now when none.</summary>
    public DateOnly? today;

    /// <summary>Where a pasted board code is read from; none reads nothing.</summary>
    public IClipboardReader? clipboardReader;

    /// <summary>Where a board's code is copied to; none copies nothing.</summary>
    public IClipboard? clipboard;

    /// <summary>Where the game's short notes show (a code that is not one); none shows nothing.</summary>
    public Action<string>? showNote;

    /// <summary>
    /// Whether a generated board not yet made is waited for within the frame (a run on the fixed
    /// clock, whose frames must not depend on the machine's speed); otherwise frames go on and
    /// the board is built in the first frame it is ready.
    /// </summary>
    public bool waitForBoards;

    /// <summary>Endless play, the board of the day and given codes (made at start-up).</summary>
    public EndlessPlay? Endless { get; private set; }

    private PushController? push;

    private GameState state = GameState.Loading;
    private int levelsBuilt;
    private int levelsCompleted;
    private LevelData? levelOnBoard;
    private NewLevelsComingPanel? endOfLevelsSubscribed;
    private bool restartWanted;

    // The objects whose events this controller listens to: the scene builder sets them after the
    // controller is added, so the subscriptions are made at enable or at start, whichever has them.
    private UIController? subscribedHub;
    private GridController? subscribedBoard;

    public GameState State => state;

    /// <summary>How many boards this controller has built.</summary>
    public int LevelsBuilt => levelsBuilt;

    /// <summary>How many levels were recorded as done (solved or skipped) under this controller.</summary>
    public int LevelsCompleted => levelsCompleted;

    /// <summary>The level last built on the board (it stays while the board clears), or none.</summary>
    public LevelData? CurrentLevelData => levelOnBoard;

    /// <summary>Whether loading is over and the first screen has been shown.</summary>
    public bool IsLoaded => state != GameState.Loading;

    /// <summary>Raised once, when loading is over and the first screen is up.</summary>
    public event Action? Loaded;

    private IGameAudio Audio => audioController ??= new BoardOnlyAudio(Scene, () => gridController);

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable()
    {
        if (subscribedHub is { } hub)
        {
            hub.PlayClickEvent -= MakeLevel;
            hub.GameplayHomeClickEvent -= GameplayHomeClick;
            hub.GameoverBgPanelClickEvent -= HideLevel;
            hub.PauseEvent -= PauseLevel;
            hub.SkipEvent -= UIController_SkipEvent;
            hub.MusicButtonClick -= MusicButtonClick;
            hub.GameoverShareClickEvent -= UIController_GameoverShareClickEvent;
            hub.UndoEvent -= UIController_UndoEvent;
            hub.HintEvent -= UIController_HintEvent;
            hub.EndlessClickEvent -= PlayEndless;
            hub.DailyClickEvent -= PlayDaily;
            hub.PlayCodeClickEvent -= PlayPastedCode;
            hub.CodeEntryPlayEvent -= PlayTypedCode;
            hub.CopyCodeClickEvent -= CopyCode;
            hub.RestartEvent -= UIController_RestartEvent;
            hub.LevelsClickEvent -= UIController_LevelsClickEvent;
            hub.LevelsHomeClickEvent -= UIController_LevelsHomeClickEvent;
            hub.LevelTileClickEvent -= UIController_LevelTileClickEvent;
            hub.GameoverLevelsPageClickEvent -= UIController_GameoverLevelsPageClickEvent;
            hub.GameplayLevelsClickEvent -= UIController_GameplayLevelsClickEvent;
            hub.NewLevelsComingLevelsClickEvent -= UIController_NewLevelsComingLevelsClickEvent;
            subscribedHub = null;
        }
        if (subscribedBoard is { } board)
        {
            board.GridLevelMake -= GridLevelMake;
            board.LevelComplete -= LevelComplete;
            board.MakeNextLevel -= MakeLevel;
            board.History.MovesChanged -= GridController_MovesChanged;
            subscribedBoard = null;
        }
        UnsubscribeEndOfLevels();
    }

    private void Subscribe()
    {
        if (uIController is not null && subscribedHub != uIController)
        {
            if (subscribedHub is not null) OnDisable();
            subscribedHub = uIController;
            uIController.PlayClickEvent += MakeLevel;
            uIController.GameplayHomeClickEvent += GameplayHomeClick;
            uIController.GameoverBgPanelClickEvent += HideLevel;
            uIController.PauseEvent += PauseLevel;
            uIController.SkipEvent += UIController_SkipEvent;
            uIController.MusicButtonClick += MusicButtonClick;
            uIController.GameoverShareClickEvent += UIController_GameoverShareClickEvent;
            uIController.UndoEvent += UIController_UndoEvent;
            uIController.HintEvent += UIController_HintEvent;
            uIController.EndlessClickEvent += PlayEndless;
            uIController.DailyClickEvent += PlayDaily;
            uIController.PlayCodeClickEvent += PlayPastedCode;
            uIController.CodeEntryPlayEvent += PlayTypedCode;
            uIController.CopyCodeClickEvent += CopyCode;
            uIController.RestartEvent += UIController_RestartEvent;
            uIController.LevelsClickEvent += UIController_LevelsClickEvent;
            uIController.LevelsHomeClickEvent += UIController_LevelsHomeClickEvent;
            uIController.LevelTileClickEvent += UIController_LevelTileClickEvent;
            uIController.GameoverLevelsPageClickEvent += UIController_GameoverLevelsPageClickEvent;
            uIController.GameplayLevelsClickEvent += UIController_GameplayLevelsClickEvent;
            uIController.NewLevelsComingLevelsClickEvent += UIController_NewLevelsComingLevelsClickEvent;
        }
        if (gridController is not null && subscribedBoard != gridController)
        {
            subscribedBoard = gridController;
            gridController.GridLevelMake += GridLevelMake;
            gridController.LevelComplete += LevelComplete;
            gridController.MakeNextLevel += MakeLevel;
            gridController.History.MovesChanged += GridController_MovesChanged;
        }
    }

    /// <summary>Start-up, in order: the frame rate, the tween runner, the board's pools, the loading routine (the splash shows at once), the progress store, the push registration.</summary>
    protected override void Start()
    {
        Subscribe();
        Clock.TargetFrameRate = TARGET_FRAME_RATE;
        Silkoly.Init(Scene);
        gridController.Init();
        StartRoutine(nameof(GameLoadAnim), GameLoadAnim());
        BuildProgressStore();
        var endless = Endless = new EndlessPlay(new EndlessResults(preferences), () => today ?? DailyBoard.DayOf(DateTimeOffset.UtcNow), () => (ulong)Random.Shared.NextInt64());
        uIController.EndlessSummary = () => (endless.Results.EndlessSolved + endless.Results.DailySolved, endless.Results.EndlessSolvedInFewest + endless.Results.DailySolvedInFewest, endless.Results.StreakOn(endless.Today));
        RegisterPush();
    }

    /// <summary>From the home screen: endless boards of a size, the board of the day, or a code's board (a shipped level's code plays that level as the levels do).</summary>
    public void PlayEndless(BoardSizeClass size) => PlayFromHome(e => e.StartEndless(size));

    /// <summary>The board of the day, with a note of its date, and of its best when the day is already solved.</summary>
    public void PlayDaily()
    {
        if (state != GameState.MainMenu || Endless is not { } endless) return;
        var date = endless.Today.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        var note = endless.Results.BestOn(endless.Today) is { } best
            ? (uIController.Context.Captions.Get("dailyDone") ?? "{{date}} solved in {{n}} moves").Replace("{{n}}", best.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            : uIController.Context.Captions.Get("dailyOf") ?? "Board of the day {{date}}";
        showNote?.Invoke(note.Replace("{{date}}", date, StringComparison.Ordinal));
        PlayFromHome(e => e.StartDaily());
    }

    /// <summary>Plays a code's board; false, with the reason, for a text that names no board (then nothing changes).</summary>
    public bool PlayCode(string? text, out BoardCodeProblem problem)
    {
        problem = BoardCodeProblem.None;
        if (state != GameState.MainMenu || Endless is null) return false;
        if (!BoardCode.TryParse(text, out var code, out problem)) return false;
        if (code.Size != BoardSizeClass.Level)
        {
            PlayFromHome(e => e.StartCode(code));
            return true;
        }
        if (!BoardMaker.TryResolve(code, levelManagerData.levelData, out var level, out problem)) return false;
        PlayFromHome(e => e.StartLevel(code, level!));
        return true;
    }

    /// <summary>The code of the board on the board: a generated board's, or the level's; null when none is there.</summary>
    public BoardCode? BoardCodeInPlay => levelOnBoard is null ? null : codeOnBoard;

    private BoardCode? codeOnBoard;

    /// <summary>The copy button: the code goes to the clipboard, and a note says whether it did.</summary>
    public void CopyCode(string code)
    {
        if (clipboard is null) return;
        var copied = clipboard.TrySetText(code, out var failure);
        if (!copied) Log.Warning($"the board code could not be copied: {failure}");
        showNote?.Invoke(copied ? uIController.Context.Captions.Get("codeCopied") ?? "Code copied" : code);
    }

    /// <summary>
    /// The home screen's paste button (and Ctrl+V there): the code on the clipboard plays its
    /// board at once; with none there, the code entry dialog opens for the player to type one,
    /// holding what the clipboard had when it looks like a mistyped code, with the reason it did
    /// not read.
    /// </summary>
    public void PlayPastedCode()
    {
        if (state != GameState.MainMenu || uIController.codeEntryPanel is { IsOpen: true }) return;
        var text = clipboardReader?.TryGetText(BoardCode.MAX_TEXT + 1);
        if (PlayCode(text, out var problem)) return;
        // Not while the home screen is still sliding in (Ctrl+V), which would hand it back its taps under the dialog.
        if (!uIController.mainMenuPanel.isInteractable) return;
        uIController.ShowCodeEntry(CodeEntryPanel.CodeLike(text), string.IsNullOrWhiteSpace(text) ? null : ProblemText(problem));
    }

    /// <summary>Play on the code entry dialog: a code plays its board as a pasted one does; anything else says why under the field.</summary>
    public void PlayTypedCode(string text)
    {
        if (PlayCode(text, out var problem))
        {
            uIController.CodeEntryPlayed();
            return;
        }
        uIController.codeEntryPanel?.ShowProblem(ProblemText(problem));
    }

    /// <summary>What the player is told of a text that names no board: a code of a later version needs a newer game; anything else is not a code.</summary>
    private string ProblemText(BoardCodeProblem problem) => problem == BoardCodeProblem.UnknownVersion
        ? uIController.Context.Captions.Get(CodeEntryPanel.NEWER_CODE) ?? "That code needs a newer Calmora"
        : uIController.Context.Captions.Get(CodeEntryPanel.NOT_A_CODE) ?? "That is not a board code";

    private void PlayFromHome(Action<EndlessPlay> start)
    {
        if (state != GameState.MainMenu || Endless is null) return;
        start(Endless);
        uIController.HideMainMenu();
        MakeLevel();
    }

    /// <summary>Fills the progress store from the saved progress, the palette and language tables and the chosen language.</summary>
    private void BuildProgressStore()
    {
        var level = preferences.GetInt(GlobalData.LEVEL);
        if (level < 0)
        {
            // Only a hand-edited file holds this; play from the start, and leave the stored
            // value as it is until a level is recorded.
            Log.Warning($"the stored level {level} is not a level; playing from level 0");
            level = 0;
        }
        var distance = preferences.GetFloat(GlobalData.SWIPE_DISTANCE);
        if (!float.IsFinite(distance) || distance < 0f)
        {
            Log.Warning($"the stored distance swiped ({distance}) is not a distance; counting from 0");
            distance = 0f;
        }
        var ends = Math.Max(preferences.GetInt(GlobalData.ENDS_CONNECTED), 0);
        var languageId = LanguageSelector.GetLanguageId(languageOverride, readEnvironment);
        var results = ReadLevelResults(level);
        RunTimeData.Install(Scene, new RunTimeData(colorData, languageData, level, distance, ends, languageId, Scene.MainCamera, preferences, results));
    }

    /// <summary>
    /// The kept level results. An entry that cannot be read is dropped with a warning and the
    /// rest kept; what is dropped leaves the store at the next save. The stored level is never touched.
    /// </summary>
    private LevelResults ReadLevelResults(int level)
    {
        if (!preferences.HasKey(GlobalData.LEVEL_RESULTS)) return new LevelResults();
        // A hand-edited file may hold the key as a number: no results can be read from it.
        const string notText = "\0";
        var text = preferences.GetString(GlobalData.LEVEL_RESULTS, notText);
        if (ReferenceEquals(text, notText))
        {
            Log.Warning($"the level results (\"{GlobalData.LEVEL_RESULTS}\") are not text; they are dropped");
            preferences.DeleteKey(GlobalData.LEVEL_RESULTS);
            return new LevelResults();
        }
        var dropped = false;
        var results = LevelResults.Read(text, level, problem =>
        {
            dropped = true;
            Log.Warning(problem);
        });
        if (dropped) preferences.SetString(GlobalData.LEVEL_RESULTS, results.Format());
        return results;
    }

    /// <summary>Registers with the push service: no action on an opened notification, system notifications in front, no location.</summary>
    private void RegisterPush()
    {
        push = new PushController(pushService, pushAppId, gameServices, () =>
        {
            var store = RunTimeData.Of(Scene);
            return new PushProgress(store.CurrentLevel, store.CurrentDistanceSwiped, store.CurrentEndsConnected);
        });
        push.Register();
    }

    /// <summary>The splash at once; hidden after 1 s; the first screen, the background and the sound 0.5 s later.</summary>
    public IEnumerator GameLoadAnim()
    {
        splashScreen.ShowLogo();
        yield return new WaitSeconds(SPLASH_TIME);
        splashScreen.HideLogo();
        puzzleCompleteEffect.Hide(SPLASH_HIDE_TIME);
        yield return new WaitSeconds(SPLASH_HIDE_TIME);
        uIController.Init();
        StartGame();
        camController.SetBgGradient(false, SPLASH_HIDE_TIME, false);
        Audio.Init();
        Loaded?.Invoke();
    }

    /// <summary>The first screen: home, or level 0 at once for a new player.</summary>
    public void StartGame()
    {
        if (RunTimeData.Of(Scene).CurrentLevel != 0)
        {
            state = GameState.MainMenu;
            uIController.ShowMainMenu();
            return;
        }
        // Its listener, MakeLevel, builds level 0 before this returns.
        uIController.PlayClick();
    }

    /// <summary>Starts the current level, or the end-of-levels screen when the list has no such level.</summary>
    public void MakeLevel()
    {
        camController.SetBgGradient(false, SPLASH_HIDE_TIME, false);
        if (Endless is { Mode: not PlayMode.Levels } endless)
        {
            // A day's or a code's board is played once: after it, home.
            if (endless.Current is not null && !endless.HasNext) GoHome();
            else if (waitForBoards || endless.IsNextReady) MakeGrid();
            else StartRoutine(nameof(WaitForBoard), WaitForBoard());
            return;
        }
        var level = RunTimeData.Of(Scene).LevelInPlay;
        // The list's length decides for every level, the first five too: a short list must not
        // be read past its end.
        if (level >= 0 && level < levelManagerData.levelData.Count)
        {
            MakeGrid();
            return;
        }
        state = GameState.EndOfLevels;
        levelOnBoard = null;
        uIController.ShowMoreLevelsComing();
        // The dialog is made by its first showing, so its Home is listened to once it exists.
        SubscribeEndOfLevels(uIController.newLevelsComingPanel);
    }

    /// <summary>Frames go on until the worker has made the next board, which is then built.</summary>
    public IEnumerator WaitForBoard()
    {
        while (Endless is { Mode: not PlayMode.Levels, IsNextReady: false }) yield return null;
        if (Endless is { Mode: not PlayMode.Levels }) MakeGrid();
    }

    /// <summary>Shows the in-level panel and builds the current level on the board.</summary>
    public void MakeGrid()
    {
        state = GameState.Playing;
        levelsBuilt++;
        var endlessBoard = Endless is { Mode: not PlayMode.Levels } endlessPlay ? endlessPlay.TakeNext() : null;
        uIController.BoardLabel = endlessBoard is null ? null
            : Endless!.Mode == PlayMode.Endless ? Endless.Results.NextIndex((int)Endless.Size).ToString(System.Globalization.CultureInfo.InvariantCulture)
            : "";
        if (endlessBoard is not null)
        {
            levelOnBoard = endlessBoard.Level;
            codeOnBoard = endlessBoard.Code;
            // Before the panel comes on, so that it takes the board's palette.
            RunTimeData.Of(Scene).UsePaletteOf(Endless!.PaletteNumber);
        }
        else
        {
            levelOnBoard = levelManagerData.levelData[RunTimeData.Of(Scene).LevelInPlay];
            codeOnBoard = BoardCode.ForLevel(RunTimeData.Of(Scene).LevelInPlay);
        }
        uIController.ShowGameplayPanel();
        gridController.MakeLevel(levelOnBoard);
    }

    /// <summary>A new board has appeared: the block click greets it.</summary>
    public void GridLevelMake() => Audio.PlayAudioEffect(GameEffect.BlockClick);

    /// <summary>
    /// The drawer opened (true) or closed: the board moves aside and back. Opened during a
    /// tutorial step, the drawer offers no hint (the step shows its own, and the board none) and
    /// no board code; otherwise it shows the code of the board in play.
    /// </summary>
    public void PauseLevel(bool isPause)
    {
        if (isPause)
        {
            var tutorial = gridController.TutorialIndex != -1;
            uIController.SetHintAvailable(!tutorial);
            uIController.SetDrawerCode(tutorial ? null : BoardCodeInPlay?.ToString());
        }
        gridController.PauseLevel(isPause);
    }

    /// <summary>
    /// Every endpoint is connected: the success haptic, the sound, the tint in the palette's
    /// colour, the reversed background, the level-complete panel, and the level recorded (and
    /// saved). The tint and the background use the palette of the level just solved.
    /// </summary>
    public void LevelComplete()
    {
        if (state != GameState.Playing) return;
        state = GameState.LevelComplete;
        var store = RunTimeData.Of(Scene);
        if (store.GetSetting(GlobalData.VIBRATIONS) == 0) haptics.Success();
        Audio.PlayAudioEffect(GameEffect.PuzzleComplete);
        var color = colorData.palettes[store.CurrentPaletteId].gradient.Evaluate(COMPLETE_EFFECT_GRADIENT_POSITION);
        puzzleCompleteEffect.ShowPuzzleComplete(color, GlobalData.SHORT_ANIM_TIME);
        camController.SetBgGradient(true, LEVEL_COMPLETE_GRADIENT_TIME, false);
        if (BoardDrawnArea.RightAndBottom(gridController, Scene) is { } area) uIController.KeepGameoverClearOf(area.right, area.bottom);
        uIController.LevelComplete(gridController.History.MoveCount, gridController.History.Fewest);
        uIController.ShowBoardCode(BoardCodeInPlay?.ToString(), gridController.History.MoveCount, Endless is { Mode: not PlayMode.Levels } ? gridController.History.Fewest : null);
        if (Endless is { Mode: not PlayMode.Levels } endless)
        {
            endless.Solved(gridController.History.MoveCount);
            return;
        }
        if (store.IsReplaying)
        {
            // Played again: only the level's result changes.
            store.RecordSolved(store.LevelInPlay, gridController.History.MoveCount);
            preferences.Save();
            return;
        }
        LevelCompleteEvent();
    }

    /// <summary>Records the level on the board as done: its result, its endpoints count, the level index advances, and the progress is saved.</summary>
    public void LevelCompleteEvent()
    {
        // A skipped generated board is no level done: the next board follows.
        if (Endless is { Mode: not PlayMode.Levels }) return;
        var store = RunTimeData.Of(Scene);
        if (state == GameState.LevelComplete) store.RecordSolved(store.CurrentLevel, gridController.History.MoveCount);
        else store.RecordSkipped(store.CurrentLevel);
        store.AddEndpoints(gridController.TotalEndpoints);
        store.LevelUp();
        levelsCompleted++;
        preferences.Save();
    }

    /// <summary>The continue tap: the board clears (the next level follows once it is empty) and the tint fades.</summary>
    public void HideLevel()
    {
        if (state != GameState.LevelComplete) return;
        state = GameState.Clearing;
        var store = RunTimeData.Of(Scene);
        if (store.IsReplaying)
        {
            // On to the next level played again; past the last one done, the current level plays on.
            var next = store.LevelInPlay + 1;
            if (!store.BeginReplay(next)) store.EndReplay();
        }
        gridController.HideLevel();
        puzzleCompleteEffect.Hide(GlobalData.SHORT_ANIM_TIME);
    }

    /// <summary>Home during a level: the board slides away unrecorded, and the home screen follows 0.3 s later.</summary>
    public void GameplayHomeClick()
    {
        if (state != GameState.Playing) return;
        state = GameState.Leaving;
        gridController.HideLevelGameplay();
        StartRoutine(nameof(WaitForHomeUI), WaitForHomeUI());
    }

    public IEnumerator WaitForHomeUI()
    {
        yield return new WaitSeconds(LEAVE_WAIT);
        GoHome();
    }

    /// <summary>The home screen, back in the levels (with the current level's palette).</summary>
    private void GoHome()
    {
        if (Endless is { Mode: not PlayMode.Levels } endless)
        {
            endless.Stop();
            RunTimeData.Of(Scene).UsePaletteOf(RunTimeData.Of(Scene).CurrentLevel);
        }
        state = GameState.MainMenu;
        levelOnBoard = null;
        RunTimeData.Of(Scene).EndReplay();
        uIController.ShowMainMenu();
    }

    /// <summary>Skip confirmed: the level counts as done, the board slides away, and the next level follows 0.3 s later, with no panel.</summary>
    public void UIController_SkipEvent()
    {
        if (state != GameState.Playing || RunTimeData.Of(Scene).IsReplaying) return;
        state = GameState.Leaving;
        LevelCompleteEvent();
        gridController.HideLevelGameplay();
        StartRoutine(nameof(WaitForGridAnim), WaitForGridAnim());
    }

    public IEnumerator WaitForGridAnim()
    {
        // The board's slide ends in this frame's updates, before this wait does: the next level
        // is built on an empty board.
        yield return new WaitSeconds(LEAVE_WAIT);
        MakeLevel();
    }

    /// <summary>Home on the end-of-levels screen.</summary>
    public void NewLevelsComingPanel_HomeClickEvent()
    {
        UnsubscribeEndOfLevels();
        state = GameState.MainMenu;
        uIController.ShowMainMenu();
    }

    /// <summary>The home screen's levels button (the home screen is leaving): the levels page comes, showing the current level.</summary>
    public void UIController_LevelsClickEvent()
    {
        if (state != GameState.MainMenu) return;
        ShowLevelsPage();
    }

    private void ShowLevelsPage()
    {
        state = GameState.LevelsPage;
        levelOnBoard = null;
        var store = RunTimeData.Of(Scene);
        var shown = store.IsReplaying ? store.LevelInPlay : store.CurrentLevel;
        store.EndReplay();
        uIController.ShowLevelsPage(shown);
    }

    /// <summary>Home on the levels page (it has left): the home screen.</summary>
    public void UIController_LevelsHomeClickEvent()
    {
        if (state != GameState.LevelsPage) return;
        state = GameState.MainMenu;
        uIController.ShowMainMenu();
    }

    /// <summary>A tile on the levels page (it has left): a level done is played again, the current one played on.</summary>
    public void UIController_LevelTileClickEvent(int level)
    {
        if (state != GameState.LevelsPage) return;
        var store = RunTimeData.Of(Scene);
        if (level != store.CurrentLevel && !store.BeginReplay(level)) return;
        if (level == store.CurrentLevel) store.EndReplay();
        MakeLevel();
    }

    /// <summary>The level-complete panel's levels button, while a level is played again: the board slides away and the levels page comes.</summary>
    public void UIController_GameoverLevelsPageClickEvent()
    {
        if (state != GameState.LevelComplete || !RunTimeData.Of(Scene).IsReplaying) return;
        state = GameState.Leaving;
        gridController.HideLevelGameplay();
        puzzleCompleteEffect.Hide(GlobalData.SHORT_ANIM_TIME);
        StartRoutine(nameof(WaitForLevelsPage), WaitForLevelsPage());
    }

    /// <summary>The levels button of a level played again: the board slides away unrecorded, and the levels page comes 0.3 s later.</summary>
    public void UIController_GameplayLevelsClickEvent()
    {
        if (state != GameState.Playing || !RunTimeData.Of(Scene).IsReplaying) return;
        state = GameState.Leaving;
        gridController.HideLevelGameplay();
        StartRoutine(nameof(WaitForLevelsPage), WaitForLevelsPage());
    }

    public IEnumerator WaitForLevelsPage()
    {
        yield return new WaitSeconds(LEAVE_WAIT);
        ShowLevelsPage();
    }

    /// <summary>The end-of-levels screen's levels button.</summary>
    public void UIController_NewLevelsComingLevelsClickEvent()
    {
        if (state != GameState.EndOfLevels) return;
        UnsubscribeEndOfLevels();
        ShowLevelsPage();
    }

    /// <summary>The undo button: the board takes its last move back.</summary>
    public void UIController_UndoEvent() => gridController.History.Undo();

    /// <summary>The drawer's hint button: the board shows a hint once it is back at rest.</summary>
    public void UIController_HintEvent() => gridController.Hint.ShowHint();

    /// <summary>The board's moves changed: the undo button shows while there is one to take back (never during a tutorial step).</summary>
    public void GridController_MovesChanged() => uIController.SetUndoAvailable(gridController.History.UndoDepth > 0 && gridController.TutorialIndex == -1);

    protected internal override void Update()
    {
        UpdateBar();
        RestartWhenBack();
    }

    /// <summary>The drawer's restart button: the board goes back to its start once it is back from behind the drawer.</summary>
    public void UIController_RestartEvent() => restartWanted = true;

    private void RestartWhenBack()
    {
        if (!restartWanted) return;
        if (state != GameState.Playing)
        {
            restartWanted = false;
            return;
        }
        if (!gridController.TakesMoves) return;
        restartWanted = false;
        gridController.History.Restart();
    }

    /// <summary>
    /// What the bar shows of the board. The move count, written only when it changes: hidden on
    /// a tutorial level and when the player's setting hides it; with the level's fewest after it
    /// only while a level solved before is played again, so that a first try gives nothing away.
    /// And whether the drawer's restart has moves to take back.
    /// </summary>
    private void UpdateBar()
    {
        if (state != GameState.Playing || levelOnBoard is null) return;
        var store = RunTimeData.Of(Scene);
        var level = store.LevelInPlay;
        var generated = Endless is { Mode: not PlayMode.Levels };
        var tutorial = !generated && !store.IsReplaying && gridController.tutorialTemplate is not null && GridController.FirstTutorialStepOf(level) != -1;
        var show = !tutorial && store.GetSetting(GlobalData.MOVE_COUNT) == 0;
        var fewest = !generated && store.IsReplaying && store.ResultOf(level).Standing == LevelStanding.Solved ? gridController.History.Fewest : null;
        uIController.SetMoveCount(gridController.History.MoveCount, fewest, show);
        uIController.gameplayPanel.isRestartAvailable = gridController.History.MoveCount > 0 && gridController.TutorialIndex == -1 && !gridController.LastEvaluationComplete;
    }

    /// <summary>The music toggle stored a new value.</summary>
    public void MusicButtonClick() => Audio.MusicPreferenceChange();

    /// <summary>The level-complete panel's screenshot button: the camera shares the solved board.</summary>
    public void UIController_GameoverShareClickEvent() => camController.ShareGameEnd();

    private void SubscribeEndOfLevels(NewLevelsComingPanel? dialog)
    {
        if (dialog is null || endOfLevelsSubscribed == dialog) return;
        UnsubscribeEndOfLevels();
        endOfLevelsSubscribed = dialog;
        dialog.HomeClickEvent += NewLevelsComingPanel_HomeClickEvent;
    }

    private void UnsubscribeEndOfLevels()
    {
        if (endOfLevelsSubscribed is null) return;
        endOfLevelsSubscribed.HomeClickEvent -= NewLevelsComingPanel_HomeClickEvent;
        endOfLevelsSubscribed = null;
    }

    /// <summary>The app went to the background: save, then send the progress as tags.</summary>
    protected internal override void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        if (push is null)
        {
            preferences.Save();
            return;
        }
        push.AppPaused(SaveProgress);
    }

    private void SaveProgress() => preferences.Save();
}
