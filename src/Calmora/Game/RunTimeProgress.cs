using Calmora.Board.Rules;
using Calmora.Localisation;
using Calmora.Platform;
using Calmora.Shared;
using Calmora.Ui;

namespace Calmora.Game;

/// <summary>
/// The screens' view of the running game: the progress store of the scene (read each time, so
/// the screens always show the store as it is now) and the three settings in the player's
/// preference store (in memory when the game keeps none).
/// </summary>
public sealed class RunTimeProgress(Scene scene, PreferenceStore? preferences, LevelManagerData? levels = null) : IUiProgress
{
    private readonly Dictionary<string, int> inMemory = [];

    private RunTimeData Store => RunTimeData.Of(scene);

    public int CurrentLevel => Store.CurrentLevel;

    public float CurrentDistanceSwiped => Store.CurrentDistanceSwiped;

    public int CurrentEndsConnected => Store.CurrentEndsConnected;

    public Palette? CurrentPalette => Store.CurrentPalette;

    public int LevelInPlay => Store.LevelInPlay;

    public bool IsReplaying => Store.IsReplaying;

    public int LevelCount => levels?.levelData.Count ?? 0;

    public LevelResult ResultOf(int level) => Store.ResultOf(level);

    public int? FewestOf(int level) => levels is { } list && level >= 0 && level < list.levelData.Count ? list.levelData[level].fewest : null;

    public int SkippedCount => Store.Results.SkippedCount(Store.CurrentLevel);

    public bool IsRightToLeft => LanguageTags.IsRightToLeft(Store.LanguageId);

    public int GetSetting(string key) => preferences?.GetInt(key) ?? (inMemory.TryGetValue(key, out var value) ? value : 0);

    public void SetSetting(string key, int value)
    {
        if (preferences is not null) preferences.SetInt(key, value);
        else inMemory[key] = value;
    }
}
