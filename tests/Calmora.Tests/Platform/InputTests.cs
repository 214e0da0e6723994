/*
 * Follows pointer, wheel and key input from its source to the scene, and checks camera mapping,
 * screen density and point picking beside it. Live tests queue input on a HeadlessHost, call Step
 * and read Scene.Input; a queue may need several frames to empty, so the number of steps between
 * calls is part of what a test states. Replay tests turn JSON lines into events through
 * InputRecording, then compare them or schedule them on a host, where they arrive by time at 60
 * frames a second. Readers that take a path get their lines through ReplayFile.
 */
using System.Numerics;
using Calmora.Platform;

namespace Calmora.Tests.Platform;

public sealed class InputTests
{
    /// <summary>
    /// New for each test case, since xUnit builds the class anew; no touch or queued event carries
    /// over.
    /// </summary>
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The first touch as a tuple, so one assertion can compare phase, position and delta together;
    /// null when there is no touch.
    /// </summary>
    private (TouchPhase phase, Vector2 position, Vector2 delta)? Touch0()
    {
        var input = host.Scene.Input;
        if (input.TouchCount == 0) return null;
        var t = input.GetTouch(0);
        return (t.phase, t.position, t.deltaPosition);
    }

    [Fact]
    public void PressMoveHoldReleaseGiveOnePhaseAFrame()
    {
        host.Down(100, 200);
        host.Step();
        Assert.Equal((TouchPhase.Began, new Vector2(100, 200), Vector2.Zero), Touch0());
        host.Move(110, 190);
        host.Step();
        // The delta is measured from the frame before: 110 - 100 and 190 - 200.
        Assert.Equal((TouchPhase.Moved, new Vector2(110, 190), new Vector2(10, -10)), Touch0());
        host.Step();
        Assert.Equal((TouchPhase.Stationary, new Vector2(110, 190), Vector2.Zero), Touch0());
        host.Up(110, 190);
        host.Step();
        Assert.Equal(TouchPhase.Ended, Touch0()!.Value.phase);
        // An ended touch is reported for one frame and is then gone.
        host.Step();
        Assert.Null(Touch0());
    }

    [Fact]
    public void ATapWithinOneFrameIsStillSeenAsBeganThenEnded()
    {
        host.Down(5, 5);
        host.Up(5, 5);
        // A second press queued behind the first tap. It may not overwrite that tap, so it takes
        // the third frame, after Began and Ended have each had theirs.
        host.Down(9, 9);
        host.Step();
        Assert.Equal(TouchPhase.Began, Touch0()!.Value.phase);
        host.Step();
        Assert.Equal(TouchPhase.Ended, Touch0()!.Value.phase);
        host.Step();
        Assert.Equal((TouchPhase.Began, new Vector2(9, 9), Vector2.Zero), Touch0());
    }

    [Fact]
    public void MovesBeforeAReleaseAreSeenBeforeTheRelease()
    {
        host.Down(0, 0);
        host.Step();
        host.Move(10, 0);
        host.Move(20, 0);
        host.Up(20, 0);
        host.Step();
        // The two moves merge into one frame with the last position and the whole distance, while
        // the release waits for the next frame so that the final movement is not lost.
        Assert.Equal((TouchPhase.Moved, new Vector2(20, 0), new Vector2(20, 0)), Touch0());
        host.Step();
        Assert.Equal(TouchPhase.Ended, Touch0()!.Value.phase);
    }

    [Fact]
    public void MovesWithoutAPressAreIgnored()
    {
        // Neither a move nor a release starts a touch; only a press does.
        host.Move(10, 10);
        host.Up(10, 10);
        host.Step();
        Assert.Null(Touch0());
    }

    [Fact]
    public void ReplayEventsArriveInTheFirstFrameAtOrAfterTheirTime()
    {
        host.Schedule([
            new InputEvent(0.5f, PointerAction.Down, new Vector2(1, 1)),
            new InputEvent(0.51f, PointerAction.Up, new Vector2(1, 1)),
        ]);
        // Frame 29 is at 29/60, about 0.483 seconds, and frame 30 at 0.5, when the press is due.
        // The release at 0.51 falls due in frame 31, at about 0.517.
        host.Steps(29);
        Assert.Null(Touch0());
        host.Step();
        Assert.Equal(TouchPhase.Began, Touch0()!.Value.phase);
        host.Step();
        Assert.Equal(TouchPhase.Ended, Touch0()!.Value.phase);
    }

    /// <summary>
    /// Sends a frame's time through the text format and back, and asks that the replay hit the same
    /// frame. The largest case is just short of an hour, where float time is coarse: a time rounded
    /// slightly upwards would arrive a frame late.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(18)]
    [InlineData(301)]
    [InlineData(6001)]
    [InlineData(215_999)]
    public void AnEventRecordedInAFrameIsReplayedInThatSameFrame(int frame)
    {
        host.Steps(frame);
        var recorded = new InputEvent(host.Time, PointerAction.Down, new Vector2(1, 1));
        var replay = new HeadlessHost();
        replay.Schedule([InputRecording.ParseLine(InputRecording.FormatLine(recorded))]);
        var seenIn = -1;
        // Runs one frame past the expected one, so a late event is reported as frame + 1 and not
        // as never seen.
        for (var i = 1; i <= frame + 1 && seenIn < 0; i++)
        {
            replay.Step();
            if (replay.Scene.Input.TouchCount > 0) seenIn = i;
        }
        Assert.Equal(frame, seenIn);
    }

    [Theory]
    [InlineData("{\"t\": 1.50, \"phase\": \"down\", \"x\": 270, \"y\": 540}", 1.5f, PointerAction.Down, 270f, 540f)]
    [InlineData("{\"phase\":\"move\",\"x\":1.5,\"y\":2,\"t\":0}", 0f, PointerAction.Move, 1.5f, 2f)]
    [InlineData("{\"t\": 2, \"phase\": \"up\", \"x\": 0, \"y\": 0}", 2f, PointerAction.Up, 0f, 0f)]
    [InlineData("{\"t\": 3, \"phase\": \"wheel\", \"dy\": -1.5}", 3f, PointerAction.Wheel, 0f, -1.5f)]
    public void ReplayLinesRoundTrip(string line, float t, PointerAction action, float x, float y)
    {
        var e = InputRecording.ParseLine(line);
        // A wheel line has dy in place of x and y, and its turn is kept in the position's Y with X
        // at 0.
        Assert.Equal(new InputEvent(t, action, new Vector2(x, y)), e);
        // Compares events, not text, because field order and the spelling of numbers may change
        // when a line is formatted again.
        Assert.Equal(e, InputRecording.ParseLine(InputRecording.FormatLine(e)));
    }

    [Fact]
    public void AWheelTurnReachesTheSceneInTheFrameItIsDueAndIsNoTouch()
    {
        var host = new HeadlessHost(null, 540, 1080);
        // Two turns due in the same frame add up: -2 and 0.5 give the -1.5 expected below, in
        // frame 0.5 * 60 = 30.
        host.Schedule([new InputEvent(0.5f, PointerAction.Wheel, new Vector2(0f, -2f)), new InputEvent(0.5f, PointerAction.Wheel, new Vector2(0f, 0.5f))]);
        var seen = new List<(long frame, float notches)>();
        for (var i = 0; i < 60; i++)
        {
            host.Step();
            // Collects each frame with a turn, so the single entry expected also shows that the
            // delta is back at zero in the next frame.
            if (host.Scene.Input.WheelDelta != 0f) seen.Add((host.Scene.Clock.FrameCount, host.Scene.Input.WheelDelta));
            Assert.Equal(0, host.Scene.Input.DeviceTouchCount);
        }
        Assert.Equal([(30L, -1.5f)], seen);
        // A wheel event carries no place, so it must not make a pointer position appear.
        Assert.Null(host.Scene.Input.PointerPosition);
    }

    [Theory]
    [InlineData("{\"t\": 1, \"phase\": \"tap\", \"x\": 0, \"y\": 0}", "unknown phase")]
    [InlineData("{\"t\": 1, \"phase\": \"down\", \"x\": 0}", "y")]
    [InlineData("{\"t\": -1, \"phase\": \"down\", \"x\": 0, \"y\": 0}", "not negative")]
    [InlineData("{\"t\": 1, \"phase\": \"wheel\"}", "dy")]
    public void BadReplayLinesNameTheLineAndTheFault(string line, string expected)
    {
        var e = Assert.Throws<DataAssetException>(() => ReplayFile.With(["{\"t\": 0, \"phase\": \"down\", \"x\": 0, \"y\": 0}", line], InputRecording.Read));
        Assert.Contains("line 2", e.Reason);
        Assert.Contains(expected, e.Reason);
    }
}

/// <summary>Key lines with Control and Shift, their press and release, and their order.</summary>
public sealed class KeyReplayTests
{
    /// <summary>
    /// Goes through a real file, because ReadSession takes a path; it returns pointer and key
    /// events in separate lists.
    /// </summary>
    private static RecordedInput Read(params string[] lines) => ReplayFile.With(lines, InputRecording.ReadSession);

    /// <summary>
    /// One key line stands for a whole press, with both down and up events at the line's time. A
    /// missing ctrl or shift counts as false, and fields may come in any order.
    /// </summary>
    [Theory]
    [InlineData("{\"t\": 2.5, \"phase\": \"key\", \"key\": \"Z\", \"ctrl\": true, \"shift\": false}", 2.5f, Key.Z, true, false)]
    [InlineData("{\"t\": 2.5, \"phase\": \"key\", \"key\": \"Z\", \"ctrl\": true}", 2.5f, Key.Z, true, false)]
    [InlineData("{\"phase\":\"key\",\"key\":\"Z\",\"shift\":true,\"ctrl\":true,\"t\":0}", 0f, Key.Z, true, true)]
    [InlineData("{\"t\": 1, \"phase\": \"key\", \"key\": \"Y\", \"ctrl\": true}", 1f, Key.Y, true, false)]
    [InlineData("{\"t\": 1, \"phase\": \"key\", \"key\": \"H\"}", 1f, Key.H, false, false)]
    [InlineData("{\"t\": 1, \"phase\": \"key\", \"key\": \"LeftControl\"}", 1f, Key.Control, false, false)]
    [InlineData("{\"t\": 1, \"phase\": \"key\", \"key\": \"D5\"}", 1f, Key.D5, false, false)]
    [InlineData("{\"t\": 1, \"phase\": \"key\", \"key\": \"D0\"}", 1f, Key.D0, false, false)]
    public void KeyLinesWithControlAreAPressWithControlHeldRoundItAndRoundTrip(string line, float t, Key key, bool ctrl, bool shift)
    {
        var press = new KeyPress(t, key, ctrl, shift);
        Assert.Equal(press.Events(), Read(line).Keys);
        Assert.Equal(press.Events(), Read(InputRecording.FormatLine(press)).Keys);
        // Control goes down first and up last.
        if (ctrl) Assert.Equal(new KeyEvent(t, Key.Control, true), Read(line).Keys[0]);
    }

    /// <summary>
    /// Key names are matched by case, so "z" is refused, and a digit key must be written as D5, not
    /// 5. Flags must be JSON booleans.
    /// </summary>
    [Theory]
    [InlineData("{\"t\": 1, \"phase\": \"key\", \"key\": \"z\"}", "unknown key")]
    [InlineData("{\"t\": 1, \"phase\": \"key\", \"key\": \"5\"}", "unknown key")]
    [InlineData("{\"t\": 1, \"phase\": \"key\", \"key\": \"Z\", \"ctrl\": 1}", "true or false")]
    [InlineData("{\"t\": -1, \"phase\": \"key\", \"key\": \"Z\"}", "not negative")]
    public void BadKeyLinesNameTheLineAndTheFault(string line, string expected)
    {
        var e = Assert.Throws<DataAssetException>(() => Read("{\"t\": 0, \"phase\": \"down\", \"x\": 0, \"y\": 0}", line));
        Assert.Contains("line 2", e.Reason);
        Assert.Contains(expected, e.Reason);
    }

    [Fact]
    public void ARecordingWritesPointerAndKeyLinesInOneTimeOrderAndReadsBack()
    {
        InputEvent[] pointer = [new(1f, PointerAction.Down, new Vector2(10, 20)), new(2f, PointerAction.Up, new Vector2(10, 20))];
        KeyPress[] keys = [new(1.5f, Key.Z, ctrl: true), new(3f, Key.Y, ctrl: true), new(3f, Key.Tab, shift: true)];
        var path = Path.GetTempFileName();
        try
        {
            InputRecording.Write(path, pointer, keys);
            var lines = File.ReadAllLines(path);
            // Two pointer events and three presses give five lines, as a press with its modifiers
            // is one line. In time order they run 1, 1.5, 2, 3, 3, which puts Z second.
            Assert.Equal(5, lines.Length);
            Assert.Contains("\"key\": \"Z\", \"ctrl\": true", lines[1]);
            var session = InputRecording.ReadSession(path);
            Assert.Equal(pointer, session.Pointer);
            // Y and Tab share the time 3, so this also shows that equal times keep the order they
            // were given in.
            Assert.Equal(keys.SelectMany(k => k.Events()), session.Keys);
            Assert.Equal(3f, session.LastTime);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void AReleaseNeverOvertakesAPressQueuedBeforeIt()
    {
        // Control arrives in one frame; Z's press and release and Control's release before the next.
        var host = new HeadlessHost();
        var input = host.Scene.Input;
        host.KeyDown(Key.Control);
        host.Step();
        host.KeyDown(Key.Z);
        host.KeyUp(Key.Z);
        host.KeyUp(Key.Control);
        host.Step();
        // Z's release must wait a frame for its press to be seen. Control's release was queued
        // after it and waits as well, although Control itself had been down since the frame
        // before; letting it pass would turn Ctrl+Z into a plain Z.
        Assert.True(input.GetKeyDown(Key.Z));
        Assert.True(input.GetKey(Key.Control));
        host.Step();
        Assert.True(input.GetKeyUp(Key.Z) && input.GetKeyUp(Key.Control));
    }

    [Fact]
    public void AModifierLetGoInTheFrameItsKeyGoesDownStillGoesWithIt()
    {
        // As a quick Ctrl+Z comes from a window: Control down, then Z down and Control up
        // before the next frame, Z up later.
        var host = new HeadlessHost();
        var input = host.Scene.Input;
        host.KeyDown(Key.Control);
        host.Step();
        Assert.True(input.GetModifier(Key.Control));
        host.KeyDown(Key.Z);
        host.KeyUp(Key.Control);
        host.Step();
        Assert.True(input.GetKeyDown(Key.Z));
        // No release stands before Control's in the queue here, so it takes effect in this same
        // frame. GetKey then says up, while GetModifier still counts a modifier that was down at
        // some point in the frame.
        Assert.False(input.GetKey(Key.Control));
        Assert.True(input.GetModifier(Key.Control));
        Assert.True(input.GetDeviceModifier(Key.Control));
        host.Step();
        // The grace lasts for that one frame, and Shift, which was never pressed, gains nothing
        // from it.
        Assert.False(input.GetModifier(Key.Control));
        Assert.False(input.GetModifier(Key.Shift));
    }

    [Fact]
    public void AScheduledKeyPressHoldsItsModifiersInTheFrameItGoesDownAndReleasesAllInTheNext()
    {
        var host = new HeadlessHost();
        var input = host.Scene.Input;
        var session = new RecordedInput();
        session.Keys.AddRange(new KeyPress(0.5f, Key.Z, ctrl: true, shift: true).Events());
        session.Keys.AddRange(new KeyPress(0.5f, Key.Y, ctrl: true).Events());
        host.Schedule(session);
        // Stops one frame short of the due time, since 0.5 seconds is frame 30. The two presses
        // then take four frames: Z down in 30, its release in 31, Y down in 32 and its release in
        // 33.
        host.Steps(29);
        Assert.False(input.GetKey(Key.Control));
        host.Step();
        Assert.True(input.GetKeyDown(Key.Z) && input.GetKey(Key.Control) && input.GetKey(Key.Shift));
        // The second press waits for the first to be released.
        Assert.False(input.GetKeyDown(Key.Y));
        host.Step();
        Assert.True(input.GetKeyUp(Key.Z) && input.GetKeyUp(Key.Shift) && input.GetKeyUp(Key.Control));
        host.Step();
        // Shift belonged to the first press only and must not leak into the second.
        Assert.True(input.GetKeyDown(Key.Y) && input.GetKey(Key.Control) && !input.GetKey(Key.Shift));
        host.Step();
        Assert.True(input.GetKeyUp(Key.Y) && input.GetKeyUp(Key.Control));
        // A few idle frames show that no key is left held and that the script knows it has ended.
        host.Steps(3);
        Assert.False(input.GetKey(Key.Z) || input.GetKey(Key.Control) || input.GetKey(Key.Shift));
        Assert.True(host.ScriptFinished);
    }
}

public sealed class CameraAndScreenTests
{
    /// <summary>
    /// The view is 19.2 units high and, at 540 by 1080, 9.6 wide, centred on the camera, with
    /// screen Y down and world Y up. So x = 405 gives (405/540 - 0.5) * 9.6 = 2.4, and y = 270
    /// gives (0.5 - 270/1080) * 19.2 = 4.8.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -4.8f, 9.6f)]
    [InlineData(540f, 1080f, 4.8f, -9.6f)]
    [InlineData(270f, 540f, 0f, 0f)]
    [InlineData(405f, 270f, 2.4f, 4.8f)]
    public void ScreenPointsMapToTheWorldFromTheTopLeft(float px, float py, float wx, float wy)
    {
        var host = new HeadlessHost();
        var camera = new SceneObject(host.Scene, "camera").AddComponent<Camera>();
        var world = camera.ScreenToWorldPoint(new Vector2(px, py));
        Assert.Equal(wx, world.X, 4);
        Assert.Equal(wy, world.Y, 4);
        // The way back is checked to fewer decimals, since a pixel is a far smaller step than a
        // world unit.
        var back = camera.WorldToScreenPoint(world);
        Assert.Equal(px, back.X, 2);
        Assert.Equal(py, back.Y, 2);
    }

    [Fact]
    public void WorldWidthFollowsTheAspect()
    {
        var host = new HeadlessHost(width: 1080, height: 2340);
        var camera = new SceneObject(host.Scene, "camera").AddComponent<Camera>();
        // The height stays fixed and the width follows from it: 19.2 * 1080 / 2340 is about 8.862.
        Assert.Equal(8.862f, camera.ViewSize.X, 3);
        Assert.Equal(19.2f, camera.ViewSize.Y, 4);
    }

    /// <summary>
    /// NaN is listed on its own because each ordered comparison with it is false, so a plain test
    /// for zero or less would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f, 96f)]
    [InlineData(-5f, 96f)]
    [InlineData(float.NaN, 96f)]
    [InlineData(400f, 400f)]
    public void ScreenWithoutADensityCountsAs96(float reported, float expected)
    {
        var screen = new Screen { Dpi = reported };
        Assert.Equal(expected, screen.Dpi);
    }

    [Fact]
    public void PickQueryFindsOnlyEnabledAreasUnderThePoint()
    {
        var host = new HeadlessHost();
        // Area a covers 0.5 to 1.5 on both axes. Area b, doubled by its object's scale, covers 2
        // to 4 across and 0 to 2 up, so the point (3.9, 1.9) is found only if scale counts.
        var a = new SceneObject(host.Scene, "a") { LocalPosition = new(1f, 1f, 0f) };
        var areaA = a.AddComponent(new PickArea { Size = new(1f, 1f) });
        var b = new SceneObject(host.Scene, "b") { LocalPosition = new(3f, 1f, 0f), LocalScale = new(2f, 2f, 1f) };
        var areaB = b.AddComponent(new PickArea { Size = new(1f, 1f) });

        Assert.Same(areaA, Physics2D.OverlapPoint(host.Scene, new Vector2(1.4f, 0.6f)));
        Assert.Same(areaB, Physics2D.OverlapPoint(host.Scene, new Vector2(3.9f, 1.9f)));
        Assert.Null(Physics2D.OverlapPoint(host.Scene, new Vector2(2f, 3f)));
        areaA.Enabled = false;
        Assert.Null(Physics2D.OverlapPoint(host.Scene, new Vector2(1f, 1f)));
        // Enabled again first, so that the last query can fail only because the object is
        // inactive.
        areaA.Enabled = true;
        a.SetActive(false);
        Assert.Null(Physics2D.OverlapPoint(host.Scene, new Vector2(1f, 1f)));
    }
}

public sealed class ReplayKeyLineTests
{
    private static RecordedInput Read(params string[] lines) => ReplayFile.With(lines, InputRecording.ReadSession);

    /// <summary>
    /// The expected text lists the keys that go down, in order. Pad buttons arrive as the keys they
    /// stand for, several of them sharing one key, and a button without a key, such as X, is
    /// accepted and gives no events.
    /// </summary>
    [Theory]
    [InlineData("{\"t\": 2.5, \"phase\": \"key\", \"key\": \"Left\"}", "Left")]
    [InlineData("{\"t\": 2.5, \"phase\": \"key\", \"key\": \"Escape\"}", "Escape")]
    [InlineData("{\"t\": 2.5, \"phase\": \"key\", \"key\": \"Back\"}", "Backspace")]
    [InlineData("{\"t\": 2.5, \"phase\": \"key\", \"key\": \"Z\"}", "Z")]
    [InlineData("{\"t\": 2.5, \"phase\": \"key\", \"key\": \"Tab\", \"shift\": true}", "Shift Tab")]
    [InlineData("{\"t\": 2.5, \"phase\": \"button\", \"button\": \"A\"}", "Enter")]
    [InlineData("{\"t\": 2.5, \"phase\": \"button\", \"button\": \"B\"}", "Escape")]
    [InlineData("{\"t\": 2.5, \"phase\": \"button\", \"button\": \"Start\"}", "Escape")]
    [InlineData("{\"t\": 2.5, \"phase\": \"button\", \"button\": \"DPadLeft\"}", "Left")]
    [InlineData("{\"t\": 2.5, \"phase\": \"button\", \"button\": \"LeftThumbstickUp\"}", "Up")]
    [InlineData("{\"t\": 2.5, \"phase\": \"button\", \"button\": \"X\"}", "")]
    public void KeyAndButtonLinesAreAPressAndAReleaseOfTheGamesKey(string line, string held)
    {
        var session = Read("{\"t\": 1, \"phase\": \"down\", \"x\": 5, \"y\": 6}", line);

        Assert.Single(session.Pointer);
        var downs = session.Keys.Where(k => k.down).Select(k => k.key.ToString()).ToList();
        Assert.Equal(held, string.Join(" ", downs));
        // Every key goes down, then up, in the order of a real press (Shift round the key).
        Assert.Equal(downs.AsEnumerable().Reverse(), session.Keys.Where(k => !k.down).Select(k => k.key.ToString()));
        Assert.All(session.Keys, k => Assert.Equal(2.5f, k.t));
        // A button without a key adds no event, so the last time is then that of the pointer line,
        // 1.
        Assert.Equal(held.Length == 0 ? 1f : 2.5f, session.LastTime);
    }

    [Theory]
    [InlineData("{\"t\": 1, \"phase\": \"key\", \"key\": \"F11\"}", "unknown key \"F11\"")]
    [InlineData("{\"t\": 1, \"phase\": \"key\"}", "key")]
    [InlineData("{\"t\": 1, \"phase\": \"key\", \"key\": \"Z\", \"ctrl\": \"yes\"}", "true or false")]
    [InlineData("{\"t\": 1, \"phase\": \"key\", \"key\": \"Z\", \"shift\": 1}", "true or false")]
    [InlineData("{\"t\": 1, \"phase\": \"button\", \"button\": \"Triangle\"}", "unknown button \"Triangle\"")]
    [InlineData("{\"t\": 0.5, \"phase\": \"key\", \"key\": \"Z\"}", "time order")]
    public void BadKeyAndButtonLinesNameTheFault(string line, string expected)
    {
        // The valid first line is at 0.75, so only the case at 0.5 breaks the time order; the
        // cases at 1 must fail for their own fault.
        var e = Assert.Throws<DataAssetException>(() => Read("{\"t\": 0.75, \"phase\": \"key\", \"key\": \"A\"}", line));
        Assert.Contains(expected, e.Reason);
    }

    [Fact]
    public void KeyLinesRoundTripThroughTheirFormat()
    {
        var session = Read(InputRecording.FormatKeyLine(1.25f, Key.Backspace, shift: true), InputRecording.FormatButtonLine(1.5f, "DPadDown"));
        // Shift wraps the key, down before it and up after it, and DPadDown comes back as the Down
        // key: the events do not keep which device they came from.
        Assert.Equal(
            [new KeyEvent(1.25f, Key.Shift, true), new KeyEvent(1.25f, Key.Backspace, true), new KeyEvent(1.25f, Key.Backspace, false), new KeyEvent(1.25f, Key.Shift, false),
             new KeyEvent(1.5f, Key.Down, true), new KeyEvent(1.5f, Key.Down, false)],
            session.Keys);
        // ParseLine reads pointer and wheel lines only. It throws a plain FormatException, as it
        // has no file to name.
        Assert.Throws<FormatException>(() => InputRecording.ParseLine(InputRecording.FormatKeyLine(1f, Key.A)));
    }

    [Fact]
    public void ScheduledPressesOfOneTimeKeepTheirOrderHoweverManyThereAre()
    {
        // Twenty presses of one key, each a press and a release at the same time: a sort that
        // swapped a release before its press would leave the key held and lose the next presses.
        var host = new HeadlessHost();
        var events = new List<KeyEvent>();
        for (var i = 0; i < 20; i++)
        {
            // Presses are 0.05 seconds, or three frames, apart, which leaves room for the two
            // frames that a press and its release need.
            var t = 0.1f + 0.05f * i;
            events.Add(new KeyEvent(t, Key.Right, down: true));
            events.Add(new KeyEvent(t, Key.Right, down: false));
        }
        // An odd number cuts the eleventh press in two: its down event is in this batch and its up
        // event in the next. The second batch must therefore be placed behind events of equal time
        // that are already waiting.
        host.Schedule(events.Take(21));
        // Reaches 0.05 seconds, before the first press at 0.1, so the first batch is still wholly
        // pending when the second comes.
        host.Steps(3);
        host.Schedule(events.Skip(21));
        var presses = 0;
        // Ninety frames are 1.5 seconds, enough to pass the last press at 1.05.
        for (var frame = 0; frame < 90; frame++)
        {
            host.Step();
            if (host.Scene.Input.GetKeyDown(Key.Right)) presses++;
        }
        Assert.Equal(20, presses);
    }
}

/// <summary>A replay file of the given lines, written to a temporary file for <c>read</c> and deleted after.</summary>
internal static class ReplayFile
{
    /// <summary>
    /// The file is gone once this returns, so read must take all it needs before returning; a lazy
    /// sequence over the file would fail later. An exception from read still reaches the caller
    /// after the delete, which the tests of bad lines rely on.
    /// </summary>
    public static T With<T>(string[] lines, Func<string, T> read)
    {
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllLines(path, lines);
            return read(path);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
