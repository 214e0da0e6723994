using Calmora.Platform;

namespace Calmora.Tests.Window;

/// <summary>Runs actions at chosen frames of a window run in this process.</summary>
internal sealed class FrameScript : Component
{
    private readonly List<(long frame, Action action)> steps = [];

    public void At(long frame, Action action) => steps.Add((frame, action));

    protected internal override void Update()
    {
        foreach (var (frame, action) in steps)
        {
            if (Clock.FrameCount == frame) action();
        }
    }
}
