/*
 * Turns the layout's screens into scene objects and ties their buttons to the components that act
 * on them. Build settles one shared UiContext, then the canvas and the hub, and passes hub and
 * context to a method per screen. Each of those gets its objects from BuildScreen, adds a panel or
 * dialog component holding the parts it looks up by node name, and binds handlers, many with a
 * condition. The four main panels are made during Build, while the dialogs are left as factories
 * on template objects. The node names written here must match those in the layout.
 */
using System.Numerics;
using Calmora.Platform;

namespace Calmora.Ui;

/// <summary>
/// Builds every screen of the game in a scene from the layout: the canvas (unless the scene has
/// one), the hub with the home screen, the in-level panel and the level-complete panel (all
/// switched off), the templates of the dialogs, and the keyboard focus over them. The tween
/// runner must already run in the scene. The game then wires the hub's events and calls
/// <see cref="UIController.Init"/> and the Show operations.
/// </summary>
public sealed class UiScene
{
    /// <summary>
    /// Private, and called as the last step of Build, so an instance holds a hub whose panels,
    /// templates and navigator are already set.
    /// </summary>
    private UiScene(UIController controller, Canvas canvas)
    {
        Controller = controller;
        Canvas = canvas;
    }

    public UIController Controller { get; }

    public Canvas Canvas { get; }

    /// <summary>
    /// Like the panel properties below, this reads through the controller on each access and keeps
    /// no copy, so it follows whatever the hub holds at that moment. The levels panel has no
    /// shortcut here and is reached as Controller.levelsPanel.
    /// </summary>
    public UiContext Context => Controller.Context;

    public MainMenuPanel MainMenu => Controller.mainMenuPanel;

    public GameplayPanel Gameplay => Controller.gameplayPanel;

    public GameoverPanel Gameover => Controller.gameoverPanel;

    public static UiScene Build(Scene scene, UiSceneOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        options ??= new UiSceneOptions();
        // One context serves every screen, so they share the same progress, palette and layout.
        // The fallbacks run only when needed: with Layout given, no asset is loaded and AssetsRoot
        // is not read; with only AssetsRoot given, the folder search is skipped. Without Progress,
        // each call starts from a fresh UiProgress with its settings in memory.
        var context = new UiContext
        {
            Progress = options.Progress ?? new UiProgress(),
            Captions = options.Captions ?? LayoutCaptions.Instance,
            Icons = options.Icons ?? PlaceholderIcons.Shared,
            Feedback = options.Feedback ?? SilentUiFeedback.Instance,
            Links = options.Links ?? new RecordingLinkOpener(),
            Addresses = options.Addresses ?? ConsentAddresses.Default,
            Layout = options.Layout ?? UiLayout.Load(new DataAssets(options.AssetsRoot ?? DataAssets.FindRoot())),
        };

        var canvas = scene.Canvas;
        if (canvas is null)
        {
            // The new canvas object gets a stretched UiRect as well, because the hub takes
            // canvasRt from the canvas's own object. A canvas the scene brings along must carry a
            // UiRect for the same reason.
            var canvasObject = new SceneObject(scene, "Canvas");
            canvas = canvasObject.AddComponent<Canvas>();
            canvasObject.AddComponent(new UiRect().Stretch());
        }
        var hubObject = new SceneObject(scene, "UIController", canvas.SceneObject);
        hubObject.AddComponent(new UiRect().Stretch());
        // The hub comes before the panels, with its context already set: each builder stores the
        // hub in its panel and hangs the screen under the hub's object.
        var hub = hubObject.AddComponent(new UIController { canvasRt = canvas.SceneObject.GetComponent<UiRect>()!, Context = context });

        hub.mainMenuPanel = BuildMainMenu(hub, context);
        hub.gameplayPanel = BuildGameplay(hub, context);
        hub.gameoverPanel = BuildGameover(hub, context);
        hub.levelsPanel = BuildLevels(hub, context);
        // The lambda captures this hub and context, so a dialog made later shares them with the
        // panels built here. Only the parent is left for the factory's caller to choose.
        hub.newLevelsComingPanelTemplate = Template(hubObject, "NewLevelsComingPanelTemplate", parent => BuildNewLevelsComing(hub, context, parent));
        hub.gDPRConscentTemplate = Template(hubObject, "GDPRConscentTemplate", parent => BuildConsent(hub, context, parent));
        hub.codeEntryTemplate = Template(hubObject, "CodeEntryTemplate", parent => BuildCodeEntry(hub, context, parent));

        // The focus ring lies over every screen and dialog: after the hub, on the canvas.
        var focusLayer = new SceneObject(scene, "FocusLayer", canvas.SceneObject);
        focusLayer.AddComponent(new UiRect().Stretch());
        var ringObject = new SceneObject(scene, "focusRing", focusLayer);
        // With both anchors and the pivot at (0, 0), the ring's position is measured from the
        // layer's (0, 0) corner to its own, and its size does not stretch with the layer.
        var ring = ringObject.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero });
        var look = context.Look;
        // Raycasts are off so that the ring, lying over everything else, does not take the pointer
        // from the button it surrounds.
        var ringImage = ringObject.AddComponent(new Image
        {
            Sprite = context.Sprites.Outline(look.focusRadius, look.focusStroke),
            Color = context.Resolve("ink"),
            RaycastTarget = false,
        });
        // The colour set above is the palette's at build time; this component resolves "ink" again
        // whenever the ring is switched on, so a palette change in between is picked up.
        ringObject.AddComponent(new UiPaletteColor { context = context, role = "ink", image = ringImage });
        ringObject.SetActive(false);
        // Added last, since it needs the finished ring. It sits on the hub's object, not on the
        // ring, which starts switched off.
        hub.navigator = hubObject.AddComponent(new UiNavigator { hub = hub, ring = ring });
        return new UiScene(hub, canvas);
    }

    /// <summary>
    /// Makes an empty, switched-off object that carries the factory. The dialog's own nodes are not
    /// built here; they come from the factory when it is called.
    /// </summary>
    private static SceneObject Template(SceneObject hubObject, string name, Func<SceneObject?, SceneObject> factory)
    {
        var template = new SceneObject(hubObject.Scene, name, hubObject) { Factory = factory };
        template.AddComponent(new UiRect().Stretch());
        template.SetActive(false);
        return template;
    }

    /// <summary>
    /// The screen name must be a key of the layout's screens. A null parent falls back to the hub's
    /// object, which is how the four main panels are placed. The root is switched off before the
    /// caller adds its component, so parts and buttons can be set up while the screen is hidden.
    /// </summary>
    private static UiBuilt BuildScreen(UIController hub, UiContext context, string screen, SceneObject? parent = null)
    {
        var built = UiBuilder.Build(context, context.Layout.screens[screen], parent ?? hub.SceneObject);
        built.Root.SetActive(false);
        return built;
    }

    private static MainMenuPanel BuildMainMenu(UIController hub, UiContext context)
    {
        var built = BuildScreen(hub, context, UiLayout.MAIN_MENU);
        // Pages and tabs are taken in the order of the layout's children, and a tab knows its
        // place only by index: the third child of "tabBar" gets tabIndex 2. Reordering one list in
        // the layout without the other changes which page stands at a tab's index.
        var pages = built.Object("tabPages").Children;
        var tabs = built.Object("tabBar").Children;
        var panel = built.Root.AddComponent(new MainMenuPanel
        {
            uIController = hub,
            panelRect = built.Root.GetComponent<UiRect>()!,
            layout = built,
            levelsValue = built.Text("levelsValue"),
            swipedValue = built.Text("swipedValue"),
            endsConnectedValue = built.Text("endsConnectedValue"),
        });
        foreach (var page in pages) panel.tabPages.Add(page.GetComponent<UiRect>()!);
        for (var i = 0; i < tabs.Count; i++)
        {
            // Each tab node needs children named "tabImage" and "tabUnderline" and a button of its
            // own.
            var tabObject = tabs[i];
            var tab = tabObject.AddComponent(new TabButton
            {
                mainMenuPanel = panel,
                tabIndex = i,
                buttonImage = tabObject.FindChild("tabImage")!.GetComponent<UiRect>()!,
                buttonUnderline = tabObject.FindChild("tabUnderline")!.GetComponent<UiRect>()!,
            });
            panel.tabButtons.Add(tab);
            tabObject.GetComponent<UiButton>()!.Bind(context, tab.ButtonClick, () => panel.isInteractable);
        }
        // Reads the flag each time it is asked, not once at binding, so one condition serves the
        // page's buttons as the panel turns interactable and back.
        bool Ready() => panel.isInteractable;
        built.Button("play").Bind(context, panel.PlayClick, Ready);
        built.Button("share").Bind(context, panel.ShareClick, Ready);
        // Sits on the same root as the panel and handles the endless, daily, code and size
        // buttons, which still wait on the panel's own flag through Ready.
        var choice = built.Root.AddComponent(new EndlessChoice { uIController = hub, mainMenuPanel = panel, endlessRow = built.Object("endlessRow"), sizeRow = built.Object("sizeRow"), statsLine = built.Text("endlessStats") });
        built.Button("endless").Bind(context, choice.EndlessClick, Ready);
        built.Button("daily").Bind(context, choice.DailyClick, Ready);
        built.Button("playCode").Bind(context, choice.PlayCodeClick, Ready);
        // The three size buttons share one handler and differ only in the size class they pass.
        built.Button("small").Bind(context, () => choice.SizeClick(Calmora.Board.Rules.Endless.BoardSizeClass.Small), Ready);
        built.Button("medium").Bind(context, () => choice.SizeClick(Calmora.Board.Rules.Endless.BoardSizeClass.Medium), Ready);
        built.Button("large").Bind(context, () => choice.SizeClick(Calmora.Board.Rules.Endless.BoardSizeClass.Large), Ready);
        built.Button("levels").Bind(context, panel.LevelsClick, Ready);
        // The about page's links open their documents (the consent dialog is opened by the command line or a setting).
        built.Button("consent").Bind(context, () => LinkGate.TryOpen(context.Addresses.TermsOfService, context.Links), Ready);
        built.Button(UiLayout.ABOUT_PRIVACY).Bind(context, () => LinkGate.TryOpen(context.Addresses.PrivacyPolicy, context.Links), Ready);
        panel.aboutLayout = built.Object("aboutPage").AddComponent(new AboutPageLayout
        {
            text = built.Text("aboutText"),
            banner = built.Rect(UiLayout.PROMO_BANNER),
            buttons = [built.Rect("consent"), built.Rect(UiLayout.ABOUT_PRIVACY)],
        });
        return panel;
    }

    private static GameplayPanel BuildGameplay(UIController hub, UiContext context)
    {
        // The component below is filled from this result by node name. Several nodes are used
        // twice, once as a rectangle the panel holds and once as a button bound further down, such
        // as "settingsButton" and "undo".
        var built = BuildScreen(hub, context, UiLayout.GAMEPLAY);
        var panel = built.Root.AddComponent(new GameplayPanel
        {
            uIController = hub,
            panelRect = built.Root.GetComponent<UiRect>()!,
            layout = built,
            optionsHolder = built.Rect("optionsHolder"),
            settingsPanel = built.Rect("settingsPanel"),
            skipPanel = built.Rect("skipPanel"),
            skipConfirm = built.Rect("skipConfirm"),
            optionsBg = built.Image("optionsBg"),
            settingsButton = built.Rect("settingsButton"),
            skipButton = built.Rect("skipButton"),
            levelsButton = built.Rect("levelsButton"),
            undoButton = built.Rect("undo"),
            arrowIcon = built.Rect("arrowIcon"),
            bgPanel = built.Image("bgPanel"),
            startLevelNumber = built.Text("startLevelNumber"),
            levelNumber = built.Text("levelNumber"),
            leftBlock = built.Rect("leftBlock"),
            rightBlock = built.Rect("rightBlock"),
        });
        // For buttons that may work whether the drawer is open or not. With isInteractable and
        // isOptionsOpen both true, arrow, home, hint and restart respond, while settings, skip,
        // levels and undo, bound with BesideBar, do not.
        bool Ready() => panel.isInteractable;
        // The corner buttons are out of the way while the drawer is open, and do nothing there.
        bool BesideBar() => panel.isInteractable && !panel.isOptionsOpen;
        built.Button("arrow").Bind(context, panel.ArrowButtonClick, Ready);
        built.Button("settingsButton").Bind(context, panel.SettingsClick, BesideBar);
        built.Button("skipButton").Bind(context, panel.SkipClick, BesideBar);
        built.Button("levelsButton").Bind(context, panel.LevelsClick, BesideBar);
        built.Button("skipYes").Bind(context, panel.SkipYesClick, Ready);
        built.Button("skipNo").Bind(context, panel.SkipNoClick, Ready);
        built.Button("home").Bind(context, panel.HomeButtonClick, Ready);
        built.Button("undo").Bind(context, panel.UndoClick, BesideBar);
        built.Button("hint").Bind(context, panel.HintClick, Ready);
        built.Button("restart").Bind(context, panel.RestartClick, Ready);
        panel.codeRow = BoardCodeRow.Bind(hub, context, built, Ready);
        // The string names the layout node and the enum value picks the setting. They need not
        // match: "motion" drives ReducedMotion.
        Toggle(hub, context, built, "music", SettingsButton.ButtonType.Music);
        Toggle(hub, context, built, "effects", SettingsButton.ButtonType.Effects);
        Toggle(hub, context, built, "vibrations", SettingsButton.ButtonType.Vibrations);
        Toggle(hub, context, built, "symbols", SettingsButton.ButtonType.Symbols);
        Toggle(hub, context, built, "motion", SettingsButton.ButtonType.ReducedMotion);
        Toggle(hub, context, built, "moveCount", SettingsButton.ButtonType.MoveCount);
        panel.moveCounter = built.Object("moveCounter").AddComponent(new MoveCounter { uIController = hub, text = built.Text("moveCounter") });
        return panel;
    }

    /// <summary>A toggle's fill is its child named "fill", or its own image.</summary>
    private static void Toggle(UIController hub, UiContext context, UiBuilt built, string name, SettingsButton.ButtonType type)
    {
        var obj = built.Object(name);
        // Falls back to the node's own image both when there is no "fill" child and when that
        // child has no image, so a toggle without either is not supported by the layout.
        var fill = obj.FindChild("fill")?.GetComponent<Image>() ?? obj.GetComponent<Image>()!;
        var toggle = obj.AddComponent(new SettingsButton { buttonType = type, sliderFill = fill, uIController = hub });
        // The condition is the toggle's own animation, not the panel's flag: a second press waits
        // for that toggle to finish, while the other toggles stay usable.
        built.Button(name).Bind(context, toggle.ButtonClick, () => !toggle.isAnimating);
    }

    private static GameoverPanel BuildGameover(UIController hub, UiContext context)
    {
        var built = BuildScreen(hub, context, UiLayout.GAMEOVER);
        // The background image is that of the "continue" button. The code row is bound without a
        // condition here, unlike in the gameplay panel; the panel variable is not yet assigned
        // inside its own initializer.
        var panel = built.Root.AddComponent(new GameoverPanel
        {
            uIController = hub,
            panelRect = built.Root.GetComponent<UiRect>()!,
            layout = built,
            bgPanel = built.Image("continue"),
            screenshotIcon = built.Rect("screenshot"),
            movesText = built.Text("moves"),
            fewestMark = built.Object("fewestMark"),
            fewestIcon = built.Rect("fewestIcon"),
            fewestLabel = built.Text("fewestLabel"),
            continueCue = built.Text("continueCue"),
            codeRow = BoardCodeRow.Bind(hub, context, built),
        });
        // Records the cue's alpha as the layout gave it, before anything shown later can change
        // it.
        panel.continueCueAlpha = panel.continueCue.Color.a;
        // The "continue" image starts out not catching the pointer, although its button is bound
        // just below.
        panel.bgPanel.RaycastTarget = false;
        built.Button("continue").Bind(context, panel.BgPanelClick);
        built.Button("screenshot").Bind(context, panel.TakeScreenshot);
        panel.levelsPageButton = built.Object("levelsPage");
        // ButtonsInPlace is asked at the time of the press; the continue and screenshot buttons
        // have no such condition.
        built.Button("levelsPage").Bind(context, panel.LevelsPageClick, () => panel.ButtonsInPlace);
        return panel;
    }

    private static LevelsPanel BuildLevels(UIController hub, UiContext context)
    {
        var built = BuildScreen(hub, context, UiLayout.LEVELS);
        // tileNode is the layout's own description of a tile, found by name in the screen's tree,
        // not an object built from it. It is shared with the layout, so changing it would change
        // the layout too.
        var panel = built.Root.AddComponent(new LevelsPanel
        {
            uIController = hub,
            panelRect = built.Root.GetComponent<UiRect>()!,
            layout = built,
            grid = built.Rect("levelsGrid"),
            tileNode = context.Layout.screens[UiLayout.LEVELS].Find("levelTile")!,
        });
        built.Button("levelsHome").Bind(context, panel.HomeClick, () => panel.isInteractable);
        return panel;
    }

    /// <summary>
    /// Runs as a template's factory, so each call yields a new dialog with its own component and
    /// flag. The root is returned still switched off, as with the code entry dialog.
    /// </summary>
    private static SceneObject BuildNewLevelsComing(UIController hub, UiContext context, SceneObject? parent)
    {
        var built = BuildScreen(hub, context, UiLayout.NEW_LEVELS_COMING, parent);
        var dialog = built.Root.AddComponent(new NewLevelsComingPanel { uIController = hub, rt = built.Root.GetComponent<UiRect>()!, message = built.Text("newLevelsText") });
        built.Button("endHome").Bind(context, dialog.HomeClick, () => dialog.isInteractable);
        built.Button("endEndless").Bind(context, dialog.EndlessClick, () => dialog.isInteractable);
        built.Button("endLevels").Bind(context, dialog.LevelsClick, () => dialog.isInteractable);
        return built.Root;
    }

    private static SceneObject BuildCodeEntry(UIController hub, UiContext context, SceneObject? parent)
    {
        var built = BuildScreen(hub, context, UiLayout.CODE_ENTRY, parent);
        // The error node must carry a CaptionText; otherwise building stops with an exception
        // naming the node and the dialog's root.
        var dialog = built.Root.AddComponent(new CodeEntryPanel
        {
            uIController = hub,
            rt = built.Root.GetComponent<UiRect>()!,
            panel = built.Rect(CodeEntryPanel.PANEL),
            fieldText = built.Text(CodeEntryPanel.FIELD),
            caret = built.Rect(CodeEntryPanel.CARET),
            error = built.Object(CodeEntryPanel.ERROR).GetComponent<CaptionText>() ?? throw new InvalidOperationException($"'{CodeEntryPanel.ERROR}' of '{built.Root.Name}' has no caption"),
            close = built.Rect(CodeEntryPanel.CLOSE),
        });
        // Called once per dialog, after the initializer has filled in its parts and while the root
        // is still off.
        dialog.Init();
        built.Button(CodeEntryPanel.PLAY).Bind(context, dialog.PlayClick, () => dialog.isInteractable);
        built.Button(CodeEntryPanel.CLOSE).Bind(context, dialog.CloseClick, () => dialog.isInteractable);
        return built.Root;
    }

    /// <summary>
    /// Unlike the other two dialog builders, this returns its root switched on. That step stays
    /// last, so the component has its parts and the buttons their handlers before the dialog
    /// becomes active.
    /// </summary>
    private static SceneObject BuildConsent(UIController hub, UiContext context, SceneObject? parent)
    {
        var built = BuildScreen(hub, context, UiLayout.CONSENT, parent);
        var dialog = built.Root.AddComponent(new GDPRConscent
        {
            uIController = hub,
            rt = built.Root.GetComponent<UiRect>()!,
            termsPanel = built.Rect("termsPanel"),
            rejectPanel = built.Rect("rejectPanel"),
            termsText = built.Text("terms"),
            privacyText = built.Text("privacy"),
            termsTextUnderline = built.Rect("termsUnderline"),
            privacyTextUnderline = built.Rect("privacyUnderline"),
        });
        // Accept and reject wait until the dialog is interactable; close and the two document
        // links are bound without a condition.
        built.Button("accept").Bind(context, dialog.AcceptClick, () => dialog.isInteractable);
        built.Button("reject").Bind(context, dialog.RejectClick, () => dialog.isInteractable);
        built.Button("close").Bind(context, dialog.CloseClick);
        built.Button("terms").Bind(context, dialog.TermsClick);
        built.Button("privacy").Bind(context, dialog.PrivacyClick);
        // A new dialog plays its entrance from its first frame.
        built.Root.SetActive(true);
        return built.Root;
    }
}
