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

    /// <summary>The level on the board or about to be: the one played again, else <see cref="CurrentLevel"/>.</summary>
    int LevelInPlay => CurrentLevel;

    /// <summary>Whether a level already done is being played again.</summary>
    bool IsReplaying => false;

    /// <summary>How many levels the level list holds.</summary>
    int LevelCount => 0;

    /// <summary>Where a level stands for the player, with the fewest moves they solved it in.</summary>
    LevelResult ResultOf(int level) => new(level < CurrentLevel ? LevelStanding.Solved : level == CurrentLevel ? LevelStanding.Current : LevelStanding.Locked, null);

    /// <summary>The fewest moves a level can be solved in, as the level list says; none when it does not.</summary>
    int? FewestOf(int level) => null;

    /// <summary>How many levels below the current one stand skipped.</summary>
    int SkippedCount => 0;

    /// <summary>Whether the screens read from right to left (the language's way).</summary>
    bool IsRightToLeft => false;
}
