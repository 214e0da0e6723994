namespace Calmora.Platform;

/// <summary>
/// The scene: every scene object and component, the frame clock, input, screen, camera, the
/// state its subsystems keep (<see cref="State"/>) and the services the host supplies.
/// <see cref="Step"/> runs one frame in the engine's order: input offered to the UI first, the
/// per-frame updates, then the routines whose waits ended, then drawing, then the routines that
/// wait for the end of the frame.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> objects = [];
    private readonly List<Component> components = [];
    private readonly List<Component> pendingStart = [];
    private bool componentsDirty;

    public Scene()
    {
        Routines = new RoutineScheduler(Clock);
        Input = new Input();
        Ui = new UiEvents(this);
        Input.AddReceiver(Ui);
    }

    public FrameClock Clock { get; } = new();

    public RoutineScheduler Routines { get; }

    /// <summary>Input, with the UI as its first receiver: components read what the UI did not take.</summary>
    public Input Input { get; }

    public Screen Screen { get; } = new();

    /// <summary>The camera the world is seen through; the first camera added becomes it.</summary>
    public Camera? MainCamera { get; set; }

    /// <summary>The UI canvas drawn over the world; the first canvas added becomes it.</summary>
    public Canvas? Canvas { get; set; }

    public UiEvents Ui { get; }

    /// <summary>What the subsystems running in this scene keep, one value per type (a fresh scene starts with none).</summary>
    public SceneState State { get; } = new();

    /// <summary>Where sound goes; silent unless the host plugs in a real output.</summary>
    public IAudioOutput Audio { get; set; } = SilentAudioOutput.Instance;

    /// <summary>Measures text for layout; the host plugs in the shaping engine.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>Renders a camera into an off-screen picture; null when the host has no graphics device.</summary>
    public IScreenCapture? ScreenCapture { get; set; }

    /// <summary>Every live scene object, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>Every live component, in creation order.</summary>
    public IReadOnlyList<Component> Components => components;

    public bool IsPaused { get; private set; }

    internal void Register(SceneObject obj) => objects.Add(obj);

    internal void Unregister(SceneObject obj)
    {
        objects.Remove(obj);
    }

    internal void Register(Component component)
    {
        components.Add(component);
        pendingStart.Add(component);
        switch (component)
        {
            case Camera camera when MainCamera is null:
                MainCamera = camera;
                break;
            case Canvas canvas when Canvas is null:
                Canvas = canvas;
                break;
        }
    }

    internal void Unregister(Component component)
    {
        // Removal is deferred to the end of the frame so that passes over the list stay valid.
        componentsDirty = true;
        if (MainCamera == component) MainCamera = null;
        if (Canvas == component) Canvas = null;
    }

    /// <summary>Finds the first live object with that name.</summary>
    public SceneObject? Find(string name) => objects.Find(o => o.Name == name);

    /// <summary>Finds the first live component of a type.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (!c.Destroyed && c is T t) return t;
        }
        return null;
    }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds.</summary>
    /// <param name="draw">Called between the routine pass and the end-of-frame routines.</param>
    public void Step(double deltaTime, Action? draw = null)
    {
        Clock.Advance(deltaTime);
        Input.BeginFrame();
        RunStarts();
        Input.Route();
        // Components added during the pass are first updated next frame.
        var n = components.Count;
        for (var i = 0; i < n; i++)
        {
            var c = components[i];
            if (c.IsActiveAndEnabled && c.Started) c.Update();
        }
        Routines.ResumeAfterUpdates();
        draw?.Invoke();
        Routines.ResumeAtEndOfFrame();
        if (componentsDirty)
        {
            components.RemoveAll(static c => c.Destroyed);
            componentsDirty = false;
        }
    }

    /// <summary>Tells every active component that the app went to the background or came back.</summary>
    public void SetPaused(bool paused)
    {
        IsPaused = paused;
        var n = components.Count;
        for (var i = 0; i < n; i++)
        {
            var c = components[i];
            if (c.IsActiveAndEnabled) c.OnApplicationPause(paused);
        }
    }

    private void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        var n = pendingStart.Count;
        var i = 0;
        var kept = 0;
        for (; i < n; i++)
        {
            var c = pendingStart[i];
            if (c.Destroyed || c.Started) continue;
            if (c.IsActiveAndEnabled)
            {
                c.RunStart();
            }
            else
            {
                pendingStart[kept++] = c;
            }
        }
        // Components registered by a Start call wait for the next frame.
        for (; i < pendingStart.Count; i++) pendingStart[kept++] = pendingStart[i];
        pendingStart.RemoveRange(kept, pendingStart.Count - kept);
    }
}
