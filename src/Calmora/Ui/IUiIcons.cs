using Calmora.Platform;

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

/// <summary>
/// Where the screens get their icons: a white picture of the kind (coverage as alpha, tinted by
/// the image that shows it) at least <c>pixelSize</c> pixels square, drawn upright with the arrow
/// pointing up.
/// </summary>
public interface IUiIcons
{
    Sprite Get(UiIcon icon, int pixelSize);
}
