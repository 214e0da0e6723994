using System.Numerics;
using Calmora.Platform;

namespace Calmora.Shared;

/// <summary>
/// The running game's progress and the tables every part reads: the level to play, the lifetime
/// statistics, the palette table with the palette of the current level, the language table with
/// the chosen language, and the size of the visible world and of the UI canvas. One store per
/// scene (<see cref="Of"/>), so a fresh scene is a fresh game: start-up constructs it and
/// registers it with <see cref="Install"/>; before that a scene reads the values of a game not
/// yet started (level 0, no tables, a 9.6 × 19.2 world). Afterwards only
/// <see cref="AddDistance"/>, <see cref="AddEndpoints"/> and <see cref="LevelUp"/> change the
/// progress, and each writes the changed value to the preference store at once. The world and
/// canvas sizes follow the camera through <see cref="MeasureView"/>.
/// </summary>
public sealed class RunTimeData
{
    /// <summary>World size before the camera has been measured: half-height 9.6 at aspect 0.5.</summary>
    public static readonly Vector2 DefaultWorldDimensions = new(9.6f, 19.2f);

    /// <summary>UI canvas size before the camera has been measured.</summary>
    public static readonly Vector2 DefaultScreenDimensions = new(960f, 1920f);

    /// <summary>Height of the UI canvas in canvas units.</summary>
    public const float CANVAS_HEIGHT = 1920f;

    private readonly ColorData? colorData;
    private readonly LanguageData? languageData;
    private readonly PreferenceStore? preferences;
    private IReadOnlyDictionary<string, int>? settingsOnly;
    private readonly int languageId;
    private Vector2 worldDimensions = DefaultWorldDimensions;
    private Vector2 screenDimensions = DefaultScreenDimensions;
    private int currentPaletteId;
    private int currentLevel;
    private float currentDistanceSwiped;
    private int currentEndsConnected;
    private LevelResults results = new();
    private int replayLevel = -1;

    /// <summary>The store of a game not yet started: level 0, no tables, the default world and canvas.</summary>
    public RunTimeData()
    {
    }

    /// <summary>
    /// A started game's store, from what start-up read.
    /// </summary>
    /// <param name="colorData">The palette table; it must hold at least one palette.</param>
    /// <param name="languageData">The language table (borrowed, never changed).</param>
    /// <param name="currentLevel">Index of the level to play next.</param>
    /// <param name="currentDistanceSwiped">Lifetime distance swiped, in metres.</param>
    /// <param name="currentEndsConnected">Lifetime ends connected.</param>
    /// <param name="languageId">Index of the chosen language.</param>
    /// <param name="mainCamera">The camera whose view sets the world and canvas sizes; the defaults stay without one.</param>
    /// <param name="preferenceStore">Where the three updates write; none keeps them in memory only.</param>
    /// <param name="levelResults">Each done level's result, as read from the store; none when there are none.</param>
    public RunTimeData(ColorData colorData, LanguageData? languageData, int currentLevel, float currentDistanceSwiped, int currentEndsConnected, int languageId, Camera? mainCamera = null, PreferenceStore? preferenceStore = null, LevelResults? levelResults = null)
    {
        ArgumentNullException.ThrowIfNull(colorData);
        if (colorData.palettes is null || colorData.palettes.Count == 0)
        {
            throw new ArgumentException("the palette table holds no palette", nameof(colorData));
        }
        this.colorData = colorData;
        this.languageData = languageData;
        this.languageId = languageId;
        this.currentLevel = currentLevel;
        this.currentDistanceSwiped = currentDistanceSwiped;
        this.currentEndsConnected = currentEndsConnected;
        preferences = preferenceStore;
        results = levelResults ?? new LevelResults();
        if (mainCamera is not null) MeasureView(mainCamera);
        currentPaletteId = PaletteOf(currentLevel);
    }

    /// <summary>The scene's store; a scene whose game has not started gets one of default values.</summary>
    public static RunTimeData Of(Scene scene) => scene.State.Get<RunTimeData>();

    /// <summary>Makes <paramref name="data"/> the store of <paramref name="scene"/> and returns it.</summary>
    public static RunTimeData Install(Scene scene, RunTimeData data)
    {
        scene.State.Set(data);
        return data;
    }

    public ColorData? GetColorData => colorData;

    public LanguageData? GetLanguageData => languageData;

    /// <summary>The preference store the updates write to; none before start-up or when built without one.</summary>
    public PreferenceStore? Preferences => preferences;

    public int LanguageId => languageId;

    /// <summary>Width and height of the visible world, in world units.</summary>
    public Vector2 WorldDimensions => worldDimensions;

    /// <summary>Width and height of the UI canvas, in canvas units.</summary>
    public Vector2 ScreenDimensions => screenDimensions;

    public int CurrentPaletteId => currentPaletteId;

    public int CurrentLevel => currentLevel;

    public float CurrentDistanceSwiped => currentDistanceSwiped;

    public int CurrentEndsConnected => currentEndsConnected;

    /// <summary>Each done level's result (solved with its best, or skipped).</summary>
    public LevelResults Results => results;

    /// <summary>Whether a level already done is being played again.</summary>
    public bool IsReplaying => replayLevel >= 0;

    /// <summary>The level on the board or about to be: the one replayed, else the current level.</summary>
    public int LevelInPlay => replayLevel >= 0 ? replayLevel : currentLevel;

    /// <summary>Where level <paramref name="level"/> stands for the player.</summary>
    public LevelResult ResultOf(int level) => results.Of(level, currentLevel);

    /// <summary>The palette of the current level, or none before start-up.</summary>
    public Palette? CurrentPalette => colorData is { } table ? table.palettes[currentPaletteId] : null;

    /// <summary>
    /// Measures the visible world and the UI canvas from a camera's view: the world is
    /// 2 × aspect × half-height wide and 2 × half-height high, the canvas 1920 high and as wide
    /// as the aspect requires. The window can change shape at any time, so whoever lays
    /// something out for the view measures it again first (the board does at every level build).
    /// </summary>
    public void MeasureView(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var aspect = camera.Aspect;
        var halfHeight = camera.OrthographicSize;
        worldDimensions = new Vector2(2f * aspect * halfHeight, 2f * halfHeight);
        screenDimensions = new Vector2(aspect * CANVAS_HEIGHT, CANVAS_HEIGHT);
    }

    /// <summary>Adds a dragged distance in metres and stores the lifetime total, which stops at the largest float rather than becoming infinite.</summary>
    public void AddDistance(float distance)
    {
        currentDistanceSwiped = Math.Min(currentDistanceSwiped + distance, float.MaxValue);
        preferences?.SetFloat(GlobalData.SWIPE_DISTANCE, currentDistanceSwiped);
    }

    /// <summary>Adds the endpoint count of a completed or skipped level and stores the total, which stops at the largest integer rather than wrapping.</summary>
    public void AddEndpoints(int endPoints)
    {
        currentEndsConnected = Saturated((long)currentEndsConnected + endPoints);
        preferences?.SetInt(GlobalData.ENDS_CONNECTED, currentEndsConnected);
    }

    /// <summary>Advances to the next level (and its palette) and stores the new level index; past the largest integer it stays there.</summary>
    public void LevelUp()
    {
        currentLevel = Saturated((long)currentLevel + 1);
        if (replayLevel < 0) currentPaletteId = PaletteOf(currentLevel);
        preferences?.SetInt(GlobalData.LEVEL, currentLevel);
    }

    /// <summary>Shows the palette of level <paramref name="number"/> without changing the progress (a board from outside the level list).</summary>
    public void UsePaletteOf(int number) => currentPaletteId = PaletteOf(number);
    /// <summary>
    /// Plays <paramref name="level"/>, a level already done, again: it becomes the level in play,
    /// with its own palette; the current level stays as it is. False (and nothing changes) for a
    /// level not done yet.
    /// </summary>
    public bool BeginReplay(int level)
    {
        if (level < 0 || level >= currentLevel) return false;
        replayLevel = level;
        currentPaletteId = PaletteOf(level);
        return true;
    }

    /// <summary>Back to the current level and its palette after a replay.</summary>
    public void EndReplay()
    {
        replayLevel = -1;
        currentPaletteId = PaletteOf(currentLevel);
    }

    /// <summary>Level <paramref name="level"/> was solved in <paramref name="moves"/> moves: its best is kept (a skipped level turns solved) and stored.</summary>
    public void RecordSolved(int level, int moves)
    {
        if (results.RecordSolved(level, moves)) StoreResults();
    }

    /// <summary>Level <paramref name="level"/> was skipped: stored as skipped, unless it was solved before.</summary>
    public void RecordSkipped(int level)
    {
        if (results.RecordSkipped(level)) StoreResults();
    }

    private void StoreResults() => preferences?.SetString(GlobalData.LEVEL_RESULTS, results.Format());

    /// <summary>Reads an integer setting; 0 without a store or when the key is missing.</summary>
    public int GetSetting(string key)
    {
        if (preferences is not null) return preferences.GetInt(key);
        return settingsOnly is not null && settingsOnly.TryGetValue(key, out var value) ? value : 0;
    }

    /// <summary>
    /// For a game that keeps no progress (the level harness): its settings are these, which
    /// nothing changes. A store of the progress wins over them.
    /// </summary>
    public RunTimeData ReadSettingsFrom(IReadOnlyDictionary<string, int>? settings)
    {
        settingsOnly = settings;
        return this;
    }

    private static int Saturated(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    private int PaletteOf(int level)
    {
        var count = colorData!.palettes.Count;
        // A negative stored level must not give a negative palette index.
        return ((level % count) + count) % count;
    }
}
