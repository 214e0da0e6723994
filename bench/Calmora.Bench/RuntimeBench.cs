using System.Diagnostics;
using System.Numerics;
using Calmora.Platform;
using SilkolySmooth;

namespace Calmora.Bench;

/// <summary>
/// Bytes allocated per frame by the runtime and the tween runner with 200 running tweens and
/// 100 idle objects, once warm. The target is zero.
/// </summary>
internal static class RuntimeBench
{
    public static void Run()
    {
        Silkoly.ResetForTests();
        var host = new HeadlessHost();
        Silkoly.Init(host.Scene);
        for (var i = 0; i < 100; i++)
        {
            var idle = new SceneObject(host.Scene, "idle" + i);
            idle.AddComponent<SpriteRenderer>();
        }
        var movers = new List<SceneObject>();
        for (var i = 0; i < 200; i++) movers.Add(new SceneObject(host.Scene, "mover" + i));
        void StartTweens()
        {
            foreach (var m in movers) m.SilkoMove(new Vector3(1000f, 0f, 0f), 1000f, Silkoly.EaseType.EaseInOut);
        }
        StartTweens();
        host.Steps(120);

        const int frames = 6000;
        // Frame by frame, so that what the JIT allocates while it recompiles a long loop is not counted.
        long bytes = 0;
        var allocating = 0;
        var watch = new Stopwatch();
        for (var f = 0; f < frames; f++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            host.Step();
            watch.Stop();
            var frame = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += frame;
            if (frame > 0) allocating++;
        }
        Console.WriteLine($"running tweens: {Silkoly.BaseTweens.Count}, objects: {host.Scene.Objects.Count}");
        Console.WriteLine($"allocated per frame: {(double)bytes / frames:0.##} bytes, {allocating} of {frames} frames allocated (target 0)");
        Console.WriteLine($"time per frame: {watch.Elapsed.TotalMilliseconds * 1000 / frames:0.0} us");
        Silkoly.ResetForTests();
    }
}
