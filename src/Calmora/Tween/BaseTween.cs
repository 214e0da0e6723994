namespace SilkolySmooth;

public interface ITween
{
    void UpdateTween(float t);
}

/// <summary>
/// A change of one property over time: it waits out its start delay, writes the eased progress
/// every frame, and at completion writes its exact goal and runs its completion action once.
/// </summary>
public abstract class BaseTween : ITween
{
    public float startTime;
    public float animTime;
    public Silkoly.EaseType easeType;
    protected Action? OnComplete;
    private bool isTweenComplete;

    // True while the runner's list holds this tween.
    internal bool inRunner;

    public bool IsTweenComplete => isTweenComplete;

    /// <summary>Applies the eased progress t (exactly 1 at completion) to the target.</summary>
    public abstract void UpdateTween(float t);

    public void StartTween(float animTime, Silkoly.EaseType easeType, float startDelay, Action? OnComplete)
    {
        var now = Silkoly.Now;
        this.easeType = easeType;
        this.OnComplete = OnComplete;
        isTweenComplete = false;
        startTime = now + startDelay;
        this.animTime = animTime;
        Silkoly.Add(this);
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
        if (!isTweenComplete) Silkoly.Remove(this);
    }
}
