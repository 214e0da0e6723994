using System.Numerics;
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
            "symbols", "motion", "moveCount", "moveCounter", "restart", "levelsButton"],
        [GAMEOVER] = ["continue", "screenshot", "continueCue", "levelsPage"],
        [NEW_LEVELS_COMING] = ["endHome", "endLevels", "newLevelsText"],
        [LEVELS] = ["levelsGrid", "levelsHome", "levelTile", "tileNumber", "tileBest", "tileMark", "tileIcon"],
        [CONSENT] = ["termsPanel", "rejectPanel", "terms", "privacy", "termsUnderline", "privacyUnderline", "accept", "reject", "close"],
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

/// <summary>What the screens share: the text colour on dark and light palettes, and the hover and focus looks.</summary>
public sealed class UiLook
{
    /// <summary>Text and icon colour on a dark palette and on a light one.</summary>
    public string inkOnDark = "#F5F1E8";
    public string inkOnLight = "#26262E";

    /// <summary>Alpha of the ink-coloured veil over a button under the mouse, and over a pressed one.</summary>
    public float hoverAlpha = 0.1f;
    public float pressedAlpha = 0.18f;

    /// <summary>The focus ring: its stroke, its gap outside the button and its corner radius.</summary>
    public float focusStroke = 6f;
    public float focusPadding = 10f;
    public float focusRadius = 28f;

    /// <summary>Corner radius of a button's hover veil when its own image is not rounded.</summary>
    public float buttonRadius = 28f;

    internal void Check(string path)
    {
        if (!Color.TryFromHex(inkOnDark, out _) || !Color.TryFromHex(inkOnLight, out _))
        {
            throw new DataAssetException(path, "\"look\" needs ink colours of the form #RRGGBB or #RRGGBBAA");
        }
    }
}

/// <summary>How an image is drawn.</summary>
public enum UiShape
{
    /// <summary>A plain rectangle.</summary>
    Rect,

    /// <summary>Corners of <see cref="UiImageData.radius"/> canvas units.</summary>
    Rounded,

    /// <summary>Round ends: corners of half the shorter side.</summary>
    Pill,

    /// <summary>The picture of <see cref="UiImageData.icon"/>, kept square.</summary>
    Icon,
}

/// <summary>
/// One node of a screen: a UI rectangle with an optional image, text and button, and children
/// drawn over it in order. Vectors are [x, y] in canvas units. "anchor" sets both anchors.
/// </summary>
public sealed class UiNode
{
    public string name = "";
    public float[]? anchor;
    public float[]? anchorMin;
    public float[]? anchorMax;
    public float[]? pivot;
    public float[]? pos;
    public float[]? size;

    /// <summary>Turn in degrees, counter-clockwise.</summary>
    public float rotation;

    /// <summary>Degrees a second the node keeps turning by, counter-clockwise (negative turns it clockwise); 0 keeps it still.</summary>
    public float rotationSpeed;

    /// <summary>The build variants the node is shown in; every one when none is given.</summary>
    public UiPlatformActive? activeOn;

    /// <summary>The node's place by build variant, taken over "pos" once it is shown; "pos" everywhere when none is given.</summary>
    public UiPlatformPosition? platformPos;

    public bool active = true;
    public UiImageData? image;
    public UiTextData? text;
    public UiButtonData? button;
    public List<UiNode> children = [];

    /// <summary>The first node of that name in this subtree, this one included.</summary>
    public UiNode? Find(string nodeName)
    {
        if (name == nodeName) return this;
        foreach (var child in children)
        {
            if (child?.Find(nodeName) is { } found) return found;
        }
        return null;
    }

    internal void Check(string path, string screen, Dictionary<string, int> seen)
    {
        if (string.IsNullOrEmpty(name)) throw new DataAssetException(path, $"screen \"{screen}\" has a node without a name");
        seen[name] = seen.GetValueOrDefault(name) + 1;
        var where = $"node \"{name}\" of screen \"{screen}\"";
        CheckVector(path, where, nameof(anchor), anchor);
        CheckVector(path, where, nameof(anchorMin), anchorMin);
        CheckVector(path, where, nameof(anchorMax), anchorMax);
        CheckVector(path, where, nameof(pivot), pivot);
        CheckVector(path, where, nameof(pos), pos);
        CheckVector(path, where, nameof(size), size);
        if (!float.IsFinite(rotation)) throw new DataAssetException(path, $"{where}: rotation is not a number");
        if (!float.IsFinite(rotationSpeed)) throw new DataAssetException(path, $"{where}: rotationSpeed is not a number");
        if (platformPos is { } place)
        {
            if (place.android is null || place.ios is null) throw new DataAssetException(path, $"{where}: \"platformPos\" needs both \"android\" and \"ios\"");
            CheckVector(path, where, "platformPos.android", place.android);
            CheckVector(path, where, "platformPos.ios", place.ios);
        }
        image?.Check(path, where);
        text?.Check(path, where);
        if (children is null) throw new DataAssetException(path, $"{where}: \"children\" is null");
        foreach (var child in children)
        {
            if (child is null) throw new DataAssetException(path, $"{where} has a null child");
            child.Check(path, screen, seen);
        }
    }

    private static void CheckVector(string path, string where, string field, float[]? v)
    {
        if (v is null) return;
        if (v.Length != 2 || !float.IsFinite(v[0]) || !float.IsFinite(v[1]))
        {
            throw new DataAssetException(path, $"{where}: \"{field}\" must be two numbers [x, y]");
        }
    }

    internal static Vector2 Vec(float[]? v, Vector2 fallback) => v is null ? fallback : new Vector2(v[0], v[1]);
}

/// <summary>
/// Which build variants show a node: the phones' two and "pm", the variant this desktop build is.
/// A flag left out keeps its default: shown on the phones, hidden in "pm".
/// </summary>
public sealed class UiPlatformActive
{
    public bool android = true;
    public bool ios = true;
    public bool pm;
}

/// <summary>A node's place by build variant, [x, y] in canvas units; this build takes "ios".</summary>
public sealed class UiPlatformPosition
{
    public float[]? android;
    public float[]? ios;
}

/// <summary>
/// A colour by role: "ink" (the text colour for the palette's kind), "background" (the palette's
/// top background colour), "block0" to "blockN" (the palette's block colours) or a fixed "#RRGGBB[AA]".
/// </summary>
public static class UiColorRole
{
    public static bool IsValid(string? role) =>
        role is "ink" or "background"
        || (role is not null && role.StartsWith("block", StringComparison.Ordinal) && int.TryParse(role.AsSpan(5), out var k) && k >= 0)
        || Color.TryFromHex(role, out _);
}

public sealed class UiImageData
{
    public UiShape shape = UiShape.Rect;
    public float radius;
    public UiIcon? icon;
    public string color = "ink";
    public float alpha = 1f;

    /// <summary>Whether the image takes touches, so that nothing behind it (the board included) gets them.</summary>
    public bool @catch;

    internal void Check(string path, string where)
    {
        if (!UiColorRole.IsValid(color)) throw new DataAssetException(path, $"{where}: \"{color}\" is not a colour");
        if (shape == UiShape.Icon && icon is null) throw new DataAssetException(path, $"{where}: an icon image needs an \"icon\"");
        if (!(radius >= 0f) || !(alpha >= 0f && alpha <= 1f)) throw new DataAssetException(path, $"{where}: radius must be 0 or more and alpha 0 to 1");
    }
}

public sealed class UiTextData
{
    /// <summary>Key of the caption in the language table; the text below stays when the table has none.</summary>
    public string? caption;

    public string content = "";
    public float fontSize = 48f;
    public string color = "ink";
    public float alpha = 1f;
    public TextAlignment align = TextAlignment.MiddleCenter;
    public bool wrap;
    public float lineSpacing = 1f;

    /// <summary>
    /// Name of the captions of one screen that share one size (a drawer's toggles, one page's
    /// paragraphs): the largest at which every one of them fits.
    /// </summary>
    public string? group;

    internal void Check(string path, string where)
    {
        if (!UiColorRole.IsValid(color)) throw new DataAssetException(path, $"{where}: \"{color}\" is not a colour");
        if (!(fontSize > 0f) || !(alpha >= 0f && alpha <= 1f)) throw new DataAssetException(path, $"{where}: font size must be above 0 and alpha 0 to 1");
        content ??= "";
    }
}

public sealed class UiButtonData
{
    /// <summary>Whether a veil shows the button is pressable under the mouse (not for a whole-screen tap area).</summary>
    public bool hover = true;

    /// <summary>Corner radius of the veil; the image's own when it is rounded.</summary>
    public float? radius;
}
