namespace Calmora.Ui;

/// <summary>
/// Which build variants show a node: the phones' two and "pm", the variant this desktop build is.
/// A flag left out keeps its default: shown on the phones, hidden in "pm".
/// </summary>
public sealed class UiPlatformActive
{
    public bool android = true;
    public bool ios = true;
    public bool pm;
}
