namespace Calmora.Ui;

/// <summary>The game's icons. The "Off" kinds are the toggles' switched-off faces: the same picture, struck through.</summary>
public enum IconKind
{
    Gear,
    Arrow,
    Home,
    Share,
    Skip,
    Music,
    MusicOff,
    Speaker,
    SpeakerOff,
    Vibration,
    VibrationOff,
    Check,
    Cross,

    /// <summary>The colour symbols' toggle: a circle, a triangle and a square.</summary>
    Symbols,

    /// <summary>The reduced-motion toggle: a ball with its trail.</summary>
    Motion,

    /// <summary>The undo button: a stroke curving back with its head down.</summary>
    Undo,

    /// <summary>The hint button: a bulb.</summary>
    Hint,

    /// <summary>The how-to-play tab: a question mark.</summary>
    HowToPlay,

    /// <summary>The statistics tab: three bars rising.</summary>
    Statistics,

    /// <summary>The about tab: a lower-case i.</summary>
    About,

    /// <summary>The levels page: four blocks in a square.</summary>
    Levels,

    /// <summary>Restart: a ring almost closed, its head pointing on round.</summary>
    Restart,

    /// <summary>The move count's toggle: four tally strokes crossed by a fifth.</summary>
    Counter,

    /// <summary>A locked level: a padlock.</summary>
    Lock,
}
