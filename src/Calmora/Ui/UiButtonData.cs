namespace Calmora.Ui;

public sealed class UiButtonData
{
    /// <summary>Whether a veil shows the button is pressable under the mouse (not for a whole-screen tap area).</summary>
    public bool hover = true;

    /// <summary>Corner radius of the veil; the image's own when it is rounded.</summary>
    public float? radius;
}
