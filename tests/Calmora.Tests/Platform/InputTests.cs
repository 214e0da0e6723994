using System.Numerics;
using Calmora.Platform;

namespace Calmora.Tests.Platform;

public sealed class InputTests
{
    private readonly HeadlessHost host = new();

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
        Assert.Equal((TouchPhase.Moved, new Vector2(110, 190), new Vector2(10, -10)), Touch0());
        host.Step();
        Assert.Equal((TouchPhase.Stationary, new Vector2(110, 190), Vector2.Zero), Touch0());
        host.Up(110, 190);
        host.Step();
        Assert.Equal(TouchPhase.Ended, Touch0()!.Value.phase);
        host.Step();
        Assert.Null(Touch0());
    }

    [Fact]
    public void ATapWithinOneFrameIsStillSeenAsBeganThenEnded()
    {
        host.Down(5, 5);
        host.Up(5, 5);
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
        Assert.Equal((TouchPhase.Moved, new Vector2(20, 0), new Vector2(20, 0)), Touch0());
        host.Step();
        Assert.Equal(TouchPhase.Ended, Touch0()!.Value.phase);
    }

    [Fact]
    public void MovesWithoutAPressAreIgnored()
    {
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
        host.Steps(29);
        Assert.Null(Touch0());
        host.Step();
        Assert.Equal(TouchPhase.Began, Touch0()!.Value.phase);
        host.Step();
        Assert.Equal(TouchPhase.Ended, Touch0()!.Value.phase);
    }

    [Theory]
    [InlineData("{\"t\": 1.50, \"phase\": \"down\", \"x\": 270, \"y\": 540}", 1.5f, PointerAction.Down, 270f, 540f)]
    [InlineData("{\"phase\":\"move\",\"x\":1.5,\"y\":2,\"t\":0}", 0f, PointerAction.Move, 1.5f, 2f)]
    [InlineData("{\"t\": 2, \"phase\": \"up\", \"x\": 0, \"y\": 0}", 2f, PointerAction.Up, 0f, 0f)]
    public void ReplayLinesRoundTrip(string line, float t, PointerAction action, float x, float y)
    {
        var e = InputRecording.ParseLine(line);
        Assert.Equal(new InputEvent(t, action, new Vector2(x, y)), e);
        Assert.Equal(e, InputRecording.ParseLine(InputRecording.FormatLine(e)));
    }

    [Theory]
    [InlineData("{\"t\": 1, \"phase\": \"tap\", \"x\": 0, \"y\": 0}", "unknown phase")]
    [InlineData("{\"t\": 1, \"phase\": \"down\", \"x\": 0}", "y")]
    [InlineData("{\"t\": -1, \"phase\": \"down\", \"x\": 0, \"y\": 0}", "not negative")]
    public void BadReplayLinesNameTheLineAndTheFault(string line, string expected)
    {
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllLines(path, ["{\"t\": 0, \"phase\": \"down\", \"x\": 0, \"y\": 0}", line]);
            var e = Assert.Throws<DataAssetException>(() => InputRecording.Read(path));
            Assert.Contains("line 2", e.Reason);
            Assert.Contains(expected, e.Reason);
        }
        finally
        {
            File.Delete(path);
        }
    }
}

public sealed class CameraAndScreenTests
{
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
        var back = camera.WorldToScreenPoint(world);
        Assert.Equal(px, back.X, 2);
        Assert.Equal(py, back.Y, 2);
    }

    [Fact]
    public void WorldWidthFollowsTheAspect()
    {
        var host = new HeadlessHost(width: 1080, height: 2340);
        var camera = new SceneObject(host.Scene, "camera").AddComponent<Camera>();
        Assert.Equal(8.862f, camera.ViewSize.X, 3);
        Assert.Equal(19.2f, camera.ViewSize.Y, 4);
    }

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
        var a = new SceneObject(host.Scene, "a") { LocalPosition = new(1f, 1f, 0f) };
        var areaA = a.AddComponent(new PickArea { Size = new(1f, 1f) });
        var b = new SceneObject(host.Scene, "b") { LocalPosition = new(3f, 1f, 0f), LocalScale = new(2f, 2f, 1f) };
        var areaB = b.AddComponent(new PickArea { Size = new(1f, 1f) });

        Assert.Same(areaA, Physics2D.OverlapPoint(host.Scene, new Vector2(1.4f, 0.6f)));
        Assert.Same(areaB, Physics2D.OverlapPoint(host.Scene, new Vector2(3.9f, 1.9f)));
        Assert.Null(Physics2D.OverlapPoint(host.Scene, new Vector2(2f, 3f)));
        areaA.Enabled = false;
        Assert.Null(Physics2D.OverlapPoint(host.Scene, new Vector2(1f, 1f)));
        areaA.Enabled = true;
        a.SetActive(false);
        Assert.Null(Physics2D.OverlapPoint(host.Scene, new Vector2(1f, 1f)));
    }
}

public sealed class ReplayKeyLineTests
{
    private static RecordedInput Read(params string[] lines)
    {
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllLines(path, lines);
            return InputRecording.ReadSession(path);
        }
        finally
        {
            File.Delete(path);
        }
    }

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
        Assert.Equal(held.Length == 0 ? 1f : 2.5f, session.LastTime);
    }

    [Theory]
    [InlineData("{\"t\": 1, \"phase\": \"key\", \"key\": \"F11\"}", "unknown key \"F11\"")]
    [InlineData("{\"t\": 1, \"phase\": \"key\"}", "key")]
    [InlineData("{\"t\": 1, \"phase\": \"key\", \"key\": \"Z\", \"ctrl\": true}", "ctrl")]
    [InlineData("{\"t\": 1, \"phase\": \"key\", \"key\": \"Z\", \"shift\": 1}", "true or false")]
    [InlineData("{\"t\": 1, \"phase\": \"button\", \"button\": \"Triangle\"}", "unknown button \"Triangle\"")]
    [InlineData("{\"t\": 0.5, \"phase\": \"key\", \"key\": \"Z\"}", "time order")]
    public void BadKeyAndButtonLinesNameTheFault(string line, string expected)
    {
        var e = Assert.Throws<DataAssetException>(() => Read("{\"t\": 0.75, \"phase\": \"key\", \"key\": \"A\"}", line));
        Assert.Contains(expected, e.Reason);
    }

    [Fact]
    public void KeyLinesRoundTripThroughTheirFormat()
    {
        var session = Read(InputRecording.FormatKeyLine(1.25f, Key.Backspace, shift: true), InputRecording.FormatButtonLine(1.5f, "DPadDown"));
        Assert.Equal(
            [new KeyEvent(1.25f, Key.Shift, true), new KeyEvent(1.25f, Key.Backspace, true), new KeyEvent(1.25f, Key.Backspace, false), new KeyEvent(1.25f, Key.Shift, false),
             new KeyEvent(1.5f, Key.Down, true), new KeyEvent(1.5f, Key.Down, false)],
            session.Keys);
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
            var t = 0.1f + 0.05f * i;
            events.Add(new KeyEvent(t, Key.Right, down: true));
            events.Add(new KeyEvent(t, Key.Right, down: false));
        }
        host.Schedule(events.Take(21));
        host.Steps(3);
        host.Schedule(events.Skip(21));
        var presses = 0;
        for (var frame = 0; frame < 90; frame++)
        {
            host.Step();
            if (host.Scene.Input.GetKeyDown(Key.Right)) presses++;
        }
        Assert.Equal(20, presses);
    }
}
