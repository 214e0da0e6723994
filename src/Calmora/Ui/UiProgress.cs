using Calmora.Platform;
using Calmora.Shared;

namespace Calmora.Ui;

/// <summary>
/// Progress held by the caller: values it sets, settings in a preference store when one is given,
/// otherwise in memory. For tests, tools and until the game hands over its own store.
/// </summary>
public sealed class UiProgress : IUiProgress
{
    private readonly Dictionary<string, int> settings = [];

    public int CurrentLevel { get; set; }

    public float CurrentDistanceSwiped { get; set; }

    public int CurrentEndsConnected { get; set; }

    public Palette? CurrentPalette { get; set; }

    /// <summary>Each level's result; every level below the current one solved with its best unknown when none are given.</summary>
    public LevelResults Results { get; set; } = new();

    public int LevelCount { get; set; }

    public bool IsRightToLeft { get; set; }

    public LevelResult ResultOf(int level) => Results.Of(level, CurrentLevel);

    public int SkippedCount => Results.SkippedCount(CurrentLevel);

    /// <summary>Where the settings are kept; in memory when none.</summary>
    public PreferenceStore? Preferences { get; init; }

    public int GetSetting(string key)
    {
        if (Preferences is { } store) return store.GetInt(key);
        return settings.TryGetValue(key, out var value) ? value : 0;
    }

    public void SetSetting(string key, int value)
    {
        if (Preferences is { } store) store.SetInt(key, value);
        else settings[key] = value;
    }
}
