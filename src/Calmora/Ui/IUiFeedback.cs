namespace Calmora.Ui;

/// <summary>
/// The feel of a button press: a light haptic tap and the button-click sound. The screens decide
/// when (the tap only while "vibrations" is on); the sound layer decides whether the click is
/// heard (it stays silent while "effects" is off).
/// </summary>
public interface IUiFeedback
{
    void LightImpact();

    /// <summary>Asks for the button-click effect.</summary>
    void ButtonClick();
}
