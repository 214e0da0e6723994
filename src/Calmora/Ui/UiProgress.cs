using Calmora.Platform;
using Calmora.Shared;

namespace Calmora.Ui;

/// <summary>
/// What the screens read of the player's progress and settings, and the one thing they write:
/// the three on/off settings. The game hands the screens its progress store through this, so
/// that no screen reads the store anywhere else.
/// </summary>
public interface IUiProgress
{
    /// <summary>Zero-based index of the level to play next; also the number of levels done.</summary>
    int CurrentLevel { get; }

    /// <summary>Lifetime distance swiped, in metres.</summary>
    float CurrentDistanceSwiped { get; }

    /// <summary>Lifetime ends connected.</summary>
    int CurrentEndsConnected { get; }

    /// <summary>The current level's palette; none before the palette table is loaded.</summary>
    Palette? CurrentPalette { get; }

    /// <summary>An integer setting ("music", "effects", "vibrations"): 0 (also when missing) is on, 1 is off.</summary>
    int GetSetting(string key);

    void SetSetting(string key, int value);
}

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
