namespace Calmora.Ui;

/// <summary>The pictures the screens ask for by kind.</summary>
public enum UiIcon
{
    Gear,
    Arrow,
    Home,
    Share,
    Skip,
    Music,
    Speaker,
    Vibration,
    Check,
    Cross,
    Symbols,
    Motion,
    Undo,
    Hint,
    HowToPlay,
    Statistics,
    About,
    Levels,
    Restart,
    Counter,
    Lock,
}
