using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Calmora.Platform;
using Calmora.Platform.Typesetting;
using Vector2 = System.Numerics.Vector2;

namespace Calmora.Desktop;

/// <summary>
/// The desktop window: a portrait MonoGame window that runs one scene. Each frame it polls the
/// mouse and the gamepad once, hands the pointer and the keys (with the keyboard's key events)
/// to the scene's input, runs the scene's frame and draws at the frame's drawing point. Focus
/// changes and closing the window are the app's pause and resume.
/// <para>
/// Frames are paced by the scene (<see cref="FramePacer"/>): a frame in which nothing drawn
/// changed is neither drawn nor presented, nor is any while the window is minimised or the game
/// paused; and while the scene rests the loop blocks on the window's next event until a timed
/// routine is about to fire (for good when none waits), with no polling step. The pointer's
/// moves over what it was already over (no button held) are dropped in the wait: they would
/// change nothing shown, so they cost no frame.
/// </para>
/// </summary>
internal sealed class GameWindowHost : Microsoft.Xna.Framework.Game
{
    /// <summary>The longest frame the scene is told about; a stall (dragging the window, a debugger) counts as this.</summary>
    private const float MaxFrameDelta = 0.1f;

    private const int PreferredMultiSamples = 4;

    /// <summary>The longest rest of a run told how many frames to run (--frames): at rest it runs ten frames a second, so that it ends.</summary>
    private const double CountedRestSeconds = 0.1;

    private readonly GameOptions options;
    private readonly Action<Scene> buildScene;
    private readonly GraphicsDeviceManager graphics;
    private readonly PointerTracker pointer = new();
    private readonly KeyTracker keys = new();
    // Left-button presses and releases as SDL received them since the last poll, and their
    // translation into back-buffer pixels (kept to make no garbage each frame).
    private readonly List<(bool pressed, int x, int y)> buttonEvents = [];
    private readonly List<PointerTracker.ButtonChange> buttonChanges = [];
    private readonly Stopwatch frameTimer = new();
    private Scene? scene;
    private SceneRenderer? renderer;
    private TextEngine? textEngine;
    // The scene being built on a worker from the host's start, with the first frame's pictures.
    private readonly Task<Scene> building;

    // The fonts load, and the shaper warms up, while the window and its GL context come up.
    private readonly Task<TextEngine> textEngineLoading = Task.Run(LoadTextEngine);
    // The caches the renderer draws from, made before the device, so the build's worker can
    // work out the first frame's pictures into them while the window comes up.
    private readonly Task<TextTextures> textTexturesMaking;
    private readonly TextureCache spriteTextures;
    // The scene's sound until the device is open: it opens once the first frame is on screen,
    // which needs none of it (LateAudioOutput).
    private readonly LateAudioOutput lateAudio = new();
    private Task<IAudioOutput>? audioOpening;
    private readonly Task<RgbaImage> windowIcon = Task.Run(() => Calmora.Ui.UiArt.AppIcon(Calmora.Ui.UiArt.WINDOW_ICON_SIZE));
    private TextTextures? textTextures;
    // The device's output, once open.
    private IAudioOutput? audio;
    private TouchLog? touchLog;
    private EventLog? eventLog;
    private (int width, int height) windowedSize;
    private bool resizing;
    private bool focusLost;
    // The window is out of focus (focusLost only marks the poll after it).
    private bool focusOut;
    private bool pausedByFocus;
    // F11 is taken from key events, so a tap shorter than a frame still toggles; a held key
    // (with its repeats) toggles once.
    private bool f11Held;
    private bool fullScreenRequested;
    // F12 saves a screenshot of the window, once per press.
    private bool f12Held;
    private bool screenshotRequested;
    // Where the play mode keeps the window's place between runs (window.json); none for the
    // harness and the test scene.
    private readonly string? placementFolder;
    private readonly WindowPlacement? remembered;
    private readonly IReadOnlyList<DisplayArea> displays = [];
    // Whether the remembered place has been checked against the window manager's frame (SettlePlace).
    private bool placeSettled;
    private Point windowedPosition;
    private int frames;
    private int targetFrameRate;
    // Frame pacing: what was drawn, whether the loop waited before this frame, the counts for --stats.
    private FramePacer? pacer;
    private bool drewThisFrame;
    private bool rested;
    // The seconds the last rest was allowed (infinity when nothing waited).
    private double restAllowed;
    private bool minimised;
    private bool exitAsked;
    // Seconds from the first frame to the last, for --stats: at rest, frames come about ten a second.
    private readonly Stopwatch sinceFirstFrame = new();
    private int framesDrawn;
    private double? firstFrameSeconds;
    // Bytes the main thread had allocated once the first frames were past, for --stats.
    private const int WarmFrames = 120;
    private long warmAllocatedBytes = -1;
    private long lastAllocatedBytes = -1;
    // The drawing the scene's frame calls, made once; it draws at the size of the frame being run.
    private Action? drawScene;
    private int drawWidth;
    private int drawHeight;
    // Seconds since the process started at each step of the start, printed with --stats.
    private double windowSeconds;
    private double contentSeconds;
    private double sceneSeconds;
    private double mainThreadCpuSeconds = -1;

    public GameWindowHost(GameOptions options, Action<Scene> buildScene)
    {
        this.options = options;
        this.buildScene = buildScene;
        graphics = new GraphicsDeviceManager(this)
        {
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
            PreferMultiSampling = true,
            SynchronizeWithVerticalRetrace = true,
            HardwareModeSwitch = false,
        };
        graphics.PreparingDeviceSettings += (_, e) =>
        {
            // A capture at the end of a frame draws off-screen; the window's picture must survive it.
            e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
            e.GraphicsDeviceInformation.PresentationParameters.MultiSampleCount = PreferredMultiSamples;
        };
        IsMouseVisible = true;
        // The first frame is drawn as soon as the scene is ready, not a frame's length after the
        // loop starts; frames are paced from then on (Draw). The loop's own sleep while the
        // window is not active is left to the pacing too: an inactive window is a paused game,
        // which rests when nothing is due.
        IsFixedTimeStep = false;
        InactiveSleepTime = TimeSpan.Zero;
        placementFolder = options.IsHarness || options.TestScene ? null : options.DataDir ?? PreferenceStore.DefaultFolder();
        Activated += (_, _) => OnFocusGained();
        Deactivated += (_, _) => OnFocusLost();
        Exiting += (_, _) => OnClosing();
        // The display is known once the engine is up (above): the window's size, and so the
        // scene's screen, are settled now, and the scene is built while the window and its
        // device are made. A size on the command line needs nothing of the display (asking it
        // costs the start a few milliseconds); otherwise the size kept from the last run, else
        // one fitted to the display.
        if (options.Size is { } size)
        {
            windowedSize = size;
        }
        else
        {
            var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            if (placementFolder is not null)
            {
                displays = SdlNative.GetDisplayAreas();
                if (displays.Count == 0) displays = [new DisplayArea(0, 0, display.Width, display.Height)];
                remembered = WindowPlacement.Load(placementFolder, displays);
            }
            windowedSize = remembered is { } r ? (r.Width, r.Height) : WindowSizing.DefaultSize(display.Width, display.Height);
        }
        spriteTextures = new TextureCache(() => GraphicsDevice);
        textTexturesMaking = textEngineLoading.ContinueWith(loaded => new TextTextures(() => GraphicsDevice, loaded.GetAwaiter().GetResult()), TaskScheduler.Default);
        building = StartBuilding();
    }

    /// <summary>Bytes the main thread allocated per frame after the first ones (up to the last frame), or −1 before then.</summary>
    private double BytesPerFrame() =>
        warmAllocatedBytes < 0 || frames <= WarmFrames ? -1 : (lastAllocatedBytes - warmAllocatedBytes) / (double)(frames - WarmFrames);

    private static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

    private static TextEngine LoadTextEngine()
    {
        var folder = Path.Combine(DataAssets.FindRoot(), "fonts");
        TextEngine engine;
        try
        {
            engine = TextEngine.Load(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            throw new DataAssetException(folder, $"the fonts cannot be loaded ({e.Message})", e);
        }
        // Shaping and drawing once readies the native libraries and the code paths of the first frame.
        engine.Render("Calmora 0123 \u0627\u0644\u0639\u0631\u0628\u064a\u0629 \u0939\u093f\u0928\u094d\u0926\u0940", 24f);
        return engine;
    }

    /// <summary>The scene being run, once the window is up.</summary>
    public Scene? Scene => scene;

    /// <summary>What the host measured, printed with --stats.</summary>
    public string StatsLine()
    {
        var cpu = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
        var mainThreadCpu = mainThreadCpuSeconds;
        return string.Create(CultureInfo.InvariantCulture,
            $"{{\"event\": \"exit\", \"frames\": {frames}, \"framesDrawn\": {framesDrawn}, \"framesSkipped\": {frames - framesDrawn}, \"seconds\": {sinceFirstFrame.Elapsed.TotalSeconds:0.000}, \"cpuSeconds\": {cpu:0.000}, \"mainThreadCpuSeconds\": {mainThreadCpu:0.000}, \"firstFrameSeconds\": {firstFrameSeconds ?? -1:0.000}, \"quads\": {renderer?.LastQuads ?? 0}, \"drawCalls\": {renderer?.LastDrawCalls ?? 0}, \"pixelArea\": {renderer?.LastPixelArea ?? 0:0}, \"textUploads\": {textTextures?.Uploads ?? 0}, \"dpi\": {scene?.Screen.Dpi ?? 0:0.#}, \"audio\": \"{(audio is OpenAlAudioOutput ? "openal" : "silent")}\", \"bytesPerFrame\": {BytesPerFrame():0.#}}}");
    }

    protected override void Initialize()
    {
        windowSeconds = SinceStart();
        Window.Title = "Calmora";
        Window.AllowUserResizing = true;
        graphics.PreferredBackBufferWidth = windowedSize.width;
        graphics.PreferredBackBufferHeight = windowedSize.height;
        graphics.ApplyChanges();
        if (remembered is { } place) Window.Position = new Point(place.X, place.Y);
        windowedPosition = Window.Position;
        Window.ClientSizeChanged += (_, _) => OnClientSizeChanged();
        // Key events arrive on this thread as the window's events are read, before the frame
        // that runs them; the game's keys are queued for that frame, F11 is the window's own.
        Window.KeyDown += (_, e) =>
        {
            if (scene is not null) keys.KeyboardDown(scene.Input, e.Key);
            if (e.Key == Keys.F12 && !f12Held)
            {
                f12Held = true;
                screenshotRequested = true;
            }
            if (e.Key != Keys.F11 || f11Held) return;
            f11Held = true;
            fullScreenRequested = true;
        };
        Window.KeyUp += (_, e) =>
        {
            if (scene is not null) keys.KeyboardUp(scene.Input, e.Key);
            if (e.Key == Keys.F11) f11Held = false;
            if (e.Key == Keys.F12) f12Held = false;
        };
        base.Initialize();
    }

    /// <summary>
    /// Builds and starts the scene on a worker, from the host's start, and works out the pictures
    /// of its first frame: the scene is ready by the time the window and its device are (were it
    /// not, this thread has the device ready its shaders meanwhile). Built on this thread after
    /// the window, the first frame would come later by the whole build (10 ms for a level, 70 to
    /// 90 ms for the game with its screens, 16 to 22 ms for the test scene, as measured) and the
    /// components' starts (the level's build).
    /// So components' creation, enabling and starting steps run on that worker, which also waits
    /// for the fonts, the display's density and the sound device, and everything they may do
    /// there is safe off this thread:
    /// - while the build runs, the worker is the only thread that touches the scene or the
    ///   game's class-wide state (events and their subscriptions, stores, registries): the host
    ///   keeps the scene to itself (<see cref="scene"/> stays null, so window events leave it
    ///   alone) until LoadContent has waited for the build, which orders everything the build
    ///   wrote before the first frame reads it;
    /// - the services the scene hands out are free of this thread: the sound output was itself
    ///   opened on a worker and is not played from here until the first frame, text measuring
    ///   is plain code, preferences are files, routines and tweens are the scene's own lists, and
    ///   nothing in a build or a start reaches SDL (the gamepad is asked only when a haptic plays);
    /// - the one thing bound to this thread, the graphics device, is reached only by a screen
    ///   capture, which the scene is given after the build and which refuses to run anywhere else
    ///   (FrameThreadCapture); the pictures the worker works out for the renderer are plain memory
    ///   until the first frame uploads them.
    /// A service added to the scene later that must run on this thread has to hold what it is
    /// asked during the build until the first frame, or refuse it as the capture does.
    /// </summary>
    private Task<Scene> StartBuilding()
    {
        if (options.LogEventsPath is { } eventsPath) eventLog = new EventLog(eventsPath);
        var log = eventLog;
        var (width, height) = windowedSize;
        // The X server is asked for its density only when SDL reports none.
        var sdlDpi = SdlNative.GetDisplayDpi();
        return Task.Run(() =>
        {
            var built = new Scene();
            built.Screen.Width = width;
            built.Screen.Height = height;
            // The game's haptics are logged too; its wiring finds the log here.
            if (log is not null) built.State.Set(log);
            built.Screen.Dpi = sdlDpi ?? X11Density.Find() ?? Screen.DefaultDpi;
            built.TextMeasurer = textEngineLoading.GetAwaiter().GetResult();
            built.Audio = lateAudio;
            buildScene(built);
            built.StartPending();
            SceneRenderer.Prepare(built, built.Screen.Height, textTexturesMaking.GetAwaiter().GetResult(), spriteTextures);
            return built;
        });
    }

    protected override void LoadContent()
    {
        var device = GraphicsDevice;
        contentSeconds = SinceStart();
        textEngine = textEngineLoading.GetAwaiter().GetResult();
        textTextures = textTexturesMaking.GetAwaiter().GetResult();
        renderer = new SceneRenderer(device, textTextures, spriteTextures);
        if (options.LogTouchesPath is { } logPath) touchLog = new TouchLog(logPath);
        var width = GraphicsDevice.PresentationParameters.BackBufferWidth;
        var height = GraphicsDevice.PresentationParameters.BackBufferHeight;
        // The device readies its shaders while the scene is still being built; what is left is
        // readied one combination a frame after the first frame, which waits for neither.
        while (!building.IsCompleted && renderer.WarmUpNext(width, height))
        {
        }
        var built = building.GetAwaiter().GetResult();
        // The game's own icon in the title bar and the task bar, in place of the engine's, before
        // the window is shown: drawn while the scene was built, so that neither waits for the other.
        SdlNative.SetWindowIcon(Window.Handle, windowIcon.GetAwaiter().GetResult());
        built.ScreenCapture = new FrameThreadCapture(new RenderTargetCapture(device, renderer, built, PreferredMultiSamples));
        scene = built;
        UpdateScreen();
        SdlNative.WatchLeftButton((pressed, x, y) =>
        {
            lock (buttonEvents) buttonEvents.Add((pressed, x, y));
        });
        pacer = new FramePacer(scene);
        SdlNative.WatchWindow(OnWindowChange);
        // Work that ends on another thread wakes a resting loop for the frame that takes it.
        scene.HostWake = SdlNative.Wake;
        sceneSeconds = SinceStart();
        ApplyFrameRate();
    }

    protected override void Update(GameTime gameTime)
    {
        // The scene's whole frame runs in Draw, once per drawn frame.
    }

    protected override void Draw(GameTime gameTime)
    {
        if (scene is null || renderer is null || pacer is null) return;
        var rate = Math.Max(1, scene.Clock.TargetFrameRate);
        var elapsed = frameTimer.IsRunning ? frameTimer.Elapsed.TotalSeconds : 1.0 / rate;
        // After a rest the frame stands for the rest's length; a stall still counts for at most MaxFrameDelta more.
        var dt = (float)Math.Min(elapsed, rested ? restAllowed + MaxFrameDelta : MaxFrameDelta);
        frameTimer.Restart();
        SettlePlace();
        HandleFullScreenKey();
        if (screenshotRequested)
        {
            screenshotRequested = false;
            // The game's sharing saves the window as it is drawn at the end of this frame.
            if (scene.FindComponent<Calmora.Sharing.CameraShare>() is { } share) share.SaveScreenshot();
        }
        UpdateScreen();
        PollPointer();
        PollPad();
        TakeOpenedAudio();
        (audio as OpenAlAudioOutput)?.Update();
        var width = GraphicsDevice.PresentationParameters.BackBufferWidth;
        var height = GraphicsDevice.PresentationParameters.BackBufferHeight;
        drawWidth = width;
        drawHeight = height;
        renderer.Multisampled = GraphicsDevice.PresentationParameters.MultiSampleCount > 1;
        pacer.Paused = scene.IsPaused;
        pacer.Minimised = minimised;
        drewThisFrame = false;
        // Before the frame's drawing, which clears the target the readying drew in.
        if (firstFrameSeconds is not null) renderer.WarmUpNext(width, height);
        scene.Step(dt, drawScene ??= DrawIfChanged, afterRest: rested);
        touchLog?.Record(scene);
        if (drewThisFrame)
        {
            framesDrawn++;
            textTextures?.EndFrame();
        }
        frames++;
        if (options.Stats)
        {
            mainThreadCpuSeconds = ThreadCpu.CurrentThreadSeconds();
            // Counted up to the last frame: what closing the window makes is no frame's.
            lastAllocatedBytes = GC.GetAllocatedBytesForCurrentThread();
            if (frames == WarmFrames) warmAllocatedBytes = lastAllocatedBytes;
        }
        if (firstFrameSeconds is null)
        {
            IsFixedTimeStep = true;
            sinceFirstFrame.Start();
            firstFrameSeconds = SinceStart();
            if (options.Stats)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{{\"event\": \"firstFrame\", \"seconds\": {firstFrameSeconds:0.000}, \"windowSeconds\": {windowSeconds:0.000}, \"contentSeconds\": {contentSeconds:0.000}, \"sceneSeconds\": {sceneSeconds:0.000}}}"));
            }
        }
        if (targetFrameRate != scene.Clock.TargetFrameRate) ApplyFrameRate();
        if (options.Frames is { } limit && frames >= limit)
        {
            if (options.CapturePath is { } path) WriteCapture(path, width, height);
            exitAsked = true;
            Exit();
        }
    }

    /// <summary>
    /// The scene's drawing point: when something drawn changed since the picture shown, or the
    /// picture was lost, the frame is drawn, unless its drawing is exactly the picture shown
    /// (the change is out of view).
    /// </summary>
    private void DrawIfChanged()
    {
        if (!pacer!.ShouldDraw) return;
        if (renderer!.DrawIfNew(scene!, scene!.MainCamera, drawWidth, drawHeight, pacer.IsPictureLost))
        {
            pacer.Drawn();
            drewThisFrame = true;
        }
        else
        {
            pacer.SameAsShown();
        }
    }

    /// <summary>Presents only a frame that was drawn (the window keeps showing the last one), then rests when the scene lets it.</summary>
    protected override void EndDraw()
    {
        if (drewThisFrame) base.EndDraw();
        // The first frame is on screen: now the sound device, which it did not need.
        if (audioOpening is null && firstFrameSeconds is not null) OpenAudio();
        Rest();
    }

    /// <summary>Opens the sound device on a worker; a resting loop wakes for the frame that takes it.</summary>
    private void OpenAudio()
    {
        var owner = scene;
        audioOpening = Task.Run(OpenAlAudioOutput.Create);
        audioOpening.ContinueWith(_ => owner?.WakeHost(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>The opened device takes over the scene's sound, starting what played meanwhile.</summary>
    private void TakeOpenedAudio()
    {
        if (audio is not null || audioOpening is not { IsCompleted: true } opening) return;
        audio = opening.GetAwaiter().GetResult();
        lateAudio.Attach(audio);
        SuspendSound();
    }

    /// <summary>
    /// Waits for the window's next event (input, focus, a resize, a wake from another thread),
    /// for as long as the scene may rest, forever when nothing waits. The pointer's moves that
    /// change nothing (<see cref="OnlyPointerMovesThatChangeNothing"/>) are dropped and the wait
    /// goes on. A frame at the full rate follows, so input is answered within a frame.
    /// </summary>
    private void Rest()
    {
        rested = false;
        if (scene is null || pacer is null || exitAsked) return;
        var frame = 1.0 / Math.Max(1, scene.Clock.TargetFrameRate);
        var rest = pacer.RestSeconds(frame);
        if (rest < frame)
        {
            WaitOutFrame(frame);
            return;
        }
        // A run of a set number of frames (--frames, --capture) still counts them at rest.
        if (options.Frames is not null) rest = Math.Min(rest, CountedRestSeconds);
        var started = Stopwatch.GetTimestamp();
        while (true)
        {
            var left = double.IsPositiveInfinity(rest) ? -1 : (int)Math.Max(1, (rest - Stopwatch.GetElapsedTime(started).TotalSeconds) * 1000);
            var waited = SdlNative.WaitForEvent(left);
            if (waited == SdlNative.Waited.NotAvailable) return;
            if (waited == SdlNative.Waited.TimedOut || !OnlyPointerMovesThatChangeNothing()) break;
            SdlNative.DropPointerMoves();
            if (left > 0 && Stopwatch.GetElapsedTime(started).TotalSeconds >= rest) break;
        }
        rested = true;
        restAllowed = rest;
    }

    /// <summary>
    /// At the full rate, waits for the rest of the frame in one wait (woken early by an event),
    /// where the engine's own loop would wake every millisecond to see whether the frame's time
    /// has come; it still times the frame to the tick from here.
    /// </summary>
    private void WaitOutFrame(double frame)
    {
        var left = (int)((frame - frameTimer.Elapsed.TotalSeconds) * 1000) - 1;
        if (left >= 2) SdlNative.WaitForEvent(left);
    }

    /// <summary>
    /// Whether the events queued are only the pointer's moves, with no button held, from over
    /// one UI element (or none) to over the same one: what hovering shows depends on that alone
    /// and nothing else answers a pointer without a press, so such moves need no frame.
    /// </summary>
    private bool OnlyPointerMovesThatChangeNothing()
    {
        if (SdlNative.HasEventsBesidesPointerMoves() || SdlNative.GetWindowMouse() is not { } mouse || mouse.leftDown) return false;
        var at = new Vector2(mouse.x, mouse.y) * BackBufferScale();
        var inside = InsideBackBuffer(at);
        var before = scene!.Input.PointerPosition;
        if (before is null || !inside) return before is null && !inside;
        return scene.UiUnder(before.Value) == scene.UiUnder(at);
    }

    /// <summary>Back-buffer pixels a window point, for displays that scale the window.</summary>
    private Vector2 BackBufferScale()
    {
        var bounds = Window.ClientBounds;
        var pp = GraphicsDevice.PresentationParameters;
        return bounds.Width > 0 && bounds.Height > 0 ? new Vector2((float)pp.BackBufferWidth / bounds.Width, (float)pp.BackBufferHeight / bounds.Height) : Vector2.One;
    }

    private bool InsideBackBuffer(Vector2 p)
    {
        var pp = GraphicsDevice.PresentationParameters;
        return p.X >= 0 && p.Y >= 0 && p.X < pp.BackBufferWidth && p.Y < pp.BackBufferHeight;
    }

    private void WriteCapture(string path, int width, int height)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        var picture = scene!.ScreenCapture!.Capture(width, height);
        PngFile.WriteRgb(picture, path);
    }

    private void ApplyFrameRate()
    {
        targetFrameRate = scene?.Clock.TargetFrameRate ?? 60;
        var rate = targetFrameRate > 0 ? targetFrameRate : 60;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / rate);
    }

    private void UpdateScreen()
    {
        if (scene is null) return;
        var pp = GraphicsDevice.PresentationParameters;
        scene.Screen.Width = pp.BackBufferWidth;
        scene.Screen.Height = pp.BackBufferHeight;
        eventLog?.RecordScreen(scene.Clock.FrameCount, scene.Screen.Width, scene.Screen.Height);
    }

    private int lastWheel;

    private void PollPointer()
    {
        Vector2 position;
        bool down;
        if (SdlNative.GetWindowMouse() is { } mouse)
        {
            position = new Vector2(mouse.x, mouse.y);
            down = mouse.leftDown;
        }
        else
        {
            var state = Mouse.GetState();
            position = new Vector2(state.X, state.Y);
            down = state.LeftButton == ButtonState.Pressed;
        }
        var scale = BackBufferScale();
        position *= scale;
        buttonChanges.Clear();
        lock (buttonEvents)
        {
            foreach (var (pressed, x, y) in buttonEvents)
            {
                var at = new Vector2(x, y) * scale;
                buttonChanges.Add(new PointerTracker.ButtonChange(pressed, at, InsideBackBuffer(at)));
            }
            buttonEvents.Clear();
        }
        pointer.Poll(scene!.Input, down, position, InsideBackBuffer(position), focusLost, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(buttonChanges));
        // The wheel's total, in MonoGame's 120 a notch; a turn while the pointer is over the window scrolls.
        var wheel = Mouse.GetState().ScrollWheelValue;
        if (wheel != lastWheel && InsideBackBuffer(position)) scene.Input.PushWheel((wheel - lastWheel) / 120f);
        lastWheel = wheel;
        focusLost = false;
    }

    private void PollPad()
    {
        var state = GamePad.GetState(PlayerIndex.One);
        var buttons = state.Buttons;
        var dpad = state.DPad;
        var stick = state.ThumbSticks.Left;
        var reading = new KeyTracker.PadReading(
            state.IsConnected,
            dpad.Up == ButtonState.Pressed,
            dpad.Down == ButtonState.Pressed,
            dpad.Left == ButtonState.Pressed,
            dpad.Right == ButtonState.Pressed,
            buttons.A == ButtonState.Pressed,
            buttons.B == ButtonState.Pressed,
            buttons.Back == ButtonState.Pressed,
            buttons.Start == ButtonState.Pressed,
            new Vector2(stick.X, stick.Y));
        keys.PollPad(scene!.Input, reading, IsActive);
    }

    private void HandleFullScreenKey()
    {
        if (!fullScreenRequested) return;
        fullScreenRequested = false;
        ToggleFullScreen();
    }

    private void ToggleFullScreen()
    {
        resizing = true;
        try
        {
            if (graphics.IsFullScreen)
            {
                graphics.IsFullScreen = false;
                graphics.PreferredBackBufferWidth = windowedSize.width;
                graphics.PreferredBackBufferHeight = windowedSize.height;
            }
            else
            {
                var pp = GraphicsDevice.PresentationParameters;
                windowedSize = (pp.BackBufferWidth, pp.BackBufferHeight);
                windowedPosition = Window.Position;
                var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                graphics.IsFullScreen = true;
                graphics.PreferredBackBufferWidth = display.Width;
                graphics.PreferredBackBufferHeight = display.Height;
            }
            graphics.ApplyChanges();
        }
        finally
        {
            resizing = false;
        }
        UpdateScreen();
        pacer?.PictureLost();
    }

    private void OnClientSizeChanged()
    {
        if (resizing || graphics.IsFullScreen) return;
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        var pp = GraphicsDevice.PresentationParameters;
        if (bounds.Width == pp.BackBufferWidth && bounds.Height == pp.BackBufferHeight) return;
        resizing = true;
        try
        {
            graphics.PreferredBackBufferWidth = bounds.Width;
            graphics.PreferredBackBufferHeight = bounds.Height;
            graphics.ApplyChanges();
            windowedSize = (bounds.Width, bounds.Height);
        }
        finally
        {
            resizing = false;
        }
        UpdateScreen();
        pacer?.PictureLost();
    }

    /// <summary>A minimised or hidden window draws nothing; one shown again, or uncovered, gets its picture back.</summary>
    private void OnWindowChange(SdlNative.WindowChange change)
    {
        switch (change)
        {
            case SdlNative.WindowChange.Minimized or SdlNative.WindowChange.Hidden:
                minimised = true;
                break;
            default:
                minimised = false;
                pacer?.PictureLost();
                break;
        }
        SuspendSound();
    }

    /// <summary>The sound device sleeps while the window is minimised or out of focus (every sound held where it stands), and wakes with it.</summary>
    private void SuspendSound() => (audio as OpenAlAudioOutput)?.SetSuspended(minimised || focusOut);

    private void OnFocusLost()
    {
        focusOut = true;
        SuspendSound();
        focusLost = pointer.IsPressed || focusLost;
        // The keys' releases may go to the other window; the next F11 here is a new press.
        f11Held = false;
        f12Held = false;
        if (scene is not null) keys.FocusLost(scene.Input);
        if (scene is null || scene.IsPaused) return;
        pausedByFocus = true;
        SetPaused(true);
    }

    private void OnFocusGained()
    {
        focusOut = false;
        SuspendSound();
        pacer?.PictureLost();
        if (scene is null || !pausedByFocus) return;
        pausedByFocus = false;
        SetPaused(false);
    }

    private void OnClosing()
    {
        // Closing is the last chance to save: the app goes to the background for good.
        if (scene is not null && !scene.IsPaused) SetPaused(true);
        if (scene is not null) Calmora.Shared.RunTimeData.Of(scene).Preferences?.Flush();
        pausedByFocus = false;
        RememberPlacement();
    }

    /// <summary>
    /// Puts the window back where it was, once it has its frame. The place is asked for before
    /// the window is shown, when SDL knows no frame yet, and a window manager puts its frame's
    /// corner there (the window lands the frame's width right and its title bar's height down);
    /// once the frame is known SDL places the window itself, so asking again puts it exactly
    /// where it was saved, and with the frame wholly on the display. Done at the first frame the
    /// frame is known; a window with no frame after the first frames has none to allow for.
    /// </summary>
    private void SettlePlace()
    {
        const int framesToFrame = 30;
        if (placeSettled || remembered is not { } place) return;
        if (graphics.IsFullScreen || frames >= framesToFrame)
        {
            placeSettled = true;
            return;
        }
        if (SdlNative.GetWindowFrame(Window.Handle) is not { } frame || frame == default) return;
        placeSettled = true;
        var wanted = place.OnDisplays(displays, frame) ?? place;
        if (Window.Position != new Point(wanted.X, wanted.Y)) Window.Position = new Point(wanted.X, wanted.Y);
        windowedPosition = Window.Position;
    }

    /// <summary>Keeps the windowed size and place (those before fullscreen, when fullscreen) for the next run.</summary>
    private void RememberPlacement()
    {
        if (placementFolder is null || options.Size is not null) return;
        var position = graphics.IsFullScreen ? windowedPosition : Window.Position;
        var (width, height) = graphics.IsFullScreen ? windowedSize : (Window.ClientBounds.Width, Window.ClientBounds.Height);
        if (width <= 0 || height <= 0) return;
        new WindowPlacement(position.X, position.Y, width, height).Save(placementFolder);
    }

    private void SetPaused(bool paused)
    {
        scene!.SetPaused(paused);
        eventLog?.RecordPause(scene.Clock.FrameCount, paused);
    }

    /// <summary>The screen capture, kept to this thread: it draws with the device, whose context is current only here.</summary>
    private sealed class FrameThreadCapture(IScreenCapture capture) : IScreenCapture
    {
        private readonly int threadId = Environment.CurrentManagedThreadId;

        public RgbaImage Capture(int width, int height, Camera? camera = null, bool includeUi = true)
        {
            if (Environment.CurrentManagedThreadId != threadId)
            {
                throw new InvalidOperationException("a screen capture draws with the graphics device, so it runs in a frame (at the end of a frame), not while the scene is built");
            }
            return capture.Capture(width, height, camera, includeUi);
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            touchLog?.Dispose();
            eventLog?.Dispose();
            // A device still opening is closed once open.
            if (audio is null && audioOpening is { } opening) audio = opening.GetAwaiter().GetResult();
            (audio as IDisposable)?.Dispose();
            textTextures?.Dispose();
            if (renderer is null) spriteTextures.Dispose();
            else renderer.Dispose();
            textEngine?.Dispose();
        }
        base.Dispose(disposing);
    }
}
