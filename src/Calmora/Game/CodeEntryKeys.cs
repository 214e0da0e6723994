using Calmora.Board.Rules.Endless;
using Calmora.Platform;
using Calmora.Ui;

namespace Calmora.Game;

/// <summary>
/// The keys of the code entry dialog while it is up: letters and digits (the number pad's too)
/// type, Back deletes, Ctrl+V pastes the clipboard's text into the field and Enter plays. Every
/// other key it is offered is taken as well, so that nothing reaches the home screen behind;
/// Esc, Tab, the arrows and Enter on a focused button are the screens' (<see cref="UiKeys"/>,
/// in front of this), and the modifiers are left to be held.
/// </summary>
public sealed class CodeEntryKeys(Scene scene, UIController hub, Func<IClipboardReader?> clipboard) : IInputReceiver
{
    public bool TakeKey(Key key)
    {
        if (hub.codeEntryPanel is not { IsOpen: true } entry) return false;
        if (key is Key.Shift or Key.Control) return false;
        if (scene.Input.GetDeviceModifier(Key.Control))
        {
            if (key == Key.V) entry.Paste(clipboard()?.TryGetText(BoardCode.MAX_TEXT + 1));
            return true;
        }
        switch (key)
        {
            case >= Key.A and <= Key.Z:
                entry.Type((char)('A' + (key - Key.A)));
                break;
            case >= Key.D0 and <= Key.D9:
                entry.Type((char)('0' + (key - Key.D0)));
                break;
            case Key.Backspace:
                entry.DeleteLast();
                break;
            case Key.Enter:
                entry.PlayClick();
                break;
        }
        return true;
    }

    public void OnKeyUp(Key key)
    {
    }

    public bool TakeTouch(in Touch touch) => false;

    public void OnTouch(in Touch touch)
    {
    }
}
