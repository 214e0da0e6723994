using Calmora.Platform;

namespace SilkolySmooth;

/// <summary>
/// The tween runner of one scene: advances every tween running in that scene once per frame,
/// newest first, on that scene's clock. Each scene has its own (kept in the scene's state), so
/// two scenes never share a list or a clock; a tween operation finds the runner through its
/// target's scene.
/// </summary>
public sealed class Silkoly : Component
{
    public enum EaseType
    {
        Linear = 0,
        EaseInOut = 1,
        EaseIn = 2,
        EaseOut = 3,
    }

    private readonly List<BaseTween> baseTweens = [];
    // The tweens present when a pass begins, reused from pass to pass so that passes allocate nothing.
    private BaseTween[] passBuffer = new BaseTween[64];

    /// <summary>The running tweens, oldest first.</summary>
    public IReadOnlyList<BaseTween> Tweens => baseTweens;

    /// <summary>
    /// Starts the scene's runner on a new object named "Silkoly", once: called again for the
    /// same scene, it returns the runner already there.
    /// </summary>
    public static Silkoly Init(Scene scene)
    {
        var runner = Find(scene);
        if (runner is null)
        {
            var holder = new SceneObject(scene, "Silkoly");
            runner = holder.AddComponent<Silkoly>();
            scene.State.Set(runner);
        }
        return runner;
    }

    /// <summary>The scene's runner; the scene must have started one (<see cref="Init"/>).</summary>
    public static Silkoly Of(Scene scene) =>
        Find(scene) ?? throw new InvalidOperationException("the tween runner of this scene has not been started (Silkoly.Init)");

    /// <summary>The scene's runner, or null when it has none.</summary>
    public static Silkoly? Find(Scene scene) => scene.State.Find<Silkoly>() is { Destroyed: false } runner ? runner : null;

    public void Add(BaseTween baseTween)
    {
        baseTweens.Add(baseTween);
        baseTween.inRunner = true;
        Scene.KeepAwake();
    }

    /// <summary>Removes the first entry that is this very tween; nothing when it is not running.</summary>
    public void Remove(BaseTween baseTween)
    {
        for (var i = 0; i < baseTweens.Count; i++)
        {
            if (ReferenceEquals(baseTweens[i], baseTween))
            {
                baseTweens.RemoveAt(i);
                baseTween.inRunner = baseTweens.Contains(baseTween);
                return;
            }
        }
    }

    protected internal override void Update()
    {
        // A tween may change what is not drawn (a sound's volume) or wait out its start delay:
        // while any runs, the host keeps its full frame rate.
        if (baseTweens.Count > 0) Scene.KeepAwake();
        RunPass(Clock);
    }

    protected override void OnDestroy()
    {
        if (Scene.State.Find<Silkoly>() == this) Scene.State.Remove<Silkoly>();
    }

    /// <summary>
    /// One pass over the tweens present when it begins, newest first. Completion actions may
    /// append tweens, which are first seen in the next pass, or abort tweens not yet visited,
    /// which are then skipped.
    /// </summary>
    internal void RunPass(FrameClock clock)
    {
        var now = clock.Time;
        var n = baseTweens.Count;
        if (n == 0) return;
        if (passBuffer.Length < n) passBuffer = new BaseTween[Math.Max(n, passBuffer.Length * 2)];
        baseTweens.CopyTo(passBuffer);
        try
        {
            for (var i = n - 1; i >= 0; i--)
            {
                var tween = passBuffer[i];
                if (!tween.inRunner) continue;
                var t = (now - tween.startTime) / tween.animTime;
                if (t < 0f) continue;
                // Complete once its time has passed on the precise clock (a duration of 0, or
                // one that gives no number, completes at once).
                if (t < 1f && !clock.HasPassed(tween.startAt, tween.animTime))
                {
                    tween.UpdateTween(Equations.GetValue(t, tween.easeType));
                    continue;
                }
                tween.OnTweenComplete();
                Remove(tween);
            }
        }
        finally
        {
            Array.Clear(passBuffer, 0, n);
        }
    }
}
