using Calmora.Platform;

namespace Calmora.Ui;

/// <summary>
/// Where the screens get their icons: a white picture of the kind (coverage as alpha, tinted by
/// the image that shows it) at least <c>pixelSize</c> pixels square, drawn upright with the arrow
/// pointing up.
/// </summary>
public interface IUiIcons
{
    Sprite Get(UiIcon icon, int pixelSize);
}
