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
