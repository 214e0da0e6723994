using Calmora.Board;
using Calmora.Board.Rules;
using Calmora.Platform;
using Calmora.Services;
using Calmora.Shared;
using Calmora.Theme;
using Calmora.Tutorial;

namespace Calmora.Desktop.Session;

/// <summary>
/// One run of the game from the command line, of either kind (<see cref="SessionScene"/>):
/// reads and checks what the run needs before any window is shown (beside the window's start,
/// which waits for it), builds the scene (the camera
/// with its background, the board with its templates, the completion tint and the kind's
/// controller, with a replay feeder and a recorder as asked) for a window or a headless host,
/// runs it headless on the fixed 60 fps clock with the replayed input, and prints the state at
/// the end. The game's components know nothing of this: it is the host's wiring.
/// </summary>
internal sealed class SessionRunner
{
    private SessionRunner(GameOptions options, SessionData data, SessionScene kind)
    {
        Options = options;
        Data = data;
        Kind = kind;
    }

    public GameOptions Options { get; }

    public SessionData Data { get; }

    /// <summary>What is played, and how its scene is built.</summary>
    public SessionScene Kind { get; }

    /// <summary>The tuning panel (--tuning), once the scene is built.</summary>
    public DeviceVarTestingUi? TuningPanel { get; private set; }

    /// <summary>
    /// Runs the session: headless, or in the window that <paramref name="runWindow"/> opens
    /// (none refuses a window run). Bad data ends with <see cref="GameOptions.EXIT_BAD_INPUT"/>
    /// and the reason, before a window opens.
    /// </summary>
    /// <param name="assetsRoot">The assets folder; the one beside the program (or above the working folder) when none.</param>
    public static int Run(GameOptions options, TextWriter stdout, TextWriter stderr, WindowRunner? runWindow, string? assetsRoot = null)
    {
        if (!options.Headless && runWindow is not null) return RunWindow(options, stdout, stderr, runWindow, assetsRoot);
        SessionRunner session;
        try
        {
            session = Load(options, assetsRoot);
        }
        catch (SessionException e)
        {
            stderr.WriteLine($"calmora: {e.Message}");
            return GameOptions.EXIT_BAD_INPUT;
        }
        if (options.Headless) return session.RunHeadless(stdout);
        stderr.WriteLine("calmora: this build has no window; add --headless");
        return GameOptions.EXIT_BAD_INPUT;
    }

    /// <summary>
    /// A window run: the reading and checking runs on a worker while the window and its device
    /// come up (started once the engine's constructor is done), and the scene's build waits
    /// for it. Bad data still ends the run before the window is shown: the build fails inside
    /// the window's start, which then shows nothing.
    /// </summary>
    private static int RunWindow(GameOptions options, TextWriter stdout, TextWriter stderr, WindowRunner runWindow, string? assetsRoot)
    {
        // Started once the engine's constructor is done (or by the build, or after a run that
        // opened no window, whichever comes first).
        var loading = new Lazy<Task<SessionRunner>>(() => Task.Run(() => Load(options, assetsRoot)));
        SessionRunner? session = null;
        int code;
        try
        {
            code = DesktopHost.WhenWindowMade(() => _ = loading.Value, () => runWindow(options, scene =>
            {
                session = loading.Value.GetAwaiter().GetResult();
                session.Build(scene);
            }));
        }
        catch (SessionException e)
        {
            stderr.WriteLine($"calmora: {e.Message}");
            return GameOptions.EXIT_BAD_INPUT;
        }
        // A window that never came up built nothing, and has nothing to print; bad data is still said first.
        if (session is null)
        {
            try
            {
                loading.Value.GetAwaiter().GetResult();
            }
            catch (SessionException e)
            {
                stderr.WriteLine($"calmora: {e.Message}");
                return GameOptions.EXIT_BAD_INPUT;
            }
        }
        if (session?.Kind.Controller is not null) session.Finish(stdout);
        return code;
    }

    /// <summary>
    /// Reads the palettes and the languages, what the kind plays (the level, or the whole
    /// level list, each level checked against the rules the board relies on), the click sound
    /// and the replay, and last the saved progress of the play mode, so that a bad input never
    /// touches it.
    /// </summary>
    /// <exception cref="SessionException">a file is missing, malformed or a folder, or a level breaks a rule.</exception>
    public static SessionRunner Load(GameOptions options, string? assetsRoot = null)
    {
        foreach (var (option, path) in options.InputFiles())
        {
            if (FileChecks.ReadProblem(path) is { } problem) throw new SessionException($"{path}: {problem}; {option} needs a file");
        }
        var root = assetsRoot ?? DataAssets.FindRoot();
        var assets = new DataAssets(root);
        try
        {
            // The files are read side by side, each on a worker of its own (the start waits for
            // the slowest, not for their sum); a failure is reported as if read one by one.
            var languages = Task.Run(() => LanguageData.Load(assets));
            var steps = Task.Run(() => TutorialSteps.Load(assets));
            var click = Task.Run(() => BoardTemplates.LoadClickClip(root));
            var colors = SessionData.LoadPalettes(assets);
            var loadingKind = Task.Run(() => options.IsHarness ? HarnessScene.Load(options, assets, colors) : (SessionScene)PlayScene.Load(options, assets, colors));
            // Taken in the order they were always read, so the first of two bad files is the one named.
            var languageData = languages.GetAwaiter().GetResult();
            var kind = loadingKind.GetAwaiter().GetResult();
            var replay = options.Replay is { } replayPath ? InputRecording.ReadSession(replayPath) : new RecordedInput();
            var data = new SessionData
            {
                Colors = colors,
                Languages = languageData,
                ClickClip = click.GetAwaiter().GetResult(),
                TutorialSteps = steps.GetAwaiter().GetResult(),
                Replay = replay.Pointer,
                ReplayKeys = replay.Keys,
            };
            kind.OpenProgress(options);
            return new SessionRunner(options, data, kind);
        }
        catch (DataAssetException e)
        {
            throw new SessionException(e.Message, e);
        }
        catch (LevelFileException e)
        {
            throw new SessionException(e.Message, e);
        }
    }

    /// <summary>
    /// Builds the scene: the camera with the first level's background, the board with its
    /// templates, the completion tint and the kind's controller, which builds its level before
    /// its first frame. A window run with --replay gets a feeder of the recorded input (a
    /// headless host schedules it itself), and --record a recorder.
    /// </summary>
    /// <returns>The kind's controller.</returns>
    public Component Build(Scene scene)
    {
        var background = Data.PaletteOf(Kind.FirstLevel).gradient.Evaluate(0f);
        var cam = CamController.Create(scene, background);
        var board = BoardTemplates.CreateBoard(scene, Data.ClickClip);
        this.board = board;
        if (Data.TutorialSteps is { } steps) TutorialTemplates.GiveTo(board, steps);
        var effect = PuzzleCompleteEffect.Create(scene, cam.cam.ViewSize);
        // The tint follows the view, so a resized or fullscreen window is covered edge to edge.
        cam.CoverView(effect.effectSprite, 1.5f);

        var owner = new SceneObject(scene, Kind.ControllerName);
        var controller = Kind.AddController(owner, new BoardScene(cam, board, effect), Data);
        // Over every screen, so it is drawn last and offered touches first; the harness has no
        // screens, and gets a canvas of its own for it.
        if (Options.Tuning) TuningPanel = DeviceVarTestingUi.Open((scene.Canvas ?? NewCanvas(scene)).SceneObject);
        if (!Options.Headless && Data.HasReplay) owner.AddComponent<ReplayFeeder>().Play(Data.Replay, Data.ReplayKeys);
        if (Options.Record is { } record) owner.AddComponent<InputRecorder>().path = record;
        if (!Options.Headless && Options.DumpAt.Count > 0)
        {
            var dumps = owner.AddComponent<TimedDumps>();
            dumps.times = Options.DumpAt;
            dumps.write = () => Console.Out.WriteLine(Dump());
        }
        return controller;
    }

    private static Canvas NewCanvas(Scene scene)
    {
        var canvasObject = new SceneObject(scene, "Canvas");
        canvasObject.AddComponent(new UiRect().Stretch());
        return canvasObject.AddComponent<Canvas>();
    }

    /// <summary>How long a headless run lasts: --seconds, else the replay plus 2 s, else 5 s; at least to the last --dump-at time.</summary>
    public float HeadlessSeconds => Math.Max(
        Options.Seconds ?? (Data.HasReplay ? Data.ReplayEnd + GameOptions.AFTER_REPLAY_SECONDS : GameOptions.DEFAULT_SECONDS),
        Options.DumpAt.Count > 0 ? Options.DumpAt[^1] : 0f);

    // The board of the scene once built, whose hint a headless run's end waits for.
    private GridController? board;

    /// <summary>The longest a headless run waits at a time for outside work (a download) before it runs a frame again.</summary>
    private static readonly TimeSpan workWait = TimeSpan.FromMilliseconds(100);

    /// <summary>
    /// Runs headless on the fixed 60 fps clock with the replayed input for <see cref="HeadlessSeconds"/>;
    /// the end sends the app to the background, as closing a window does (the play mode saves
    /// its progress); then prints the state with --dump.
    /// </summary>
    public int RunHeadless(TextWriter stdout)
    {
        var host = new HeadlessHost(null, Options.ScreenWidth, Options.ScreenHeight, Options.Dpi);
        host.Schedule(Data.Replay);
        host.Schedule(Data.ReplayKeys);
        Build(host.Scene);
        // Each --dump-at line is printed after the first frame whose clock reads at or past its time.
        foreach (var at in Options.DumpAt)
        {
            while (host.Time < at - 1e-4f) host.Step();
            stdout.WriteLine(Dump());
        }
        host.RunFor(HeadlessSeconds - host.Time);
        // The clock runs faster than real time: the run ends once no download it started is
        // still under way (each is bounded by its time limit).
        var waited = false;
        while (Kind.IsBusy)
        {
            Kind.WaitForWork(workWait);
            host.Step();
            waited = true;
        }
        // A hint still being searched for is waited for too, so that the end state does not
        // depend on the machine's speed; the next frame shows it.
        if (board is not null && board.Hint.IsHintPending && board.Hint.WaitForHint(GameOptions.HINT_WAIT)) host.Steps(2);
        // What waited for the work (the promotion panel) sees it end in the frame after.
        if (waited) host.Step();
        host.Scene.SetPaused(true);
        RunTimeData.Of(host.Scene).Preferences?.Flush();
        Finish(stdout);
        return 0;
    }

    /// <summary>End of a run: prints the state (--dump) and takes the controller out of the scene, which writes a recording (--record).</summary>
    public void Finish(TextWriter stdout)
    {
        if (Options.Dump) stdout.WriteLine(Dump());
        Kind.Controller?.SceneObject.Destroy();
    }

    /// <summary>The state as one JSON object; its members are the kind's (<see cref="SessionScene.WriteDump"/>), and the tuning panel's with --tuning.</summary>
    public string Dump() => StateDump.Object(json =>
    {
        Kind.WriteDump(json);
        if (TuningPanel is { } panel) StateDump.WriteTuning(json, panel);
    });
}
