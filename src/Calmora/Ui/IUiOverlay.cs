using Calmora.Platform;

namespace Calmora.Ui;

/// <summary>
/// Something drawn over the screens that is not one of them (the share note, the
/// cross-promotion panel): while it is open, Esc (and a gamepad's B or Back) sends it away
/// before anything else, and its buttons are in view for the focus and the dump like the
/// screens' own. A modal one holds the keys too: Tab, the arrows and Enter work its buttons,
/// never the board behind it.
/// </summary>
public interface IUiOverlay
{
    /// <summary>The object under which its buttons are.</summary>
    SceneObject Root { get; }

    bool IsOpen { get; }

    bool IsModal { get; }

    /// <summary>Sends it away, as its own close would.</summary>
    void Dismiss();
}
