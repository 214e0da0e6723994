using Calmora.Platform;

namespace Calmora.Tests.Game;

/// <summary>Drags played on a headless host the way a finger makes them.</summary>
internal static class HostDrags
{
    /// <summary>
    /// A slow drag (no flick) from a pixel by a pixel offset: the press, <paramref name="moves"/>
    /// frames of even moves, <paramref name="rest"/> frames held still, and the release.
    /// </summary>
    public static void SlowDrag(this HeadlessHost host, float x, float y, float dx, float dy, int moves, int rest)
    {
        host.Down(x, y);
        host.Step();
        for (var i = 1; i <= moves; i++)
        {
            host.Move(x + i * dx / moves, y + i * dy / moves);
            host.Step();
        }
        host.Steps(rest);
        host.Up(x + dx, y + dy);
        host.Step();
    }
}
