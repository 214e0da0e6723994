using Calmora.Platform;
using Calmora.Ui;

namespace Calmora.Game;

/// <summary>
/// Hands the keys the screens answer to (Esc, Tab with or without Shift, the arrows, Enter and
/// Space) to the hub as they go down, behind the UI's own hold on input; a key the screens use
/// is taken from everything behind until it is released. Nothing reaches the screens while
/// the game is still loading.
/// </summary>
public sealed class UiKeys(Scene scene, UIController hub, Func<bool> ready) : IInputReceiver
{
    public static UiKey? Map(Key key) => key switch
    {
        Key.Escape => UiKey.Escape,
        Key.Tab => UiKey.Tab,
        Key.Left => UiKey.Left,
        Key.Right => UiKey.Right,
        Key.Up => UiKey.Up,
        Key.Down => UiKey.Down,
        Key.Enter => UiKey.Enter,
        Key.Space => UiKey.Space,
        _ => null,
    };

    public bool TakeKey(Key key)
    {
        if (Map(key) is not { } uiKey || !ready()) return false;
        return hub.OfferKey(uiKey, shift: scene.Input.GetKey(Key.Shift));
    }

    public void OnKeyUp(Key key)
    {
    }

    public bool TakeTouch(in Touch touch) => false;

    public void OnTouch(in Touch touch)
    {
    }
}
