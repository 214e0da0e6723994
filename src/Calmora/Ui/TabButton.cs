using Calmora.Platform;
using SilkolySmooth;

namespace Calmora.Ui;

/// <summary>One button of the home screen's tab row: its block grows and its underline shows while its page is in view.</summary>
public sealed class TabButton : Component
{
    public MainMenuPanel mainMenuPanel = null!;
    public int tabIndex;
    public UiRect buttonImage = null!;
    public UiRect buttonUnderline = null!;

    public void ButtonClick() => mainMenuPanel.TabButtonClick(tabIndex);

    public void SetButtonSelected(bool isSelected)
    {
        buttonUnderline.SilkoRtSize(isSelected ? UiConstants.TAB_UNDERLINE_SELECTED : UiConstants.TAB_UNDERLINE_DESELECTED, UiConstants.SHORT_ANIM_TIME, Silkoly.EaseType.EaseInOut);
        buttonImage.SilkoRtSize(isSelected ? UiConstants.TAB_IMAGE_SELECTED : UiConstants.TAB_IMAGE_DESELECTED, UiConstants.SHORT_ANIM_TIME, Silkoly.EaseType.EaseInOut);
    }
}
