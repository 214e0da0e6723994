using Calmora.Platform;

namespace Calmora.Tests.Platform;

/// <summary>A component that writes each engine call it receives into a shared log.</summary>
internal sealed class Probe : Component
{
    public List<string> LogLines { get; set; } = [];

    public string Tag { get; set; } = "p";

    protected override void Awake() => LogLines.Add($"{Tag}.Awake");

    protected override void OnEnable() => LogLines.Add($"{Tag}.OnEnable");

    protected override void OnDisable() => LogLines.Add($"{Tag}.OnDisable");

    protected override void Start() => LogLines.Add($"{Tag}.Start@{Clock.FrameCount}");

    protected internal override void Update() => LogLines.Add($"{Tag}.Update@{Clock.FrameCount}");

    protected override void OnDestroy() => LogLines.Add($"{Tag}.OnDestroy");

    protected internal override void OnApplicationPause(bool paused) => LogLines.Add($"{Tag}.Pause({paused})");
}

/// <summary>A component with no behaviour, to own routines in tests.</summary>
internal sealed class Host : Component
{
}
