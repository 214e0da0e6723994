using System.Numerics;
using Microsoft.Xna.Framework.Input;
using Calmora.Platform;

namespace Calmora.Desktop;

/// <summary>
/// Turns the keyboard's key events and one poll of the first gamepad per frame into the key
/// events of the scene's input. The pad's buttons stand for keys: the direction pad and the
/// left stick for the arrows, A for Enter, B, Back and Start for Escape; the number pad's digits
/// are the same keys as the row's. A key counts as held
/// while the keyboard or the pad holds it, so pressing it on both gives one press and one
/// release. The window's own keys (F11, F12) are not passed on. Losing focus releases every key,
/// since the releases may go to another window, and the pad is not read until focus returns.
/// </summary>
internal sealed class KeyTracker
{
    /// <summary>The first gamepad as one poll saw it; the stick's y points up.</summary>
    public readonly record struct PadReading(bool Connected, bool Up, bool Down, bool Left, bool Right, bool A, bool B, bool Back, bool Start, Vector2 Stick);

    // The stick presses an arrow past this far from the centre and lets go nearer than the second,
    // so that a stick held near the edge does not flicker.
    private const float StickPress = 0.5f;
    private const float StickRelease = 0.3f;

    private const int KeyCount = (int)Key.D9 + 1;
    private readonly bool[] keyboard = new bool[KeyCount];
    private readonly bool[] pad = new bool[KeyCount];
    private readonly bool[] padNow = new bool[KeyCount];
    private bool stickUp;
    private bool stickDown;
    private bool stickLeft;
    private bool stickRight;

    /// <summary>The game's key for a keyboard key; null for keys the game does not read (and the window's own).</summary>
    public static Key? Map(Keys key) => key switch
    {
        Keys.Escape => Key.Escape,
        Keys.Tab => Key.Tab,
        Keys.Enter => Key.Enter,
        Keys.Space => Key.Space,
        Keys.Back => Key.Backspace,
        Keys.LeftShift or Keys.RightShift => Key.Shift,
        Keys.LeftControl or Keys.RightControl => Key.Control,
        Keys.Left => Key.Left,
        Keys.Right => Key.Right,
        Keys.Up => Key.Up,
        Keys.Down => Key.Down,
        >= Keys.A and <= Keys.Z => Key.A + (key - Keys.A),
        >= Keys.D0 and <= Keys.D9 => Key.D0 + (key - Keys.D0),
        >= Keys.NumPad0 and <= Keys.NumPad9 => Key.D0 + (key - Keys.NumPad0),
        _ => null,
    };

    /// <summary>A keyboard key went down (repeats while it is held are ignored).</summary>
    public void KeyboardDown(Input input, Keys key)
    {
        if (Map(key) is not { } k || keyboard[(int)k]) return;
        keyboard[(int)k] = true;
        if (!pad[(int)k]) input.PushKey(k, down: true);
    }

    public void KeyboardUp(Input input, Keys key)
    {
        if (Map(key) is not { } k || !keyboard[(int)k]) return;
        keyboard[(int)k] = false;
        if (!pad[(int)k]) input.PushKey(k, down: false);
    }

    /// <summary>Reads one poll of the pad; a pad that is not connected, or a window without focus, holds nothing.</summary>
    public void PollPad(Input input, PadReading reading, bool focused)
    {
        Array.Clear(padNow);
        if (reading.Connected && focused)
        {
            stickUp = Stick(stickUp, reading.Stick.Y);
            stickDown = Stick(stickDown, -reading.Stick.Y);
            stickLeft = Stick(stickLeft, -reading.Stick.X);
            stickRight = Stick(stickRight, reading.Stick.X);
            padNow[(int)Key.Up] = reading.Up || stickUp;
            padNow[(int)Key.Down] = reading.Down || stickDown;
            padNow[(int)Key.Left] = reading.Left || stickLeft;
            padNow[(int)Key.Right] = reading.Right || stickRight;
            padNow[(int)Key.Enter] = reading.A;
            padNow[(int)Key.Escape] = reading.B || reading.Back || reading.Start;
        }
        else
        {
            stickUp = stickDown = stickLeft = stickRight = false;
        }
        for (var k = 0; k < KeyCount; k++)
        {
            if (pad[k] == padNow[k]) continue;
            pad[k] = padNow[k];
            if (!keyboard[k]) input.PushKey((Key)k, pad[k]);
        }
    }

    /// <summary>The window lost focus: every key the keyboard holds is released.</summary>
    public void FocusLost(Input input)
    {
        for (var k = 0; k < KeyCount; k++)
        {
            if (!keyboard[k]) continue;
            keyboard[k] = false;
            if (!pad[k]) input.PushKey((Key)k, down: false);
        }
    }

    private static bool Stick(bool held, float towards) => held ? towards > StickRelease : towards > StickPress;
}
