using System.Text.Json;
using Calmora.Audio;
using Calmora.Board.Rules;
using Calmora.CrossPromo;
using Calmora.Game;
using Calmora.Localisation;
using Calmora.Platform;
using Calmora.Services;
using Calmora.Shared;
using Calmora.Sharing;
using Calmora.Ui;
using SilkolySmooth;

namespace Calmora.Desktop.Session;

/// <summary>
/// The play mode's run: the whole game on the saved progress, as a launch starts it (the
/// splash, then home or level 0), with every screen, the whole level list (every level checked
/// before play starts), the settings, the language and cross promotion.
/// </summary>
internal sealed class PlayScene : SessionScene
{
    private GameController? game;
    private PreferenceStore? preferences;
    private GameSettings? settings;
    private string dataFolder = "";

    // The sounds, decoded on a worker once started (StartAudioLoading): in a window once its
    // first frame is on screen, which needs none of them.
    private readonly Task<AudioData> audioLoading;

    private PlayScene(GameOptions options, LevelManagerData levels, UiLayout layout, Task<AudioData> audioLoading, DataAssets assets)
    {
        Options = options;
        Levels = levels;
        Layout = layout;
        this.audioLoading = audioLoading;
        Assets = assets;
    }

    public GameOptions Options { get; }

    /// <summary>The level list, every level checked against the rules the board relies on.</summary>
    public LevelManagerData Levels { get; }

    /// <summary>The screens' layout.</summary>
    public UiLayout Layout { get; }

    /// <summary>
    /// The effect table and the base track, with their sounds. Reading them takes a while, so in
    /// a window they are read once its first frame is on screen, beside the first frames; a run
    /// without a window waits for them before it starts, and stops on a bad table.
    /// </summary>
    /// <exception cref="DataAssetException">the table is missing or malformed.</exception>
    public AudioData AudioData
    {
        get
        {
            StartAudioLoading();
            return audioLoading.GetAwaiter().GetResult();
        }
    }

    /// <summary>Starts reading the sounds on a worker, unless already started.</summary>
    private void StartAudioLoading()
    {
        if (Interlocked.Exchange(ref audioStarted, 1) == 0) audioLoading.Start(TaskScheduler.Default);
    }

    private int audioStarted;

    public DataAssets Assets { get; }

    /// <summary>The player's saved progress and settings, once opened.</summary>
    public PreferenceStore Preferences => preferences ?? throw new InvalidOperationException("the saved progress is not open yet");

    /// <summary>The shipped settings with the player's own over them, once the progress is open.</summary>
    public GameSettings Settings => settings ?? throw new InvalidOperationException("the saved progress is not open yet");

    public override string ControllerName => "GameController";

    /// <summary>The stored level; a negative one (only a hand-edited file holds it) is played as level 0.</summary>
    public override int FirstLevel => Math.Max(Preferences.GetInt(GlobalData.LEVEL), 0);

    public override Component? Controller => game;

    /// <summary>The game controller, once the scene is built.</summary>
    public GameController Game => game ?? throw new InvalidOperationException("the scene is not built yet");

    /// <summary>The screens, once the scene is built.</summary>
    public UiScene Ui { get; private set; } = null!;

    public SplashScreen Splash { get; private set; } = null!;

    public CrossPromoManager Promo { get; private set; } = null!;

    public CrossPromoAd PromoAd { get; private set; } = null!;

    /// <summary>The sound of the run, which keeps its requests.</summary>
    public GameSound Audio { get; private set; } = null!;

    /// <summary>The advertising hooks: nothing on the desktop shows an advertisement, but the sound listens to them as a build with one would need.</summary>
    public AdsController Ads { get; private set; } = null!;

    /// <summary>The sharing of the solved board, the progress card and the window's screenshots.</summary>
    public CameraShare Share { get; private set; } = null!;

    /// <summary>Opens the links the game offers (the consent texts', the promotions'); the system's opener unless replaced before the scene is built.</summary>
    public Calmora.Platform.ILinkOpener LinkOpener { get; set; } = new SystemLinkOpener();

    /// <summary>The promotion banner of the home screen's about page, once the scene is built.</summary>
    public RemoteImage PromoBanner { get; private set; } = null!;

    public override bool IsBusy => Promo is { } promo && promo.IsDownloading;

    public override void WaitForWork(TimeSpan max) => Promo?.WaitForNetwork(max);

    /// <summary>Reads the level list and checks every level, so that a bad one never stops a game halfway, and the screens' layout.</summary>
    /// <exception cref="SessionException">the list is missing or empty, or a level breaks a rule.</exception>
    /// <exception cref="DataAssetException">the layout is missing, malformed or incomplete.</exception>
    public static PlayScene Load(GameOptions options, DataAssets assets, ColorData colors)
    {
        var layout = Task.Run(() => UiLayout.Load(assets));
        var source = assets.PathOf("LevelManagerData");
        var list = LevelFile.ReadLevelList(source);
        if (list.levelData is null || list.levelData.Count == 0) throw new SessionException($"{source}: the level list holds no level");
        // Every broken level is listed (up to a screenful), not only the first.
        var lines = new List<string>();
        for (var i = 0; i < list.levelData.Count; i++)
        {
            var level = list.levelData[i];
            if (level is null)
            {
                lines.Add($"{source}: level {i}: the entry is null");
                continue;
            }
            lines.AddRange(LevelRules.CheckData(level, $"level {i}", colors).Select(problem => $"{source}: {problem.Text}"));
        }
        if (lines.Count > 0) throw new SessionException(ProblemOutput.Join(lines));
        var audio = new Task<AudioData>(() => AudioData.Load(assets));
        var screens = layout.GetAwaiter().GetResult();
        var play = new PlayScene(options, list, screens, audio, assets);
        // A run without a window has nothing to start meanwhile, and reports a bad table before it begins.
        if (options.Headless) _ = play.AudioData;
        return play;
    }

    /// <summary>Opens the saved progress (a preferences file that cannot be read is kept aside and the game starts on defaults) and the settings beside it.</summary>
    public override void OpenProgress(GameOptions options)
    {
        dataFolder = options.DataDir ?? PreferenceStore.DefaultFolder();
        preferences = new PreferenceStore(dataFolder);
        settings = GameSettings.Load(Assets, dataFolder);
    }

    public override Component AddController(SceneObject owner, BoardScene parts, SessionData data)
    {
        var scene = owner.Scene;
        Silkoly.Init(scene);
        // Haptics are the rumble of a connected gamepad; a run without a window has none. Each
        // one asked for is written to the window's event log (--log-events), felt or not.
        var rumble = new SceneObject(scene, "Haptics").AddComponent<RumbleHaptics>();
        if (!Options.Headless) rumble.motors = new GamepadHaptics();
        var haptics = new ObservedHaptics(rumble);
        if (scene.State.Find<EventLog>() is { } events) haptics.Played += kind => events.RecordHaptic(scene.Clock.FrameCount, kind);
        var preferences = Preferences;
        Audio = new GameSound(scene);
        Ads = AdsController.Create(scene, owner);
        Ads.Init();
        owner.AddComponent<AudioArrival>().scene = this;
        var links = LinkOpener;
        Ui = UiScene.Build(scene, new UiSceneOptions
        {
            Progress = new RunTimeProgress(scene, Preferences, Levels),
            Captions = new GameCaptions(scene),
            Icons = GameIcons.Shared,
            Feedback = new GameFeedback(haptics, Audio),
            Links = links,
            Addresses = new ConsentAddresses(Settings.TermsOfServiceUrl, Settings.PrivacyPolicyUrl),
            Layout = Layout,
        });
        Splash = BuildSplash(scene, parts.Cam.SceneObject);
        Splash.isReducedMotion = () => Preferences.GetInt(GlobalData.REDUCED_MOTION) != 0;

        Share = CameraShare.AddTo(parts.Cam);
        Share.preferences = Preferences;
        Share.dataFolder = dataFolder;
        Share.sharingLink = Settings.SharingLink;
        Share.shareSheet = new DesktopShareSheet(new SystemClipboard(), PicturesFolder.GameFolder);
        Share.progress = () =>
        {
            var store = RunTimeData.Of(scene);
            // A level played again is shared as that level: the number a solved level's share
            // names is the level index after it, which the current level is after a first solve.
            var level = store.IsReplaying ? store.LevelInPlay + 1 : store.CurrentLevel;
            return new ShareProgress(level, store.CurrentDistanceSwiped, store.CurrentEndsConnected, store.LanguageId, store.GetLanguageData, store.CurrentPalette);
        };
        Share.toast = ShareToast.Create(Ui.Canvas);
        var hub = Ui.Controller;
        Share.toast.avoid = () => hub.VisibleButtons().ConvertAll(static b => (b.Min, b.Size));
        hub.overlays.Add(new ShareNoteOverlay(Share.toast));
        Ui.Controller.sharingController = SharingController.Create(Ui.Canvas, Share).SceneObject;

        Promo = CrossPromoManager.Create(scene, Preferences, dataFolder, Settings.BundleId, new SystemHttp());
        PromoAd = CrossPromoAd.Create(Ui.Canvas.SceneObject, Promo);
        PromoAd.linkOpener = links;
        PromoAd.preferences = Preferences;
        PromoAd.lightImpact = haptics.LightImpact;
        PromoAd.buttonClickSound = () => Audio.PlayAudioEffect(GameEffect.ButtonClick);
        var promoPanel = new CrossPromoPanel(PromoAd);
        Ui.Controller.crossPromoAd = promoPanel;
        // Under the note, which is drawn over it.
        Ui.Controller.overlays.Insert(0, promoPanel);
        // The focus ring is drawn over the panel too, so that Tab shows where it is.
        var focusLayer = Ui.Controller.navigator.ring.SceneObject.Parent!;
        focusLayer.SetParent(null);
        focusLayer.SetParent(Ui.Canvas.SceneObject);
        // The about page's banner: see-through, and letting touches by, until a promotion is cached.
        var banner = scene.Find(UiLayout.PROMO_BANNER)!;
        PromoBanner = RemoteImage.Create(banner, RemoteImage.ImageType.Small, banner.GetComponent<UiRect>()!.SizeDelta, Promo, links, UiLayout.PROMO_BANNER + "Image");
        var bannerImage = PromoBanner;
        Ui.MainMenu.aboutLayout!.bannerShown = () => bannerImage.image?.Sprite is not null;

        game = owner.AddComponent<GameController>();
        game.levelManagerData = Levels;
        game.camController = parts.Cam;
        game.uIController = Ui.Controller;
        game.gridController = parts.Board;
        game.splashScreen = Splash;
        game.puzzleCompleteEffect = parts.Effect;
        game.audioController = Audio;
        game.colorData = data.Colors;
        game.languageData = data.Languages;
        game.preferences = Preferences;
        game.languageOverride = Options.Lang;
        game.today = Options.Today;
        game.waitForBoards = Options.Headless;
        game.showNote = Share.toast.Show;
        game.clipboardReader = ClipboardReader ?? new SystemClipboardReader();
        game.clipboard = Clipboard ?? new SystemClipboard();
        owner.AddComponent(new BoardCodeKeys { game = game });
        game.haptics = haptics;
        var push = PushController.Create(Settings, NoGameServices.Instance, () => default);
        game.pushService = push.Service;
        game.pushAppId = push.AppId;
        scene.Input.AddReceiver(new UiKeys(scene, Ui.Controller, () => game.IsLoaded));
        scene.Input.AddReceiver(new CodeEntryKeys(scene, Ui.Controller, () => game.clipboardReader));
        // In a wide window the in-level corner buttons keep to the portrait column around the
        // board, and hide beyond the window's edges rather than the column's.
        var column = owner.AddComponent<PortraitColumn>();
        column.Add(Ui.Gameplay.settingsButton, 1f);
        column.Add(Ui.Gameplay.skipButton, 0f);
        column.Add(Ui.Gameplay.levelsButton, 0f);
        column.Add(Ui.Gameplay.undoButton, 1f);
        column.Placed += Ui.Gameplay.SetSideMargin;

        var hooks = owner.AddComponent<StartUpHooks>();
        hooks.scene = this;
        return game;
    }

    /// <summary>The splash: the game's logo and the maker's mark drawn for the window's height, centred on the camera.</summary>
    private static SplashScreen BuildSplash(Scene scene, SceneObject camera)
    {
        var layout = new SplashScreen.Layout();
        var pixelsPerUnit = scene.Screen.Height / (2f * Theme.CamController.CAMERA_HALF_HEIGHT);
        var logo = UiArt.GameLogo(Math.Clamp((int)MathF.Ceiling(layout.LogoWidth * pixelsPerUnit), 16, UiArt.MAX_SIZE));
        var mark = UiArt.MakerMark(Math.Clamp((int)MathF.Ceiling(layout.MakerLogoWidth * pixelsPerUnit), 16, UiArt.MAX_SIZE));
        // Each logo is one white picture; its material's two colours give it a fill from top to bottom.
        var logoSprite = ShapeRaster.ToSprite(logo.Paint(Color.White, Color.White), "splash-logo");
        var markSprite = ShapeRaster.ToSprite(mark.Paint(Color.White, Color.White), "splash-maker");
        return SplashScreen.Create(scene, logoSprite, markSprite, layout, parent: camera);
    }

    /// <summary>Where a copied code goes in place of the system's clipboard (a test's).</summary>
    public IClipboard? Clipboard { get; set; }

    /// <summary>Where a pasted code is read from in place of the system's clipboard (a test's).</summary>
    public IClipboardReader? ClipboardReader { get; set; }

    /// <summary>
    /// Everything of the game's state a test or a bug report needs, as one object: the screen in
    /// view, the stored level, the tab page, the language, the settings, the buttons and texts in
    /// view, the board's part, the cross promotions, the share note and the endless part.
    /// </summary>
    public override void WriteDump(Utf8JsonWriter json)
    {
        var store = RunTimeData.Of(Game.Scene);
        json.WriteString("screen", ScreenName());
        json.WriteNumber("level", store.CurrentLevel);
        json.WriteNumber("storedLevel", Preferences.GetInt(GlobalData.LEVEL));
        json.WriteNumber("paletteId", store.CurrentPaletteId);
        json.WriteString("state", Game.State.ToString());
        json.WriteNumber("levelsBuilt", Game.LevelsBuilt);
        json.WriteNumber("levelsCompleted", Game.LevelsCompleted);
        json.WriteNumber("tabIndex", Ui.MainMenu.tabIndex);
        json.WriteString("language", LanguageSelector.CurrentIdString(Game.Scene));
        json.WriteStartObject("settings");
        json.WriteNumber("music", Preferences.GetInt(GlobalData.MUSIC));
        json.WriteNumber("effects", Preferences.GetInt(GlobalData.EFFECTS));
        json.WriteNumber("vibrations", Preferences.GetInt(GlobalData.VIBRATIONS));
        json.WriteNumber("symbols", Preferences.GetInt(GlobalData.SYMBOLS));
        json.WriteNumber("reducedMotion", Preferences.GetInt(GlobalData.REDUCED_MOTION));
        json.WriteEndObject();
        json.WriteBoolean("replaying", store.IsReplaying);
        // A generated board has no level result: its best is not the level's.
        if (Game.Endless is not { Mode: not PlayMode.Levels } && store.ResultOf(store.LevelInPlay).Best is { } best) json.WriteNumber("bestMoves", best);
        else json.WriteNull("bestMoves");
        StateDump.WriteButtons(json, Ui.Controller);
        StateDump.WriteTexts(json, Ui.Controller);
        StateDump.WriteLevelTiles(json, Ui.Controller.levelsPanel);
        StateDump.WriteBoard(json, Game.gridController);
        json.WriteString("appId", Settings.BundleId);
        json.WriteStartArray("promotions");
        foreach (var id in Promo.PromotionIds) json.WriteStringValue(id);
        json.WriteEndArray();
        json.WriteBoolean("promoShown", PromoAd.WasShown);
        var endless = Game.Endless;
        json.WriteString("mode", endless?.Mode switch { PlayMode.Endless => "endless", PlayMode.Daily => "daily", PlayMode.Code => "code", _ => "levels" });
        if (Game.BoardCodeInPlay is { } code) json.WriteString("boardCode", code.ToString());
        else json.WriteNull("boardCode");
        json.WriteStartObject("endless");
        if (endless is not null)
        {
            var results = endless.Results;
            json.WriteNumber("solved", results.EndlessSolved);
            json.WriteNumber("solvedInFewest", results.EndlessSolvedInFewest);
            json.WriteNumber("dailySolved", results.DailySolved);
            json.WriteNumber("dailySolvedInFewest", results.DailySolvedInFewest);
            json.WriteNumber("streak", results.StreakOn(endless.Today));
            if (results.BestOn(endless.Today) is { } todayBest) json.WriteNumber("todayBest", todayBest);
            else json.WriteNull("todayBest");
            json.WriteString("today", endless.Today.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
        }
        json.WriteEndObject();
        StateDump.WriteNote(json, Share.toast!);
    }

    /// <summary>The screen in view by its dump name; between two screens, the one the game is heading for.</summary>
    public string ScreenName()
    {
        if (!Game.IsLoaded) return "splash";
        return Ui.Controller.ScreenInView switch
        {
            UiScreen.Home => "home",
            UiScreen.Levels => "levels",
            UiScreen.Playing => "playing",
            UiScreen.Paused => "paused",
            UiScreen.LevelComplete => "levelComplete",
            UiScreen.EndOfLevels => "endOfLevels",
            UiScreen.Consent => "consent",
            UiScreen.CodeEntry => "codeEntry",
            _ => Game.State switch
            {
                GameController.GameState.MainMenu => "home",
                GameController.GameState.EndOfLevels => "endOfLevels",
                GameController.GameState.LevelsPage => "levels",
                GameController.GameState.LevelComplete or GameController.GameState.Clearing => "levelComplete",
                _ => "playing",
            },
        };
    }

    /// <summary>Makes the audio controller once its sounds are decoded (already, in a run without a window), and hands it to the game's sound.</summary>
    private sealed class AudioArrival : Component
    {
        public PlayScene scene = null!;

        protected override void Start()
        {
            // A window at rest runs the frame that takes the sounds as soon as they are decoded.
            var owner = Scene;
            scene.audioLoading.ContinueWith(_ => owner.WakeHost(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            FirstFrameWork.Start(owner, scene.StartAudioLoading);
            Update();
        }

        protected internal override void Update()
        {
            if (!scene.audioLoading.IsCompleted) return;
            Enabled = false;
            if (!scene.audioLoading.IsCompletedSuccessfully)
            {
                Log.Error($"the game plays without music and effects: {scene.audioLoading.Exception?.InnerException?.Message}");
                return;
            }
            var preferences = scene.Preferences;
            scene.Audio.Attach(AudioController.Create(Scene, scene.AudioData, key => preferences.GetInt(key), scene.Ads));
        }
    }

    /// <summary>What the command line (or the settings) asks for at start-up and once loading is done: the promotions' download, the consent dialog, the promotion panel.</summary>
    private sealed class StartUpHooks : Component
    {
        public PlayScene scene = null!;

        protected override void Start()
        {
            var url = scene.Options.CrossPromo ?? scene.Settings.CrossPromoUrl;
            if (!string.IsNullOrEmpty(url)) scene.Promo.DownloadCrossPromoAppsData(url);
            scene.Game.Loaded += OnLoaded;
        }

        private void OnLoaded()
        {
            scene.Game.Loaded -= OnLoaded;
            if (scene.Options.Consent || scene.Settings.AskConsent) scene.Ui.Controller.ShowConsent();
            if (scene.Options.ShowPromo) scene.PromoAd.ShowAdWhenDownloaded();
        }
    }
}
