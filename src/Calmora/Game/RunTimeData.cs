using System.Numerics;
using Calmora.Localisation;
using Calmora.Platform;
using Calmora.Theme;

namespace Calmora.Game;

/// <summary>
/// The running game's progress and the tables every part reads, kept class-wide (one copy per
/// process): the level to play, the lifetime statistics, the palette table with the palette of
/// the current level, the language table with the chosen language, and the size of the visible
/// world and of the UI canvas. Constructing an instance fills that state; afterwards only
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

    private static RunTimeData? instance;
    private static ColorData? colorData;
    private static LanguageData? languageData;
    private static PreferenceStore? preferences;
    private static int languageId;
    private static Vector2 worldDimensions = DefaultWorldDimensions;
    private static Vector2 screenDimensions = DefaultScreenDimensions;
    private static int currentPaletteId;
    private static int currentLevel;
    private static float currentDistanceSwiped;
    private static int currentEndsConnected;

    /// <summary>
    /// Fills the class-wide state and records this instance.
    /// </summary>
    /// <param name="colorData">The palette table; it must hold at least one palette.</param>
    /// <param name="languageData">The language table (borrowed, never changed).</param>
    /// <param name="currentLevel">Index of the level to play next.</param>
    /// <param name="currentDistanceSwiped">Lifetime distance swiped, in metres.</param>
    /// <param name="currentEndsConnected">Lifetime ends connected.</param>
    /// <param name="languageId">Index of the chosen language.</param>
    /// <param name="mainCamera">The camera whose view sets the world and canvas sizes; the defaults stay without one.</param>
    /// <param name="preferenceStore">Where the three updates write; none keeps them in memory only.</param>
    public RunTimeData(ColorData colorData, LanguageData? languageData, int currentLevel, float currentDistanceSwiped, int currentEndsConnected, int languageId, Camera? mainCamera = null, PreferenceStore? preferenceStore = null)
    {
        ArgumentNullException.ThrowIfNull(colorData);
        if (colorData.palettes is null || colorData.palettes.Count == 0)
        {
            throw new ArgumentException("the palette table holds no palette", nameof(colorData));
        }
        instance = this;
        RunTimeData.colorData = colorData;
        RunTimeData.languageData = languageData;
        RunTimeData.languageId = languageId;
        RunTimeData.currentLevel = currentLevel;
        RunTimeData.currentDistanceSwiped = currentDistanceSwiped;
        RunTimeData.currentEndsConnected = currentEndsConnected;
        preferences = preferenceStore;
        if (mainCamera is not null)
        {
            MeasureView(mainCamera);
        }
        else
        {
            worldDimensions = DefaultWorldDimensions;
            screenDimensions = DefaultScreenDimensions;
        }
        currentPaletteId = PaletteOf(currentLevel);
    }

    public static RunTimeData? Instance => instance;

    public static ColorData? GetColorData => colorData;

    public static LanguageData? GetLanguageData => languageData;

    /// <summary>The preference store the updates write to; none before construction or when built without one.</summary>
    public static PreferenceStore? Preferences => preferences;

    public static int LanguageId => languageId;

    /// <summary>Width and height of the visible world, in world units.</summary>
    public static Vector2 WorldDimensions => worldDimensions;

    /// <summary>Width and height of the UI canvas, in canvas units.</summary>
    public static Vector2 ScreenDimensions => screenDimensions;

    public static int CurrentPaletteId => currentPaletteId;

    public static int CurrentLevel => currentLevel;

    public static float CurrentDistanceSwiped => currentDistanceSwiped;

    public static int CurrentEndsConnected => currentEndsConnected;

    /// <summary>The palette of the current level, or none before construction.</summary>
    public static Palette? CurrentPalette => colorData is { } table ? table.palettes[currentPaletteId] : null;

    /// <summary>
    /// Measures the visible world and the UI canvas from a camera's view: the world is
    /// 2 × aspect × half-height wide and 2 × half-height high, the canvas 1920 high and as wide
    /// as the aspect requires. The window can change shape at any time, so whoever lays
    /// something out for the view measures it again first (the board does at every level build).
    /// </summary>
    public static void MeasureView(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var aspect = camera.Aspect;
        var halfHeight = camera.OrthographicSize;
        worldDimensions = new Vector2(2f * aspect * halfHeight, 2f * halfHeight);
        screenDimensions = new Vector2(aspect * CANVAS_HEIGHT, CANVAS_HEIGHT);
    }

    /// <summary>Adds a dragged distance in metres and stores the lifetime total, which stops at the largest float rather than becoming infinite.</summary>
    public static void AddDistance(float distance)
    {
        currentDistanceSwiped = Math.Min(currentDistanceSwiped + distance, float.MaxValue);
        preferences?.SetFloat(GlobalData.SWIPE_DISTANCE, currentDistanceSwiped);
    }

    /// <summary>Adds the endpoint count of a completed or skipped level and stores the total, which stops at the largest integer rather than wrapping.</summary>
    public static void AddEndpoints(int endPoints)
    {
        currentEndsConnected = Saturated((long)currentEndsConnected + endPoints);
        preferences?.SetInt(GlobalData.ENDS_CONNECTED, currentEndsConnected);
    }

    /// <summary>Advances to the next level (and its palette) and stores the new level index; past the largest integer it stays there.</summary>
    public static void LevelUp()
    {
        currentLevel = Saturated((long)currentLevel + 1);
        currentPaletteId = PaletteOf(currentLevel);
        preferences?.SetInt(GlobalData.LEVEL, currentLevel);
    }

    /// <summary>Reads an integer setting; 0 (the setting is on) without a store or when the key is missing.</summary>
    public static int GetSetting(string key) => preferences?.GetInt(key) ?? 0;

    /// <summary>Puts every class-wide value back to its state before the first construction.</summary>
    public static void ResetForTests()
    {
        instance = null;
        colorData = null;
        languageData = null;
        preferences = null;
        languageId = 0;
        worldDimensions = DefaultWorldDimensions;
        screenDimensions = DefaultScreenDimensions;
        currentPaletteId = 0;
        currentLevel = 0;
        currentDistanceSwiped = 0f;
        currentEndsConnected = 0;
    }

    private static int Saturated(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    private static int PaletteOf(int level)
    {
        var count = colorData!.palettes.Count;
        // A negative stored level must not give a negative palette index.
        return ((level % count) + count) % count;
    }
}
