using System.Collections;
using System.Numerics;
using Calmora.Platform;
using SilkolySmooth;

namespace Calmora.Tests.Platform;

/// <summary>
/// Chains of waits on the fixed 60 fps clock: however one wait hands over to the next (in one
/// routine, by starting a routine, by a delayed call, by a tween's completion, by a delayed
/// tween), and whenever the chain starts, each link ends on the frame its running total gives.
/// </summary>
public sealed class ChainedTimingTests
{
    // Tenths of a second: 0.3 s is 18 frames.
    private static readonly int[] links = [3, 3, 6, 9, 5, 10, 1, 12, 2, 3, 3, 3];

    public static TheoryData<string, int> Chains()
    {
        var data = new TheoryData<string, int>();
        foreach (var kind in new[] { "waits of one routine", "routine starts routine", "delayed calls", "tween completes into tween", "tween and routine in turn", "delayed tweens" })
        {
            // From the first frame, from odd frames, and ten minutes in, where the clock's
            // single-precision reading has lost most of its fraction.
            foreach (var start in new[] { 0, 1, 7, 29, 36_000 }) data.Add(kind, start);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Chains))]
    public void EachLinkOfAChainEndsOnTheFrameItsRunningTotalGives(string kind, int startFrame)
    {
        var host = new HeadlessHost();
        Silkoly.Init(host.Scene);
        var owner = new SceneObject(host.Scene, "owner").AddComponent<Host>();
        var target = new SceneObject(host.Scene, "target");
        host.Steps(startFrame);
        var ends = new List<long>();
        void Ended() => ends.Add(host.Scene.Clock.FrameCount);

        switch (kind)
        {
            case "waits of one routine":
                owner.StartRoutine(OneRoutine());
                break;
            case "routine starts routine":
                owner.StartRoutine(Link(0));
                break;
            case "delayed calls":
                Call(0);
                break;
            case "tween completes into tween":
                Tween(0, alternate: false);
                break;
            case "tween and routine in turn":
                Tween(0, alternate: true);
                break;
            case "delayed tweens":
                Delayed(0);
                break;
        }
        host.Steps(links.Sum() * 6 + 10);

        var expected = new List<long>();
        var total = (long)startFrame;
        foreach (var tenths in links)
        {
            total += tenths * 6;
            expected.Add(total);
        }
        Assert.Equal(expected, ends);

        IEnumerator OneRoutine()
        {
            foreach (var tenths in links)
            {
                yield return new WaitSeconds(tenths / 10f);
                Ended();
            }
        }

        IEnumerator Link(int i)
        {
            yield return new WaitSeconds(links[i] / 10f);
            Ended();
            if (i + 1 < links.Length) owner.StartRoutine(Link(i + 1));
        }

        void Call(int i) => owner.Invoke(() =>
        {
            Ended();
            if (i + 1 < links.Length) Call(i + 1);
        }, links[i] / 10f);

        void Tween(int i, bool alternate)
        {
            if (alternate && i % 2 == 1)
            {
                owner.StartRoutine(Then(i));
                return;
            }
            target.SilkoMove(new Vector3(i, 0f, 0f), links[i] / 10f, Silkoly.EaseType.EaseInOut, 0f, () => Next(i));
        }

        IEnumerator Then(int i)
        {
            yield return new WaitSeconds(links[i] / 10f);
            Next(i);
        }

        void Next(int i)
        {
            Ended();
            if (i + 1 < links.Length) Tween(i + 1, kind == "tween and routine in turn");
        }

        // Each link a tween whose start delay takes all but a tenth of it, as the in-level
        // panel's intro chains its moves.
        void Delayed(int i)
        {
            var delay = (links[i] - 1) / 10f;
            target.SilkoMove(new Vector3(i, 0f, 0f), 0.1f, Silkoly.EaseType.EaseInOut, delay, () =>
            {
                Ended();
                if (i + 1 < links.Length) Delayed(i + 1);
            });
        }
    }
}
