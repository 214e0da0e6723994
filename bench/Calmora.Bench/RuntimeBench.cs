using System.Diagnostics;
using System.Numerics;
using Calmora.Platform;
using SilkolySmooth;

namespace Calmora.Bench;

/// <summary>
/// Bytes allocated per frame by the runtime and the tween runner with 200 running tweens of
/// every kind, 100 idle objects, a UI of buttons over them holding a drag and the world
/// holding a key, once warm. The target is zero.
/// </summary>
internal static class RuntimeBench
{
    private const int WarmFrames = 20000;

    public static void Run()
    {
        var host = new HeadlessHost();
        var runner = Silkoly.Init(host.Scene);
        for (var i = 0; i < 100; i++)
        {
            var idle = new SceneObject(host.Scene, "idle" + i);
            idle.AddComponent<SpriteRenderer>();
        }
        var canvas = new SceneObject(host.Scene, "canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiRect>().Stretch();
        var buttons = new List<UiRect>();
        for (var i = 0; i < 10; i++)
        {
            var button = new SceneObject(host.Scene, "button" + i, canvas);
            buttons.Add(button.AddComponent(new UiRect { AnchoredPosition = new Vector2(0f, -900f + 180f * i), SizeDelta = new Vector2(400f, 120f) }));
            button.AddComponent<Image>();
            button.AddComponent<Button>();
        }
        var movers = new List<SceneObject>();
        for (var i = 0; i < 40; i++) movers.Add(new SceneObject(host.Scene, "mover" + i));
        var sprites = movers.Take(20).Select(m => m.AddComponent<SpriteRenderer>()).ToList();
        var images = buttons.Select(b => b.SceneObject.GetComponent<Image>()!).ToList();
        var sounds = movers.Skip(20).Select(m => m.AddComponent<AudioSource>()).ToList();
        void StartTweens()
        {
            const float Long = 1000f;
            foreach (var m in movers)
            {
                m.SilkoMove(new Vector3(1000f, 0f, 0f), Long, Silkoly.EaseType.EaseInOut);
                m.SilkoRotate(SceneObject.RotationZ(90f), Long, Silkoly.EaseType.EaseInOut);
                m.SilkoScale(new Vector3(2f, 2f, 2f), Long, Silkoly.EaseType.EaseInOut);
            }
            foreach (var b in buttons)
            {
                b.SilkoRtMove(new Vector2(5f, 5f), Long, Silkoly.EaseType.EaseInOut);
                b.SilkoRtSize(new Vector2(420f, 130f), Long, Silkoly.EaseType.EaseInOut);
                b.SilkoScale(new Vector3(1.01f, 1.01f, 1f), Long, Silkoly.EaseType.EaseInOut);
            }
            foreach (var s in sprites)
            {
                s.SilkoColorAlpha(0.5f, Long, Silkoly.EaseType.EaseInOut);
                s.SilkoSize(new Vector2(2f, 2f), Long, Silkoly.EaseType.EaseInOut);
            }
            foreach (var i in images) i.SilkoColor(new Color(0.5f, 0.5f, 0.5f), Long, Silkoly.EaseType.EaseInOut);
            foreach (var a in sounds) a.SilkoVolume(0.5f, Long, Silkoly.EaseType.EaseInOut);
        }
        StartTweens();
        // A drag that began on a button (the UI's) and a key the world holds, routed every frame.
        var press = host.Scene.Canvas!.CanvasToScreen(host.Scene.Canvas.Size / 2f);
        host.Down(press.X, press.Y);
        host.KeyDown(Key.Space);
        // Long enough for the runtime to have compiled the frame's code at its final tier, so that
        // the time per frame is the steady one (the tweens run for 1000 s, about 60,000 frames).
        host.Steps(WarmFrames);

        const int frames = 6000;
        // Frame by frame, so that what the JIT allocates while it recompiles a long loop is not counted.
        long bytes = 0;
        var allocating = 0;
        var watch = new Stopwatch();
        for (var f = 0; f < frames; f++)
        {
            host.Move(press.X + (f % 7), press.Y);
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            host.Step();
            watch.Stop();
            var frame = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += frame;
            if (frame > 0) allocating++;
        }
        var owner = host.Scene.Input.TouchOwner == host.Scene.Ui ? "the UI" : "the world";
        Console.WriteLine($"running tweens: {runner.Tweens.Count}, objects: {host.Scene.Objects.Count}, drag held by {owner}, space held: {host.Scene.Input.GetKey(Key.Space)}");
        Console.WriteLine($"allocated per frame: {(double)bytes / frames:0.##} bytes, {allocating} of {frames} frames allocated (target 0)");
        Console.WriteLine($"time per frame: {watch.Elapsed.TotalMilliseconds * 1000 / frames:0.0} us");
    }
}
