namespace Calmora.Ui;

/// <summary>Which screen is in view, as far as the screens know.</summary>
public enum UiScreen
{
    /// <summary>No screen of the UI is up (the splash, or between two screens).</summary>
    None,
    Home,
    Playing,

    /// <summary>The levels page.</summary>
    Levels,

    /// <summary>A level with its drawer open.</summary>
    Paused,
    LevelComplete,
    EndOfLevels,
    Consent,

    /// <summary>The dialog where a board code is typed, over the home screen.</summary>
    CodeEntry,
}
