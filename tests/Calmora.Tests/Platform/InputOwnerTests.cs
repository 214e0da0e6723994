/*
 * Checks who gets a touch or a key when several listeners are interested in it. The constructor
 * builds one scene on a headless host: a reader that polls the scene's input in its update, and a
 * canvas with a button over it. Tests queue presses, moves and releases in pixels or as keys, step
 * the host frame by frame, then compare what the reader, the button's click counter and extra
 * receivers noted. Events take effect only when the host steps, so each test must step before it
 * asserts. Points are written in canvas units and converted to pixels before they reach the host.
 */
using System.Numerics;
using Calmora.Platform;

namespace Calmora.Tests.Platform;

/// <summary>Reads touch 0 and a few keys each frame the way the board and the game do, and notes what it sees.</summary>
internal sealed class WorldReader : Component
{
    public List<TouchPhase> Phases { get; } = [];

    public List<string> Keys { get; } = [];

    protected internal override void Update()
    {
        var input = Scene.Input;
        // One entry is added per frame in which a touch is visible, so the list is a
        // frame-by-frame history and a phase that lasted two frames would appear twice.
        if (input.TouchCount > 0) Phases.Add(input.GetTouch(0).phase);
        foreach (var key in new[] { Key.Enter, Key.Escape, Key.Tab })
        {
            // The three checks are independent and run in this order, so the frame in which a key
            // goes down notes both "down" and "held". The expected lists in the tests rely on that
            // order.
            if (input.GetKeyDown(key)) Keys.Add($"{key} down");
            if (input.GetKey(key)) Keys.Add($"{key} held");
            if (input.GetKeyUp(key)) Keys.Add($"{key} up");
        }
    }
}

/// <summary>A receiver that takes every touch, or the keys it is given, and notes what it gets.</summary>
internal sealed class GreedyReceiver(bool touches, params Key[] keys) : IInputReceiver
{
    public List<string> Seen { get; } = [];

    public bool TakeTouch(in Touch touch)
    {
        // Only an accepted touch is noted. The first entry of an owned touch is therefore "take",
        // and the phases passed to OnTouch follow it.
        if (touches) Seen.Add("take");
        return touches;
    }

    public void OnTouch(in Touch touch) => Seen.Add(touch.phase.ToString());

    public bool TakeKey(Key key)
    {
        // A refused key leaves no entry, so a test can tell from the list exactly which keys this
        // receiver claimed.
        var take = keys.Contains(key);
        if (take) Seen.Add($"take {key}");
        return take;
    }

    public void OnKeyUp(Key key) => Seen.Add($"{key} up");
}

/// <summary>
/// A button over a board-like reader: the UI is offered each touch first, a touch that begins on
/// something that catches touches is the UI's until it ends, and the reader only sees the rest.
/// </summary>
public sealed class InputOwnerTests
{
    // Canvas 960 x 1920 on the default 540 x 1080 screen; the button is 200 x 100 at the centre.
    private static readonly Vector2 onButton = new(480f, 960f);
    /// <summary>
    /// The button covers x 380 to 580 and y 910 to 1010, so this point is still on it, 20 units
    /// inside two of its sides.
    /// </summary>
    private static readonly Vector2 onButtonEdge = new(560f, 990f);
    private static readonly Vector2 offButton = new(480f, 1400f);
    private static readonly Vector2 farOff = new(100f, 300f);

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the host, the reader's
    /// lists and the click count start fresh even between rows of one theory.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly SceneObject canvasObject;
    private readonly SceneObject buttonObject;
    private readonly Button button;
    private readonly WorldReader reader;
    private int clicks;

    public InputOwnerTests()
    {
        reader = new SceneObject(host.Scene, "board").AddComponent<WorldReader>();
        canvasObject = new SceneObject(host.Scene, "canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<UiRect>().Stretch();
        buttonObject = new SceneObject(host.Scene, "button", canvasObject);
        // Only a size is given; the tests rely on the default placement putting the rectangle at
        // the centre of its stretched parent, where onButton points.
        buttonObject.AddComponent(new UiRect { SizeDelta = new Vector2(200f, 100f) });
        buttonObject.AddComponent<Image>();
        button = buttonObject.AddComponent<Button>();
        button.AddListener(() => clicks++);
    }

    /// <summary>
    /// Needs the canvas that the constructor adds, since the scene's canvas may be null. With 540
    /// pixels for 960 units the scale is 0.5625, so the centre (480, 960) becomes pixel (270, 540).
    /// </summary>
    private Vector2 Pixel(Vector2 canvasPoint) => host.Scene.Canvas!.CanvasToScreen(canvasPoint);

    /// <summary>Presses at the first point, moves through the others a frame each, releases at the last.</summary>
    private void Gesture(params Vector2[] points)
    {
        var p = Pixel(points[0]);
        host.Down(p.X, p.Y);
        host.Step();
        foreach (var point in points.Skip(1))
        {
            p = Pixel(point);
            host.Move(p.X, p.Y);
            host.Step();
        }
        // The release reuses the last pixel, so it adds no movement of its own.
        host.Up(p.X, p.Y);
        host.Step();
        // The step before this one shows the touch as ended; this one clears it, so that a second
        // gesture in the same test starts with no touch present.
        host.Step();
    }

    /// <summary>
    /// Each row holds a name, the points of the gesture, the phases the reader must see and the
    /// clicks expected. Where the touch begins decides who owns it, and where it ends decides the
    /// click: the last row leaves the button and comes back, which still counts as one click, while
    /// the drag released at farOff gives none. A drag of three points that starts off the button
    /// gives Began, two Moved and Ended, one for each of the first four steps.
    /// </summary>
    public static TheoryData<string, Vector2[], TouchPhase[], int> Gestures => new()
    {
        { "tap on the button", [onButton], [], 1 },
        { "tap elsewhere", [offButton], [TouchPhase.Began, TouchPhase.Ended], 0 },
        { "drag from the button off it", [onButton, onButtonEdge, offButton, farOff], [], 0 },
        { "drag from elsewhere over the button", [offButton, onButton, onButtonEdge], [TouchPhase.Began, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Ended], 0 },
        { "drag on the button ending on it", [onButton, offButton, onButtonEdge], [], 1 },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void TheReaderSeesOnlyTouchesTheUiDidNotTake(string gesture, Vector2[] points, TouchPhase[] seen, int expectedClicks)
    {
        Gesture(points);
        // The sequences are compared by hand so that a failure can name the gesture and list the
        // phases the reader really saw.
        Assert.True(seen.SequenceEqual(reader.Phases), $"{gesture}: the reader saw {string.Join(", ", reader.Phases)}");
        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void ADragThatBeganOnTheButtonStaysTheUisUntilReleaseAndTheNextTouchIsTheWorlds()
    {
        var p = Pixel(onButton);
        host.Down(p.X, p.Y);
        host.Step();
        // Ownership is settled in the frame the touch begins, before any movement.
        Assert.Same(host.Scene.Ui, host.Scene.Input.TouchOwner);
        Assert.True(button.IsPressed);
        foreach (var point in new[] { offButton, farOff })
        {
            p = Pixel(point);
            host.Move(p.X, p.Y);
            host.Step();
            // The device still has the touch; the world does not.
            Assert.Equal(1, host.Scene.Input.DeviceTouchCount);
            Assert.Equal(TouchPhase.Moved, host.Scene.Input.GetDeviceTouch(0).phase);
            Assert.Equal(0, host.Scene.Input.TouchCount);
            // The index is checked against the touches visible to the world, so index 0 is out of
            // range here even though the device reports one touch.
            Assert.Throws<ArgumentOutOfRangeException>(() => host.Scene.Input.GetTouch(0));
        }
        host.Up(p.X, p.Y);
        host.Step();
        // The ended touch stays readable on the device for this frame but is still hidden from the
        // world, so the reader never sees an end without a beginning.
        Assert.Equal(TouchPhase.Ended, host.Scene.Input.GetDeviceTouch(0).phase);
        Assert.Equal(0, host.Scene.Input.TouchCount);
        Assert.False(button.IsPressed);
        Assert.Empty(reader.Phases);

        // The next press follows without an idle frame, which shows that ownership does not leak
        // from the finished touch into the new one.
        p = Pixel(offButton);
        host.Down(p.X, p.Y);
        host.Step();
        Assert.Null(host.Scene.Input.TouchOwner);
        Assert.Equal([TouchPhase.Began], reader.Phases);
    }

    [Theory]
    [InlineData("raycast image", true)]
    [InlineData("image that lets touches through", false)]
    [InlineData("raycast text", true)]
    [InlineData("plain text", false)]
    [InlineData("inactive raycast image", false)]
    [InlineData("disabled raycast image", false)]
    public void OnlyWhatCatchesTouchesTakesThem(string element, bool takes)
    {
        // The button sits under the same point and would take the touch itself, so it is switched
        // off before the element under test is added.
        buttonObject.SetActive(false);
        var obj = new SceneObject(host.Scene, element, canvasObject);
        obj.AddComponent(new UiRect { SizeDelta = new Vector2(300f, 300f) });
        switch (element)
        {
            case "raycast image":
                obj.AddComponent<Image>();
                break;
            case "image that lets touches through":
                // An image catches touches unless told otherwise, while text does so only when
                // RaycastTarget is set, as the plain cases of both show.
                obj.AddComponent(new Image { RaycastTarget = false });
                break;
            case "raycast text":
                obj.AddComponent(new global::Calmora.Platform.Text { RaycastTarget = true });
                break;
            case "plain text":
                obj.AddComponent<global::Calmora.Platform.Text>();
                break;
            case "inactive raycast image":
                obj.AddComponent<Image>();
                obj.SetActive(false);
                break;
            case "disabled raycast image":
                obj.AddComponent<Image>().Enabled = false;
                break;
        }
        Gesture(onButton);
        // When the element takes the touch the reader must see nothing at all; otherwise it sees
        // the whole tap.
        Assert.Equal(takes ? [] : [TouchPhase.Began, TouchPhase.Ended], reader.Phases);
    }

    [Fact]
    public void ReceiversAreOfferedTouchesFrontFirst()
    {
        var behind = new GreedyReceiver(touches: true);
        // The receiver is added after the UI exists and is still asked after it: the tap on the
        // button clicks and never reaches the receiver. The drag beside the button is refused by
        // the UI and so comes to the receiver, which in turn hides it from the reader.
        host.Scene.Input.AddReceiver(behind);
        Gesture(onButton);
        Assert.Equal(1, clicks);
        Assert.Empty(behind.Seen);
        Gesture(offButton, farOff);
        Assert.Equal(["take", "Moved", "Ended"], behind.Seen);
        Assert.Empty(reader.Phases);

        host.Scene.Input.RemoveReceiver(behind);
        // With the receiver gone, the same kind of touch falls through to the world again.
        Gesture(offButton);
        Assert.Equal([TouchPhase.Began, TouchPhase.Ended], reader.Phases);
    }

    [Fact]
    public void ATouchWhoseOwnerIsTakenAwayReachesNoOneUntilItEnds()
    {
        var behind = new GreedyReceiver(touches: true);
        host.Scene.Input.AddReceiver(behind);
        var p = Pixel(offButton);
        host.Down(p.X, p.Y);
        host.Step();
        // The owner leaves in the middle of the touch. The rest of the touch is not handed to the
        // reader, which would otherwise get a move or an end whose beginning it never saw, and the
        // removed receiver hears nothing more.
        host.Scene.Input.RemoveReceiver(behind);
        host.Move(p.X + 5f, p.Y);
        host.Up(p.X + 5f, p.Y);
        // Three steps leave room for the move, the release and a frame after them, so a late
        // delivery would show up in the lists.
        host.Steps(3);
        Assert.Equal(["take"], behind.Seen);
        Assert.Empty(reader.Phases);
    }

    [Fact]
    public void KeysGoDownAndUpInFramesOfTheirOwn()
    {
        // Queues the press and the release together; the release still waits for the next frame,
        // so code polling once a frame cannot miss the key.
        host.PressKey(Key.Enter);
        host.Step();
        Assert.Equal(["Enter down", "Enter held"], reader.Keys);
        host.Step();
        Assert.Equal(["Enter down", "Enter held", "Enter up"], reader.Keys);
        reader.Keys.Clear();

        // A repeat while held is no new press.
        host.KeyDown(Key.Escape);
        host.Step();
        host.KeyDown(Key.Escape);
        host.Step();
        host.KeyUp(Key.Escape);
        host.Step();
        // One more frame shows that "up" is reported for a single frame only.
        host.Step();
        Assert.Equal(["Escape down", "Escape held", "Escape held", "Escape up"], reader.Keys);
    }

    [Fact]
    public void AKeyTakenInFrontDoesNotExistForTheWorldUntilReleased()
    {
        var front = new GreedyReceiver(touches: false, Key.Tab);
        host.Scene.Input.AddReceiver(front);
        host.KeyDown(Key.Tab);
        host.KeyDown(Key.Enter);
        // Two frames give the untaken Enter one "down" and two "held" entries, while Tab is
        // claimed in the first and stays hidden in the second.
        host.Steps(2);
        host.KeyUp(Key.Tab);
        host.KeyUp(Key.Enter);
        host.Steps(2);
        Assert.Equal(["take Tab", "Tab up"], front.Seen);
        Assert.Equal(["Enter down", "Enter held", "Enter held", "Enter up"], reader.Keys);

        // Taken once does not mean taken for good: the next press is offered afresh.
        host.Scene.Input.RemoveReceiver(front);
        host.PressKey(Key.Tab);
        host.Steps(2);
        // Skips the four Enter entries checked above, leaving only what the new Tab press added.
        Assert.Equal(["Tab down", "Tab held", "Tab up"], reader.Keys.Skip(4));
    }

    [Fact]
    public void ScriptedKeysArriveInTheFirstFrameAtOrAfterTheirTime()
    {
        host.Schedule([new KeyEvent(0.5f, Key.Escape, down: true), new KeyEvent(0.5f, Key.Escape, down: false)]);
        Assert.False(host.ScriptFinished);
        // At 60 frames a second, 29 steps reach about 0.483 seconds, short of 0.5; the 30th step
        // reaches it. The release carries the same time but arrives one frame later, and only then
        // is the script finished.
        host.Steps(29);
        Assert.Empty(reader.Keys);
        host.Step();
        Assert.Equal(["Escape down", "Escape held"], reader.Keys);
        host.Step();
        Assert.Equal("Escape up", reader.Keys[^1]);
        Assert.True(host.ScriptFinished);
    }
}
