using System.Numerics;

namespace Calmora.Platform;

/// <summary>
/// The scene: every scene object and component, the frame clock, input, screen, camera, the
/// state its subsystems keep (<see cref="State"/>) and the services the host supplies.
/// <see cref="Step"/> runs one frame in the engine's order: input offered to the UI first, the
/// per-frame updates, then the routines whose waits ended, then drawing, then the routines that
/// wait for the end of the frame.
/// <para>
/// The scene also counts the changes to what is drawn (<see cref="DrawnVersion"/>): every setter
/// of something a renderer reads moves the count when its value changes on an object that is
/// active, so a host that drew at one count has nothing new to draw until the count moves. With
/// <see cref="NextDueSeconds"/> and <see cref="KeepAwake"/> it tells a host when the scene may
/// rest (<see cref="FramePacer"/>).
/// </para>
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> objects = [];
    private readonly List<Component> components = [];
    private readonly List<Component> pendingStart = [];
    // Components drawn with settings that may be shared by several of them (materials,
    // gradients), which cannot reach a scene themselves: their change counts are read here.
    private readonly List<Component> sharedSettingsUsers = [];
    private bool componentsDirty;
    private long drawnVersion;
    private long versionAtStepStart;
    private long keptAwakeFrame = -1;
    private Camera? mainCamera;
    private Canvas? canvas;

    public Scene()
    {
        Routines = new RoutineScheduler(Clock);
        Input = new Input();
        Ui = new UiEvents(this);
        Input.AddReceiver(Ui);
        Screen = new Screen { Owner = this };
    }

    public FrameClock Clock { get; } = new();

    public RoutineScheduler Routines { get; }

    /// <summary>Input, with the UI as its first receiver: components read what the UI did not take.</summary>
    public Input Input { get; }

    public Screen Screen { get; }

    /// <summary>The camera the world is seen through; the first camera added becomes it.</summary>
    public Camera? MainCamera
    {
        get => mainCamera;
        set
        {
            if (mainCamera == value) return;
            mainCamera = value;
            MarkDrawnChanged();
        }
    }

    /// <summary>The UI canvas drawn over the world; the first canvas added becomes it.</summary>
    public Canvas? Canvas
    {
        get => canvas;
        set
        {
            if (canvas == value) return;
            canvas = value;
            MarkDrawnChanged();
        }
    }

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

    /// <summary>
    /// Moves whenever something drawn changes: a placement, an activation, a renderer's or a
    /// UI element's look, a text, the camera, the screen's size, a material or gradient in use.
    /// Equal counts mean the same picture. Reading it takes in the changes of shared materials
    /// and gradients since the last read.
    /// </summary>
    public long DrawnVersion
    {
        get
        {
            CollectSharedSettingsChanges();
            return drawnVersion;
        }
    }

    /// <summary>Whether something drawn changed during the last <see cref="Step"/> (its updates, routines or end-of-frame routines).</summary>
    public bool DrawnChangedInLastStep => DrawnVersion != versionAtStepStart;

    /// <summary>Whether <see cref="KeepAwake"/> was called during the last <see cref="Step"/> or since (or in the one before, which asks for no more than this frame).</summary>
    public bool KeptAwakeInLastStep => keptAwakeFrame >= Clock.FrameCount - 1;

    /// <summary>Something drawn changed; setters of drawn things call it.</summary>
    internal void MarkDrawnChanged() => drawnVersion++;

    /// <summary>
    /// Asks for the next frame at the full frame rate, for something that changes over time
    /// without changing what is drawn: a sound fading, a rumble pattern, a tween waiting out its
    /// start delay. Called each frame for as long as it lasts.
    /// </summary>
    public void KeepAwake() => keptAwakeFrame = Clock.FrameCount;

    /// <summary>
    /// The UI element that catches the pointer at <paramref name="pixel"/> (screen pixels from
    /// the top-left), none where no element does or there is no canvas. What hovering shows
    /// depends on it alone, so a host may leave a pointer that moves over one element unanswered.
    /// </summary>
    public SceneObject? UiUnder(Vector2 pixel) => Canvas is { } canvas ? Ui.HitTest(canvas.ScreenToCanvas(pixel)) : null;

    private Action? hostWake;

    /// <summary>
    /// How a host that rests between frames is woken for a frame from another thread; set by
    /// the host (none for one that never rests).
    /// </summary>
    public Action? HostWake
    {
        get => Volatile.Read(ref hostWake);
        set => Volatile.Write(ref hostWake, value);
    }

    /// <summary>
    /// Asks a resting host for a frame, from any thread: work that ends off the frame thread (a
    /// search, a decode, a picture written) and is taken in by a per-frame update would
    /// otherwise wait for the next input. Nothing happens without such a host.
    /// </summary>
    public void WakeHost() => HostWake?.Invoke();

    /// <summary>
    /// Clock seconds until the scene next has work of its own that is not prompted by input:
    /// 0 when a frame is due at once (input queued for frames of its own, a component not yet
    /// started, a routine waiting for the next frame or the end of one), the time left of the earliest timed wait otherwise, and
    /// infinity when nothing waits. Per-frame updates that only react to input or to changes
    /// already counted here do not count.
    /// </summary>
    public double NextDueSeconds()
    {
        if (Input.HasWork) return 0;
        if (pendingStart.Count > 0)
        {
            for (var i = 0; i < pendingStart.Count; i++)
            {
                var c = pendingStart[i];
                if (!c.Destroyed && !c.Started && c.IsActiveAndEnabled) return 0;
            }
        }
        return Routines.NextDueSeconds();
    }

    internal void UsesSharedSettings(Component component)
    {
        if (component.SharedSettingsTracked) return;
        component.SharedSettingsTracked = true;
        component.SeenSharedSettingsVersion = component.SharedSettingsVersion;
        sharedSettingsUsers.Add(component);
    }

    private void CollectSharedSettingsChanges()
    {
        var kept = 0;
        for (var i = 0; i < sharedSettingsUsers.Count; i++)
        {
            var c = sharedSettingsUsers[i];
            if (c.Destroyed)
            {
                c.SharedSettingsTracked = false;
                continue;
            }
            sharedSettingsUsers[kept++] = c;
            var version = c.SharedSettingsVersion;
            if (version == c.SeenSharedSettingsVersion) continue;
            c.SeenSharedSettingsVersion = version;
            if (c.SceneObject.ActiveInHierarchy) drawnVersion++;
        }
        if (kept < sharedSettingsUsers.Count) sharedSettingsUsers.RemoveRange(kept, sharedSettingsUsers.Count - kept);
    }

    internal void Register(SceneObject obj) => objects.Add(obj);

    internal void Unregister(SceneObject obj)
    {
        objects.Remove(obj);
    }

    internal void Register(Component component)
    {
        components.Add(component);
        pendingStart.Add(component);
        if (component.HasSharedSettings) UsesSharedSettings(component);
        switch (component)
        {
            case Camera camera when MainCamera is null:
                MainCamera = camera;
                break;
            case Canvas first when Canvas is null:
                Canvas = first;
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
    /// <param name="afterRest">
    /// The host let the scene rest before this frame (<see cref="FramePacer"/>), so the delta is
    /// a rest's length rather than a frame's: it is not smoothed into the frame delta.
    /// </param>
    public void Step(double deltaTime, Action? draw = null, bool afterRest = false)
    {
        versionAtStepStart = DrawnVersion;
        Clock.Advance(deltaTime, afterRest);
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

    /// <summary>
    /// Runs now the <c>Start</c> of every active component added so far, which the next frame
    /// would run before its updates; those their starts add wait for that frame. A host may call
    /// it ahead of the first frame, on the thread that built the scene, so that the first frame
    /// has less to do; each component still starts once, before its first update.
    /// </summary>
    public void StartPending() => RunStarts();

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
