namespace Calmora.Game;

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
    public const string SHARE_INDEX = "ShareIndex";
    public const string CROSS_PROMO_CACHE = "cross_promo_cache";

    /// <summary>The store page that shared texts link to.</summary>
    public const string STORE_LINK = "https://calmora.example/get";

    /// <summary>Initial value of <see cref="BLOCKS_LERP_SPEED"/>.</summary>
    public const float DEFAULT_BLOCKS_LERP_SPEED = 20f;

    /// <summary>Initial value of <see cref="THRESHOLD_DRAG_SPEED"/>.</summary>
    public const float DEFAULT_THRESHOLD_DRAG_SPEED = 0.05f;

#pragma warning disable CA2211 // tuning values the tuning panel changes at run time
    /// <summary>Each frame a block moves toward its target by this times the smoothed frame time (at most all the way).</summary>
    public static float BLOCKS_LERP_SPEED = DEFAULT_BLOCKS_LERP_SPEED;

    /// <summary>Release speed, in world units per frame, beyond which a released row or column advances one more cell.</summary>
    public static float THRESHOLD_DRAG_SPEED = DEFAULT_THRESHOLD_DRAG_SPEED;
#pragma warning restore CA2211

    /// <summary>Puts the tuning speeds back to their initial values; for tests.</summary>
    public static void ResetTuning()
    {
        BLOCKS_LERP_SPEED = DEFAULT_BLOCKS_LERP_SPEED;
        THRESHOLD_DRAG_SPEED = DEFAULT_THRESHOLD_DRAG_SPEED;
    }
}
