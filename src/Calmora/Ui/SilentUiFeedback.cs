namespace Calmora.Ui;

/// <summary>Feedback that does nothing, for a scene without haptics or sound.</summary>
public sealed class SilentUiFeedback : IUiFeedback
{
    public static readonly SilentUiFeedback Instance = new();

    public void LightImpact()
    {
    }

    public void ButtonClick()
    {
    }
}
