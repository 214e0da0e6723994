using Calmora.Platform;

namespace SilkolySmooth;

/// <summary>
/// A change of one property over time: it waits out its start delay, writes the eased progress
/// every frame, and at completion writes its exact goal and runs its completion action once. It
/// is run by the runner of its target's scene, on that scene's clock.
/// </summary>
public abstract class BaseTween : ITween
{
    public float startTime;
    public float animTime;
    public Silkoly.EaseType easeType;
    protected Action? OnComplete;
    private bool isTweenComplete;
    private Silkoly? runner;

    // True while the runner's list holds this tween.
    internal bool inRunner;

    // When the start delay ends, on the clock's precise reading: completion is judged on it.
    internal double startAt;

    public bool IsTweenComplete => isTweenComplete;

    /// <summary>The runner this tween was started on; null before it starts.</summary>
    public Silkoly? Runner => runner;

    /// <summary>Applies the eased progress t (exactly 1 at completion) to the target.</summary>
    public abstract void UpdateTween(float t);

    /// <summary>Chooses the runner of the scene the target lives in; a kind's set-up calls it before <see cref="StartTween"/>.</summary>
    protected void RunIn(Scene scene) => runner = Silkoly.Of(scene);

    public void StartTween(float animTime, Silkoly.EaseType easeType, float startDelay, Action? OnComplete)
    {
        var on = runner ?? throw new InvalidOperationException($"{GetType().Name} has no scene to run in; its set-up names its target's scene first");
        var now = on.Clock.Time;
        this.easeType = easeType;
        this.OnComplete = OnComplete;
        isTweenComplete = false;
        startTime = now + startDelay;
        startAt = on.Clock.PreciseTime + startDelay;
        this.animTime = animTime;
        on.Add(this);
    }

    /// <summary>Writes the goal, marks the tween complete and runs its completion action.</summary>
    public void OnTweenComplete()
    {
        UpdateTween(1f);
        isTweenComplete = true;
        OnComplete?.Invoke();
    }

    /// <summary>Stops the tween where it stands: no final write, no completion action.</summary>
    public void AbortTween()
    {
        if (!isTweenComplete) runner?.Remove(this);
    }
}
