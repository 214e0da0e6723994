/*
 * Checks how KeyTracker turns keyboard events and pad readings into presses of the game's keys,
 * and that InputNames gives a replay the same keys. In the first class a test hands input to the
 * tracker, then steps a headless host, and Frame gathers the key changes of that step in one list,
 * which is compared whole at the end. Input has to reach the tracker before the step in which it
 * should be seen. The second class sets each name a replay may use against the key the tracker
 * makes of the real button or key.
 */
using System.Numerics;
using Calmora.Desktop;
using Calmora.Platform;
using Microsoft.Xna.Framework.Input;
using Key = Calmora.Platform.Key;

namespace Calmora.Tests.Desktop;

public sealed class KeyTrackerTests
{
    /// <summary>
    /// A connected pad with nothing pressed and the stick centred. Tests derive their readings from
    /// it with "with", so a reading names only what differs from rest.
    /// </summary>
    private static readonly KeyTracker.PadReading idle = new(true, false, false, false, false, false, false, false, false, Vector2.Zero);

    private readonly HeadlessHost host = new();
    private readonly KeyTracker tracker = new();
    /// <summary>
    /// Grows over all the frames of a test, so a stray press in any frame makes the final
    /// comparison fail.
    /// </summary>
    private readonly List<string> seen = [];

    /// <summary>Runs a frame and notes which keys the scene saw go down and up in it.</summary>
    private void Frame()
    {
        // Changes are read after the step and in the order of the Key enum, not in the order they
        // were sent. A key released and another pressed between two steps may therefore be listed
        // press first.
        host.Step();
        var input = host.Scene.Input;
        foreach (var key in Enum.GetValues<Key>())
        {
            if (input.GetKeyDown(key)) seen.Add($"{key} down");
            if (input.GetKeyUp(key)) seen.Add($"{key} up");
        }
    }

    private void Pad(KeyTracker.PadReading reading, bool focused = true)
    {
        tracker.PollPad(host.Scene.Input, reading, focused);
        Frame();
    }

    [Theory]
    [InlineData(Keys.Escape, Key.Escape)]
    [InlineData(Keys.Tab, Key.Tab)]
    [InlineData(Keys.Enter, Key.Enter)]
    [InlineData(Keys.Space, Key.Space)]
    [InlineData(Keys.Back, Key.Backspace)]
    [InlineData(Keys.RightShift, Key.Shift)]
    [InlineData(Keys.LeftControl, Key.Control)]
    [InlineData(Keys.RightControl, Key.Control)]
    [InlineData(Keys.Left, Key.Left)]
    [InlineData(Keys.Down, Key.Down)]
    [InlineData(Keys.A, Key.A)]
    [InlineData(Keys.Q, Key.Q)]
    [InlineData(Keys.Z, Key.Z)]
    [InlineData(Keys.F11, null)]
    [InlineData(Keys.F12, null)]
    [InlineData(Keys.D0, Key.D0)]
    [InlineData(Keys.D9, Key.D9)]
    [InlineData(Keys.NumPad7, Key.D7)]
    [InlineData(Keys.F1, null)]
    [InlineData(Keys.Add, null)]
    public void KeyboardKeysMapOntoTheGamesKeysAndTheWindowsOwnStayOut(Keys keyboard, Key? expected)
    {
        // Null means the tracker has no game key for it, which is a result to check here and not
        // an error.
        Assert.Equal(expected, KeyTracker.Map(keyboard));
    }

    [Fact]
    public void AHeldKeyWithItsRepeatsIsOnePressAndTheWindowsKeysNeverArrive()
    {
        var input = host.Scene.Input;
        tracker.KeyboardDown(input, Keys.Enter);
        tracker.KeyboardDown(input, Keys.F11);
        Frame();
        // A second press with no release between stands for the keyboard's repeat; it must add no
        // "Enter down".
        tracker.KeyboardDown(input, Keys.Enter);
        Frame();
        tracker.KeyboardUp(input, Keys.Enter);
        tracker.KeyboardUp(input, Keys.F11);
        Frame();
        Assert.Equal(["Enter down", "Enter up"], seen);
    }

    [Fact]
    public void PadButtonsStandForKeys()
    {
        Pad(idle with { A = true });
        Pad(idle with { A = true, Right = true });
        // A and Right are let go in the same reading that presses B, so this one frame yields
        // "Escape down", "Enter up" and "Right up", in enum order.
        Pad(idle with { B = true });
        // Start takes over from B without a gap and both stand for Escape, so the key stays held
        // and nothing is noted until the idle reading.
        Pad(idle with { Start = true });
        Pad(idle);
        Assert.Equal(["Enter down", "Right down", "Escape down", "Enter up", "Right up", "Escape up"], seen);
    }

    [Theory]
    [InlineData(0f, 0.6f, "Up")]
    [InlineData(0f, -0.6f, "Down")]
    [InlineData(-0.6f, 0f, "Left")]
    [InlineData(0.6f, 0f, "Right")]
    public void TheStickPressesAnArrowPastHalfWayAndLetsGoNearTheCentre(float x, float y, string arrow)
    {
        // Dividing by 0.6 leaves a vector of length one, so each reach below is the stick's actual
        // distance from the centre: (0, -0.6) becomes (0, -1), then (0, -0.4) and so on.
        var direction = new Vector2(x, y) / 0.6f;
        foreach (var reach in new[] { 0.4f, 0.6f, 0.4f, 0.35f, 0.2f })
        {
            Pad(idle with { Stick = direction * reach });
        }
        // The stick goes out and comes back through 0.4 and 0.35, and the five frames together may
        // give just one press and one release.
        Assert.Equal([$"{arrow} down", $"{arrow} up"], seen);
    }

    [Fact]
    public void AKeyHeldOnTheKeyboardAndThePadIsOnePressUntilBothLetGo()
    {
        var input = host.Scene.Input;
        tracker.KeyboardDown(input, Keys.Enter);
        // The idle pad must not release the Enter that the keyboard holds; the pad's A then joins
        // a key already down, which is no new press.
        Pad(idle);
        Pad(idle with { A = true });
        tracker.KeyboardUp(input, Keys.Enter);
        Pad(idle with { A = true });
        Assert.True(input.GetKey(Key.Enter));
        Pad(idle);
        Assert.Equal(["Enter down", "Enter up"], seen);
    }

    [Fact]
    public void LosingFocusReleasesEveryKeyAndThePadIsNotReadUntilItReturns()
    {
        var input = host.Scene.Input;
        tracker.KeyboardDown(input, Keys.Tab);
        Pad(idle with { Up = true });
        // Both held keys come up in the next frame although the pad still reports Up. The
        // unfocused readings add nothing, and once focus is back the same held Up counts as a new
        // press.
        tracker.FocusLost(input);
        Pad(idle with { Up = true }, focused: false);
        Pad(idle with { Up = true }, focused: false);
        // The key's own release, sent to the other window, comes to nothing here.
        tracker.KeyboardUp(input, Keys.Tab);
        Pad(idle with { Up = true });
        // A pad that is gone holds nothing, whatever its reading says, so Up is released.
        Pad(idle with { Connected = false, Up = true });
        Assert.Equal(["Tab down", "Up down", "Tab up", "Up up", "Up down", "Up up"], seen);
    }
}

public sealed class PadButtonNameTests
{
    [Fact]
    public void EveryButtonOfTheEnginesPadHasAReplayNameAndNoOtherNameIsOne()
    {
        // None is left out because it is no button. Both lists are sorted, so only their contents
        // count: a name missing or added on either side fails.
        var engine = Enum.GetNames<Buttons>().Where(n => n != nameof(Buttons.None)).Order().ToList();
        Assert.Equal(engine, InputNames.ButtonNames.Order().ToList());
    }

    [Theory]
    [InlineData("A")]
    [InlineData("B")]
    [InlineData("Back")]
    [InlineData("Start")]
    [InlineData("DPadUp")]
    [InlineData("DPadDown")]
    [InlineData("DPadLeft")]
    [InlineData("DPadRight")]
    [InlineData("LeftThumbstickUp")]
    [InlineData("LeftThumbstickDown")]
    [InlineData("LeftThumbstickLeft")]
    [InlineData("LeftThumbstickRight")]
    public void AReplayedButtonIsTheKeyTheWindowMakesOfThePadsButton(string name)
    {
        var host = new HeadlessHost();
        var tracker = new KeyTracker();
        var stick = name switch
        {
            "LeftThumbstickUp" => new Vector2(0f, 1f),
            "LeftThumbstickDown" => new Vector2(0f, -1f),
            "LeftThumbstickLeft" => new Vector2(-1f, 0f),
            "LeftThumbstickRight" => new Vector2(1f, 0f),
            _ => Vector2.Zero,
        };
        var reading = new KeyTracker.PadReading(true, name == "DPadUp", name == "DPadDown", name == "DPadLeft", name == "DPadRight",
            name == "A", name == "B", name == "Back", name == "Start", stick);

        tracker.PollPad(host.Scene.Input, reading, focused: true);
        host.Step();

        Assert.True(InputNames.TryButton(name, out var replayed));
        // Collects all keys that went down, so a button that pressed a second key as well would
        // fail.
        var pressed = Enum.GetValues<Key>().Where(host.Scene.Input.GetKeyDown).ToList();
        Assert.Equal([replayed!.Value], pressed);
    }

    [Theory]
    [InlineData(Keys.Left)]
    [InlineData(Keys.Space)]
    [InlineData(Keys.Enter)]
    [InlineData(Keys.Escape)]
    [InlineData(Keys.Tab)]
    [InlineData(Keys.Back)]
    [InlineData(Keys.LeftShift)]
    [InlineData(Keys.RightShift)]
    [InlineData(Keys.Q)]
    [InlineData(Keys.D0)]
    [InlineData(Keys.D5)]
    [InlineData(Keys.NumPad3)]
    public void AReplayedKeyNameIsTheEnginesNameOfTheKeyboardKey(Keys key)
    {
        // The enum member's own name is what a replay would write, such as "NumPad3", and it must
        // lead to the same key as the tracker's map.
        Assert.True(InputNames.TryKey(key.ToString(), out var replayed));
        Assert.Equal(KeyTracker.Map(key), replayed);
    }
}
