using Calmora.Platform;

namespace Calmora.Ui;

/// <summary>
/// The screens' layouts (data asset "UiLayout"): a tree of nodes per screen, in canvas units,
/// and the look they share. The code finds the parts it moves by their node names; everything
/// else (places, sizes, shapes, colours, captions) is the layout's to change.
/// </summary>
public sealed class UiLayout
{
    public const string ASSET_NAME = "UiLayout";

    public const string MAIN_MENU = "mainMenu";
    public const string GAMEPLAY = "gameplay";
    public const string GAMEOVER = "gameover";
    public const string NEW_LEVELS_COMING = "newLevelsComing";
    public const string CONSENT = "consent";
    public const string LEVELS = "levels";
    public const string CODE_ENTRY = "codeEntry";

    /// <summary>The home screen's node that the game fills with a promotion banner.</summary>
    public const string PROMO_BANNER = "promoBanner";

    /// <summary>The about page's button that opens the privacy policy (its "consent" button opens the terms).</summary>
    public const string ABOUT_PRIVACY = "aboutPrivacy";

    public UiLook look = new();

    public Dictionary<string, UiNode> screens = [];

    /// <summary>The names each screen's code needs, beyond the tab pages and buttons of the home screen.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> RequiredNames = new Dictionary<string, string[]>
    {
        [MAIN_MENU] = ["tabPages", "tabBar", "levelsValue", "swipedValue", "endsConnectedValue", "play", "share", "levels", "consent", ABOUT_PRIVACY, PROMO_BANNER],
        [GAMEPLAY] = ["bgPanel", "optionsHolder", "optionsBg", "settingsPanel", "skipPanel", "skipConfirm", "settingsButton", "skipButton",
            "startLevelNumber", "levelNumber", "leftBlock", "rightBlock", "arrow", "home", "skipYes", "skipNo", "music", "effects", "vibrations",
            "symbols", "motion", "moveCount", "moveCounter", "restart", "levelsButton", .. BoardCodeRow.Names],
        [GAMEOVER] = ["continue", "screenshot", "continueCue", "levelsPage", .. BoardCodeRow.Names],
        [NEW_LEVELS_COMING] = ["endHome", "endLevels", "newLevelsText"],
        [LEVELS] = ["levelsGrid", "levelsHome", "levelTile", "tileNumber", "tileBest", "tileMark", "tileIcon"],
        [CONSENT] = ["termsPanel", "rejectPanel", "terms", "privacy", "termsUnderline", "privacyUnderline", "accept", "reject", "close"],
        [CODE_ENTRY] = [CodeEntryPanel.PANEL, CodeEntryPanel.FIELD, CodeEntryPanel.CARET, CodeEntryPanel.ERROR, CodeEntryPanel.PLAY, CodeEntryPanel.CLOSE],
    };

    /// <summary>Loads the shipped layout, reporting a missing, malformed or incomplete file with its path.</summary>
    public static UiLayout Load(DataAssets assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var layout = assets.Load<UiLayout>(ASSET_NAME, UiJsonContext.Default);
        layout.Check(assets.PathOf(ASSET_NAME));
        return layout;
    }

    /// <summary>Reads a layout from one file, with the same checks as <see cref="Load"/>.</summary>
    public static UiLayout ReadFile(string path)
    {
        var layout = DataAssets.ReadFile<UiLayout>(path, UiJsonContext.Default);
        layout.Check(path);
        return layout;
    }

    /// <summary>The layout's faults, so that a bad file is refused at load rather than met on a screen.</summary>
    public void Check(string path)
    {
        if (look is null) throw new DataAssetException(path, "\"look\" is null");
        look.Check(path);
        if (screens is null) throw new DataAssetException(path, "\"screens\" is null");
        foreach (var (screen, names) in RequiredNames)
        {
            if (!screens.TryGetValue(screen, out var root) || root is null) throw new DataAssetException(path, $"screen \"{screen}\" is missing");
            var seen = new Dictionary<string, int>();
            root.Check(path, screen, seen);
            // A part named twice is the likelier slip when another goes missing, so it is told first.
            foreach (var name in names)
            {
                if (seen.TryGetValue(name, out var count) && count > 1) throw new DataAssetException(path, $"screen \"{screen}\" has {count} nodes named \"{name}\"");
            }
            foreach (var name in names)
            {
                if (!seen.ContainsKey(name)) throw new DataAssetException(path, $"screen \"{screen}\" has no node \"{name}\"");
            }
        }
        var menu = screens[MAIN_MENU];
        var pages = menu.Find("tabPages")!.children.Count;
        var tabs = menu.Find("tabBar")!.children;
        if (pages < 2) throw new DataAssetException(path, "the home screen needs at least two tab pages");
        if (tabs.Count != pages) throw new DataAssetException(path, $"the home screen has {pages} tab pages but {tabs.Count} tab buttons");
        for (var i = 0; i < tabs.Count; i++)
        {
            var tab = tabs[i];
            if (tab.name != $"tab{i}" || tab.button is null) throw new DataAssetException(path, $"tab button {i} must be a button named \"tab{i}\"");
            if (tab.Find("tabImage") is null || tab.Find("tabUnderline") is null) throw new DataAssetException(path, $"tab button {i} needs a \"tabImage\" and a \"tabUnderline\"");
        }
    }
}
