namespace Calmora.Platform;

/// <summary>
/// Haptics as rumble patterns on a pair of motors, timed on the scene's frame clock: each
/// pattern is a list of steps, each holding its strengths from its start until the next step,
/// and the last step stops the motors. A new haptic replaces a pattern still playing. Nothing
/// starts while no device is connected. Motors are written only when a step begins, so a frame
/// without a step change costs a comparison.
/// </summary>
public sealed class RumbleHaptics : Component, IHaptics
{
    /// <summary>One step of a pattern: from <paramref name="At"/> seconds after its start, the two motors' strengths.</summary>
    public readonly record struct RumbleStep(float At, float Low, float High);

    /// <summary>Light impact: one short, weak pulse on the light motor.</summary>
    public static readonly RumbleStep[] LightImpactPattern =
    [
        new(0f, 0f, 0.35f),
        new(0.05f, 0f, 0f),
    ];

    /// <summary>Success: two quick taps and a slightly longer, fuller pulse.</summary>
    public static readonly RumbleStep[] SuccessPattern =
    [
        new(0f, 0.2f, 0.45f),
        new(0.06f, 0f, 0f),
        new(0.12f, 0.2f, 0.45f),
        new(0.18f, 0f, 0f),
        new(0.26f, 0.4f, 0.7f),
        new(0.42f, 0f, 0f),
    ];

    /// <summary>The motors played on; none connected until the host gives its gamepad's.</summary>
    public IRumbleMotors motors = NoRumbleMotors.Instance;

    private RumbleStep[]? pattern;
    private int nextStep;
    private float startedAt;

    /// <summary>True while a pattern has steps left to play.</summary>
    public bool IsPlaying => pattern is not null;

    public void LightImpact() => Play(LightImpactPattern);

    public void Success() => Play(SuccessPattern);

    private void Play(RumbleStep[] steps)
    {
        if (!motors.IsConnected) return;
        pattern = steps;
        nextStep = 0;
        startedAt = Clock.Time;
        Advance();
    }

    protected internal override void Update()
    {
        if (pattern is not null) Advance();
    }

    /// <summary>Starts every step whose time has come; the last one written is the one that holds.</summary>
    private void Advance()
    {
        var steps = pattern!;
        var elapsed = Clock.Time - startedAt;
        var due = -1;
        while (nextStep < steps.Length && steps[nextStep].At <= elapsed + 1e-5f) due = nextStep++;
        if (due >= 0) motors.SetMotors(steps[due].Low, steps[due].High);
        if (nextStep >= steps.Length) pattern = null;
        // Steps are timed on the frame clock: the host keeps its full frame rate until the last.
        else Scene.KeepAwake();
    }

    /// <summary>Stops the motors when the object goes away mid-pattern.</summary>
    protected override void OnDisable()
    {
        if (pattern is null) return;
        pattern = null;
        motors.SetMotors(0f, 0f);
    }
}
