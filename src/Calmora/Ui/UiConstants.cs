using System.Numerics;

namespace Calmora.Ui;

/// <summary>
/// The screens' timings and fixed places, in seconds and canvas units (the canvas is 1920 high).
/// The slide and fade times are the game's shared animation times; the rest belong to the
/// screens alone. Every tween of the screens eases in and out.
/// </summary>
public static class UiConstants
{
    /// <summary>Height of the UI canvas.</summary>
    public const float CANVAS_HEIGHT = 1920f;

    /// <summary>Panel, button and dialog slides and fades (the game's short animation time).</summary>
    public const float SHORT_ANIM_TIME = 0.3f;

    /// <summary>Whole-screen moves of the home screen (the game's mid animation time).</summary>
    public const float MID_ANIM_TIME = 0.5f;

    /// <summary>Below the screen, where screens wait before they slide in; above it, where they leave to.</summary>
    public const float OFF_SCREEN_Y = 1920f;

    // ---- home screen ----

    /// <summary>Tab underline and tab block sizes, selected and not.</summary>
    public static readonly Vector2 TAB_UNDERLINE_SELECTED = new(150f, 8f);
    public static readonly Vector2 TAB_UNDERLINE_DESELECTED = new(0f, 8f);
    public static readonly Vector2 TAB_IMAGE_SELECTED = new(150f, 150f);
    public static readonly Vector2 TAB_IMAGE_DESELECTED = new(120f, 120f);

    /// <summary>The tab page in view when the home screen is first shown.</summary>
    public const int FIRST_TAB = 1;

    // ---- in-level panel ----

    /// <summary>The big level number waits this far below the centre and leaves as far above it.</summary>
    public const float LEVEL_NUMBER_TRAVEL = 1060f;

    /// <summary>Pause of the big level number at the centre, and the wait before the bar comes up.</summary>
    public const float LEVEL_NUMBER_HOLD = 0.3f;
    public const float BAR_DELAY = 0.6f;

    /// <summary>Where the bottom bar goes when the panel leaves.</summary>
    public const float BAR_HIDDEN_Y = -200f;

    /// <summary>How much of the drawer stays below the screen when it is open.</summary>
    public const float DRAWER_TUCK = 20f;

    /// <summary>Alpha of the tint over the board while the drawer is open, and of the drawer's background.</summary>
    public const float OVERLAY_ALPHA = 0.2f;
    public const float DRAWER_BG_ALPHA = 0.2f;

    /// <summary>Space between the bar's level number and each decoration, both sides together.</summary>
    public const float LEVEL_NUMBER_MARGIN = 60f;

    /// <summary>The settings button's and the skip button's places, shown and hidden, from their corners.</summary>
    public static readonly Vector2 SETTINGS_SHOWN = new(-100f, 100f);
    public static readonly Vector2 SETTINGS_HIDDEN = new(100f, 100f);
    public static readonly Vector2 SKIP_SHOWN = new(100f, 100f);
    public static readonly Vector2 SKIP_HIDDEN = new(-100f, 100f);

    /// <summary>The undo button over the settings button, and out of the screen beside it.</summary>
    public static readonly Vector2 UNDO_SHOWN = new(-100f, 270f);
    public static readonly Vector2 UNDO_HIDDEN = new(100f, 270f);

    /// <summary>The first level (zero-based) that offers a skip: the fourth.</summary>
    public const int FIRST_SKIPPABLE_LEVEL = 3;

    // ---- level-complete panel ----

    public static readonly Vector2 SCREENSHOT_SHOWN = new(0f, 140f);
    public static readonly Vector2 SCREENSHOT_HIDDEN = new(0f, -100f);

    /// <summary>The screenshot button waits this long before it rises.</summary>
    public const float SCREENSHOT_DELAY = 0.3f;

    /// <summary>After the button arrives, the background waits this long before it takes the continue tap.</summary>
    public const float CONTINUE_DELAY = 0.6f;

    /// <summary>The fade in of the cue that says the continue tap is taken, from the moment it is.</summary>
    public const float CONTINUE_CUE_FADE = 0.5f;

    // ---- toggles ----

    public const float TOGGLE_ON_ALPHA = 1f;
    public const float TOGGLE_OFF_ALPHA = 0.3f;

    /// <summary>The drawer's arrow while the drawer is open: turned half round, pointing down.</summary>
    public const float ARROW_OPEN_ANGLE = 180f;
}
