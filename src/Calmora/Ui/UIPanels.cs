using Calmora.Platform;

namespace Calmora.Ui;

/// <summary>Base of the three main screens: the hub they report to and their own rectangle, which their slides move.</summary>
public abstract class UIPanels : Component
{
    public UIController uIController = null!;

    public UiRect panelRect = null!;

    /// <summary>The parts of the screen by name, as its layout built them.</summary>
    public UiBuilt layout = null!;

    /// <summary>What every button of the screen does besides its own action: the shared press feedback.</summary>
    public void GenericButtonClick() => uIController.Context.ButtonFeedback();
}
