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
    Undo,
    Hint,
}
