using Calmora.Platform;

namespace Calmora.Shared;

/// <summary>
/// The game's shared constants: the standard animation times, the preference keys, and the two
/// board tuning speeds, which the tuning panel may change while the game runs.
/// </summary>
public static class GlobalData
{
    /// <summary>Quick block and endpoint reactions: fades, press and release scaling.</summary>
    public const float ULTRA_SHORT_ANIM_TIME = 0.1f;

    /// <summary>Panel, button and dialog slides and fades.</summary>
    public const float SHORT_ANIM_TIME = 0.3f;

    /// <summary>Screen-sized moves and the background gradient at level start.</summary>
    public const float MID_ANIM_TIME = 0.5f;

    /// <summary>How long the splash logo shows.</summary>
    public const float LONG_ANIM_TIME = 1.0f;

    public const string LEVEL = "level";
    public const string SWIPE_DISTANCE = "swipeDistance";
    public const string ENDS_CONNECTED = "endsConnected";
    public const string MUSIC = "music";
    public const string EFFECTS = "effects";
    public const string VIBRATIONS = "vibrations";

    /// <summary>
    /// Draw a symbol per colour on every block and endpoint. Unlike the three above this is an
    /// on-flag: 1 is on, 0 (also when the key is absent) off.
    /// </summary>
    public const string SYMBOLS = "symbols";

    /// <summary>Shorten the decorative motion (an on-flag, as <see cref="SYMBOLS"/>): no rule, input timing or stored value changes.</summary>
    public const string REDUCED_MOTION = "reducedMotion";
    public const string SHARE_INDEX = "ShareIndex";
    public const string CROSS_PROMO_CACHE = "cross_promo_cache";

    /// <summary>Each done level's result (best moves, solved or skipped), as a JSON object (see <see cref="LevelResults"/>).</summary>
    public const string LEVEL_RESULTS = "levelResults";

    /// <summary>The move count in the in-level bar: 0 (also when the key is absent) shows it, 1 hides it, as <see cref="MUSIC"/>.</summary>
    public const string MOVE_COUNT = "moveCount";

    /// <summary>The board of the level in progress, kept between sessions (a JSON string; none when no level is in progress).</summary>
    public const string KEPT_BOARD = "keptBoard";

    /// <summary>The store page that shared texts link to.</summary>
    public const string STORE_LINK = "https://calmora.example/get";

    /// <summary>Initial value of <see cref="TuningSpeeds.BLOCKS_LERP_SPEED"/>.</summary>
    public const float DEFAULT_BLOCKS_LERP_SPEED = 20f;

    /// <summary>Initial value of <see cref="TuningSpeeds.THRESHOLD_DRAG_SPEED"/>.</summary>
    public const float DEFAULT_THRESHOLD_DRAG_SPEED = 0.05f;

    /// <summary>The scene's two board tuning speeds, which the tuning panel may change while the game runs.</summary>
    public static TuningSpeeds Tuning(Scene scene) => scene.State.Get<TuningSpeeds>();
}
