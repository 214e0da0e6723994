using Calmora.Platform;

namespace SilkolySmooth;

/// <summary>
/// The tween runner: advances every running tween once per frame, newest first. The list of
/// running tweens is class-wide.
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

    private static Silkoly? instance;
    private static readonly List<BaseTween> baseTweens = [];

    public static Silkoly Instance => instance ?? throw new InvalidOperationException("the tween runner has not been started (Silkoly.Init)");

    /// <summary>The running tweens, oldest first.</summary>
    public static IReadOnlyList<BaseTween> BaseTweens => baseTweens;

    /// <summary>Makes the runner on a new hidden scene object named "Silkoly" and records it.</summary>
    public static Silkoly Init(Scene scene)
    {
        var holder = new SceneObject(scene, "Silkoly");
        instance = holder.AddComponent<Silkoly>();
        return instance;
    }

    /// <summary>Forgets the runner and every running tween; for tests and for starting a new scene.</summary>
    public static void ResetForTests()
    {
        instance = null;
        baseTweens.Clear();
    }

    /// <summary>The frame clock tweens are timed on.</summary>
    internal static float Now => Instance.Clock.Time;

    public static void Add(BaseTween baseTween)
    {
        baseTweens.Add(baseTween);
        baseTween.inRunner = true;
    }

    /// <summary>Removes the first entry that is this very tween; nothing when it is not running.</summary>
    public static void Remove(BaseTween baseTween)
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

    protected internal override void Update() => RunPass(Clock.Time);

    // The tweens present when a pass begins, reused from pass to pass so that passes allocate nothing.
    private static BaseTween[] passBuffer = new BaseTween[64];

    /// <summary>
    /// One pass over the tweens present when it begins, newest first. Completion actions may
    /// append tweens, which are first seen in the next pass, or abort tweens not yet visited,
    /// which are then skipped.
    /// </summary>
    internal static void RunPass(float now)
    {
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
                if (t < 1f)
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
