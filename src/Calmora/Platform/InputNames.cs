namespace Calmora.Platform;

/// <summary>
/// The names replays give keys and gamepad buttons, which are the desktop engine's own
/// (MonoGame's <c>Keys</c> and <c>Buttons</c>), and what each stands for among the game's keys.
/// The pad's buttons reach the game as keys, as the window hands them in: the direction pad and
/// the left stick are the arrows, A is Enter, and B, Back and Start are Esc (B backs out of a
/// held block, the drawer or a dialog; Start opens the drawer during a level).
/// </summary>
public static class InputNames
{
    private static readonly Dictionary<string, Key> keys = BuildKeys();

    // Every button of the engine's pad; those the game does not read stand for no key.
    private static readonly Dictionary<string, Key?> buttons = new(StringComparer.Ordinal)
    {
        ["A"] = Key.Enter,
        ["B"] = Key.Escape,
        ["Back"] = Key.Escape,
        ["Start"] = Key.Escape,
        ["DPadUp"] = Key.Up,
        ["DPadDown"] = Key.Down,
        ["DPadLeft"] = Key.Left,
        ["DPadRight"] = Key.Right,
        ["LeftThumbstickUp"] = Key.Up,
        ["LeftThumbstickDown"] = Key.Down,
        ["LeftThumbstickLeft"] = Key.Left,
        ["LeftThumbstickRight"] = Key.Right,
        ["X"] = null,
        ["Y"] = null,
        ["BigButton"] = null,
        ["LeftShoulder"] = null,
        ["RightShoulder"] = null,
        ["LeftStick"] = null,
        ["RightStick"] = null,
        ["LeftTrigger"] = null,
        ["RightTrigger"] = null,
        ["RightThumbstickUp"] = null,
        ["RightThumbstickDown"] = null,
        ["RightThumbstickLeft"] = null,
        ["RightThumbstickRight"] = null,
    };

    /// <summary>Every button name a replay may give.</summary>
    public static IEnumerable<string> ButtonNames => buttons.Keys;

    /// <summary>The game's key for a keyboard key's name (<c>Left</c>, <c>Space</c>, <c>Enter</c>, <c>Escape</c>, <c>Tab</c>, <c>Back</c>, <c>LeftShift</c>, <c>LeftControl</c>, <c>A</c> to <c>Z</c>, <c>D0</c> to <c>D9</c> and the number pad's <c>NumPad0</c> to <c>NumPad9</c>); false for a name the game does not read.</summary>
    public static bool TryKey(string name, out Key key) => keys.TryGetValue(name, out key);

    /// <summary>Whether the name is a pad button's; <paramref name="key"/> is the key it stands for, or none for a button the game does not read.</summary>
    public static bool TryButton(string name, out Key? key) => buttons.TryGetValue(name, out key);

    /// <summary>The name a replay gives a key.</summary>
    public static string NameOf(Key key) => key switch
    {
        Key.Backspace => "Back",
        Key.Shift => "LeftShift",
        Key.Control => "LeftControl",
        _ => key.ToString(),
    };

    private static Dictionary<string, Key> BuildKeys()
    {
        var map = new Dictionary<string, Key>(StringComparer.Ordinal);
        foreach (var key in Enum.GetValues<Key>()) map[NameOf(key)] = key;
        map["RightShift"] = Key.Shift;
        map["RightControl"] = Key.Control;
        for (var digit = 0; digit <= 9; digit++) map[$"NumPad{digit}"] = Key.D0 + digit;
        return map;
    }
}
