/*
 * Checks haptics at two levels. The first class covers the setting that silences them and the
 * wrapper that announces them, both against a device that only records. The second covers gamepad
 * rumble, where a haptic is a pattern of timed motor levels played out as the headless host runs
 * frames. Its fake motors note the clock time of each write, and the tests compare those notes
 * with the patterns RumbleHaptics itself exposes, so changing a pattern's steps does not by itself
 * break the comparison.
 */
using Calmora.Platform;
using Calmora.Services;

namespace Calmora.Tests.Services;

public sealed class HapticFeedbackTests
{
    public static TheoryData<int?, HapticKind, bool> Cases => new()
    {
        // stored "vibrations" (none: never stored), the haptic, whether it is felt
        { null, HapticKind.LightImpact, true },
        { null, HapticKind.Success, true },
        { 0, HapticKind.LightImpact, true },
        { 0, HapticKind.Success, true },
        { 1, HapticKind.LightImpact, false },
        { 1, HapticKind.Success, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void HapticsPlayOnlyWhileVibrationsAreOn(int? stored, HapticKind kind, bool felt)
    {
        var device = new RecordingHaptics();
        var settings = new Dictionary<string, int>();
        // The stored value works in reverse: 1 turns haptics off, while 0 leaves them on. With
        // nothing stored the lookup below gives 0, so a new player feels them.
        if (stored is { } value) settings[HapticFeedback.VIBRATIONS_KEY] = value;
        var feedback = new HapticFeedback(device, key => settings.GetValueOrDefault(key));
        if (kind == HapticKind.LightImpact) feedback.LightImpact();
        else feedback.Success();
        Assert.Equal(felt ? [kind] : [], device.Played.Select(p => p.kind));
    }

    [Fact]
    public void AnObservedHapticIsPassedOnAndAnnouncedForTheLog()
    {
        var device = new RecordingHaptics();
        // The wrapper must do both jobs for each call, in call order: pass it to the inner device
        // and raise Played.
        var observed = new ObservedHaptics(device);
        var announced = new List<HapticKind>();
        observed.Played += announced.Add;
        observed.Success();
        observed.LightImpact();
        Assert.Equal([HapticKind.Success, HapticKind.LightImpact], device.Played.Select(p => p.kind));
        Assert.Equal([HapticKind.Success, HapticKind.LightImpact], announced);
    }
}

public sealed class RumbleHapticsTests
{
    /// <summary>
    /// Stands in for a gamepad and stamps each write with scene time, so both levels and timing can
    /// be checked.
    /// </summary>
    private sealed class Motors(FrameClock clock) : IRumbleMotors
    {
        public bool IsConnected { get; set; } = true;

        public List<(float time, float low, float high)> Writes { get; } = [];

        public void SetMotors(float low, float high) => Writes.Add((clock.Time, low, high));
    }

    private readonly HeadlessHost host = new();
    private readonly Motors motors;
    private readonly RumbleHaptics rumble;

    public RumbleHapticsTests()
    {
        motors = new Motors(host.Scene.Clock);
        rumble = new SceneObject(host.Scene, "Haptics").AddComponent<RumbleHaptics>();
        rumble.motors = motors;
        // Runs one frame before any test, so patterns start at 1/60 s and times have to be
        // measured from there.
        host.Step();
    }

    /// <summary>The writes a pattern should make, each at the first frame at or after its step, from <paramref name="start"/>.</summary>
    private static List<(float time, float low, float high)> Expected(RumbleHaptics.RumbleStep[] pattern, float start) =>
        [.. pattern.Select(s => ((float)(Math.Ceiling((start + s.At) * 60 - 1e-3) / 60), s.Low, s.High))];

    /// <summary>
    /// Compares the count first, so an extra or missing write fails before any index is used. Times
    /// allow for float error; levels must match exactly.
    /// </summary>
    private void AssertWrites(List<(float time, float low, float high)> expected)
    {
        Assert.Equal(expected.Count, motors.Writes.Count);
        for (var i = 0; i < expected.Count; i++)
        {
            Assert.Equal(expected[i].time, motors.Writes[i].time, 4);
            Assert.Equal(expected[i].low, motors.Writes[i].low);
            Assert.Equal(expected[i].high, motors.Writes[i].high);
        }
    }

    [Fact]
    public void ALightImpactIsOneShortWeakPulse()
    {
        var start = host.Time;
        rumble.LightImpact();
        host.RunFor(1f);
        // Expected rounds each step up to a whole frame, less a thousandth of a frame so that
        // float error does not push it on: a step due at frame 4.0001 stays at 4.
        AssertWrites(Expected(RumbleHaptics.LightImpactPattern, start));
        // The motors hold their last level, so a pattern has to end by writing zero to both.
        Assert.Equal((0f, 0f), (motors.Writes[^1].low, motors.Writes[^1].high));
        // At 60 frames a second this allows a pulse of 3 or 4 frames.
        Assert.InRange(motors.Writes[^1].time - start, 0.04f, 0.07f);
        Assert.True(motors.Writes[0].high <= 0.5f);
    }

    [Fact]
    public void SuccessIsAShortPatternThatEndsStill()
    {
        var start = host.Time;
        rumble.Success();
        host.RunFor(1f);
        AssertWrites(Expected(RumbleHaptics.SuccessPattern, start));
        Assert.Equal((0f, 0f), (motors.Writes[^1].low, motors.Writes[^1].high));
        Assert.InRange(motors.Writes[^1].time - start, 0.3f, 0.6f);
        Assert.False(rumble.IsPlaying);
    }

    [Fact]
    public void WithNoGamepadNothingIsWritten()
    {
        motors.IsConnected = false;
        rumble.LightImpact();
        rumble.Success();
        host.RunFor(1f);
        // Not even the closing zero is written while the gamepad is away.
        Assert.Empty(motors.Writes);
    }

    [Fact]
    public void WithoutMotorsGivenTheHapticsFeelNothingAndDoNotFail()
    {
        // A second component whose motors are left unset, unlike the one from the constructor.
        var bare = new SceneObject(host.Scene, "Bare").AddComponent<RumbleHaptics>();
        bare.LightImpact();
        bare.Success();
        host.RunFor(0.5f);
        Assert.False(bare.IsPlaying);
    }

    [Fact]
    public void ANewHapticReplacesAPatternStillPlaying()
    {
        rumble.Success();
        host.RunFor(0.1f);
        var start = host.Time;
        // Marks where the first pattern's writes end, so only what follows the new haptic is
        // compared.
        var before = motors.Writes.Count;
        rumble.LightImpact();
        host.RunFor(1f);
        var after = motors.Writes.Skip(before).ToList();
        // Compares levels without times. A leftover step of the success pattern would show up as
        // an extra write and fail this.
        Assert.Equal(Expected(RumbleHaptics.LightImpactPattern, start).Select(w => (w.low, w.high)), after.Select(w => (w.low, w.high)));
    }

    [Fact]
    public void HidingTheHapticsMidPatternStopsTheMotors()
    {
        rumble.Success();
        host.RunFor(0.03f);
        rumble.SceneObject.SetActive(false);
        // Read with no frame run in between, so the zero must be written during deactivation
        // itself. Otherwise the motors would keep shaking, as the hidden component's pattern no
        // longer runs.
        Assert.Equal((0f, 0f), (motors.Writes[^1].low, motors.Writes[^1].high));
        var count = motors.Writes.Count;
        host.RunFor(1f);
        Assert.Equal(count, motors.Writes.Count);
    }
}
