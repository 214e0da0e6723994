using System.Collections;

namespace Calmora.Platform;

/// <summary>
/// Behaviour attached to a scene object. The scene calls <see cref="Awake"/> when the object is
/// first active, <see cref="OnEnable"/> and <see cref="OnDisable"/> as the component or its
/// object is switched on and off, <see cref="Start"/> before the component's first update,
/// <see cref="Update"/> once per frame while it is enabled in an active object, and
/// <see cref="OnApplicationPause"/> when the app goes to the background or comes back.
/// </summary>
public abstract class Component
{
    private SceneObject? sceneObject;
    private bool enabled = true;
    private bool awoken;
    private bool isEnabledNow;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    public Scene Scene => SceneObject.Scene;

    /// <summary>The frame clock of the scene this component lives in.</summary>
    public FrameClock Clock => SceneObject.Scene.Clock;

    public string Name => SceneObject.Name;

    /// <summary>Whether updates run (as long as the object is active in the hierarchy too).</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (sceneObject is null || !sceneObject.ActiveInHierarchy) return;
            sceneObject.Scene.MarkDrawnChanged();
            if (value)
            {
                RunEnable();
            }
            else
            {
                RunDisable();
            }
        }
    }

    /// <summary>True while the component is enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => isEnabledNow;

    internal bool Started { get; set; }

    internal bool Destroyed { get; private set; }

    // ---- what is drawn ----------------------------------------------------------------------

    /// <summary>
    /// Tells the scene that something this component draws changed. Only an object active in
    /// the hierarchy is drawn, so changes to an inactive one (or a component not yet attached)
    /// are taken in when it is shown. Setters call it when a value really changes.
    /// </summary>
    private protected void DrawnChanged()
    {
        if (sceneObject is { ActiveInHierarchy: true } owner) owner.Scene.MarkDrawnChanged();
    }

    /// <summary>Sets a field of something drawn, telling the scene when the value really changes.</summary>
    private protected void SetDrawn<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        DrawnChanged();
    }

    /// <summary>Whether the component is drawn with settings that other components may share (a material, a gradient), whose changes the scene reads from <see cref="SharedSettingsVersion"/>.</summary>
    internal virtual bool HasSharedSettings => false;

    /// <summary>A count that moves with every change of the shared settings this component is drawn with.</summary>
    internal virtual long SharedSettingsVersion => 0;

    internal bool SharedSettingsTracked { get; set; }

    internal long SeenSharedSettingsVersion { get; set; }

    /// <summary>A shared setting was assigned: the scene watches it from now on.</summary>
    private protected void SharedSettingsAssigned()
    {
        if (sceneObject is null) return;
        sceneObject.Scene.UsesSharedSettings(this);
        DrawnChanged();
    }

    protected virtual void Awake() { }

    protected virtual void OnEnable() { }

    protected virtual void OnDisable() { }

    protected virtual void Start() { }

    /// <summary>Per-frame update.</summary>
    protected internal virtual void Update() { }

    protected virtual void OnDestroy() { }

    /// <summary>The app went to the background (true) or came back (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    // ---- timed routines -------------------------------------------------------------------

    /// <summary>
    /// Starts a timed routine on this component. Its first step runs inside this call; it then
    /// resumes after what it yields: null for the next frame, <see cref="WaitSeconds"/>,
    /// <see cref="WaitEndOfFrame"/>, or another <see cref="Routine"/> to wait until that one ends.
    /// </summary>
    public Routine StartRoutine(IEnumerator steps) => StartRoutine(null, steps);

    /// <summary>Starts a routine under a name, so that <see cref="StopRoutine(string)"/> can stop it.</summary>
    public Routine StartRoutine(string? name, IEnumerator steps)
    {
        if (!(sceneObject?.ActiveInHierarchy ?? false))
        {
            throw new InvalidOperationException($"cannot start routine '{name}' on {GetType().Name} of inactive '{sceneObject?.Name}'");
        }
        var routine = new Routine(this, name, steps);
        Scene.Routines.Start(routine);
        return routine;
    }

    /// <summary>Stops every running copy of the routine of that name on this component.</summary>
    public void StopRoutine(string name) => Scene.Routines.StopByName(this, name);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of the frame clock.</summary>
    public Routine Invoke(Action action, float delay, string? name = null) => StartRoutine(name, Delayed(action, delay));

    private static IEnumerator Delayed(Action action, float delay)
    {
        yield return new WaitSeconds(delay);
        action();
    }

    // ---- lifecycle plumbing, driven by the scene object -----------------------------------

    internal void Attach(SceneObject owner)
    {
        if (sceneObject is not null) throw new InvalidOperationException($"{GetType().Name} is already attached to '{sceneObject.Name}'");
        sceneObject = owner;
    }

    internal void RunAwake()
    {
        if (awoken) return;
        awoken = true;
        Awake();
    }

    internal void RunEnable()
    {
        if (isEnabledNow || Destroyed) return;
        isEnabledNow = true;
        OnEnable();
    }

    internal void RunDisable()
    {
        if (!isEnabledNow) return;
        isEnabledNow = false;
        OnDisable();
    }

    /// <summary>The object stopped being active: disable, and end its routines as the engine does.</summary>
    internal void OnHierarchyDeactivated()
    {
        RunDisable();
        Scene.Routines.StopAll(this);
    }

    internal void RunStart()
    {
        Started = true;
        Start();
    }

    internal void RunDestroy()
    {
        if (Destroyed) return;
        RunDisable();
        Scene.Routines.StopAll(this);
        Destroyed = true;
        // A component that was never woken (its object never active) is not told of its end either.
        if (awoken) OnDestroy();
        Scene.Unregister(this);
    }
}
