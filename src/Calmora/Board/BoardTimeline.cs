namespace Calmora.Board;

/// <summary>
/// Every time of the board in one table: the entrance of a level, its exit, the moves during
/// play, the completion pulse and the delay before a solved level may be continued. All of
/// them are built from two base durations, a <see cref="STEP"/> of 0.3 s for the moves of the
/// entrance and exit and a <see cref="BEAT"/> of 0.1 s for quick reactions.
/// </summary>
/// <remarks>
/// The table is counted in whole tenths of a second and each time is given out as the float
/// nearest its decimal value: three steps are 0.9f, whereas 0.3f + 0.3f + 0.3f rounds to a
/// float above it, which on a 60 fps clock can move an event by a frame.
/// </remarks>
public static class BoardTimeline
{
    private const float TENTHS = 10f;

    // ---- the base durations, in tenths -------------------------------------------------------------

    private const int STEP_TENTHS = 3;
    private const int BEAT_TENTHS = 1;

    // ---- entrance, counted from MakeLevel ------------------------------------------------------------

    private const int LEVEL_SHOWN_TENTHS = STEP_TENTHS;
    private const int INPUT_OPENS_TENTHS = LEVEL_SHOWN_TENTHS + STEP_TENTHS;
    private const int BLOCK_GROW_DELAY_TENTHS = INPUT_OPENS_TENTHS + STEP_TENTHS;
    private const int BLOCKS_PICKABLE_TENTHS = BLOCK_GROW_DELAY_TENTHS + STEP_TENTHS;
    private const int ENDPOINT_ARRIVE_DELAY_TENTHS = BLOCKS_PICKABLE_TENTHS;
    private const int ENTRANCE_END_TENTHS = ENDPOINT_ARRIVE_DELAY_TENTHS + STEP_TENTHS;

    // ---- exit of a solved level, counted from HideLevel -------------------------------------------

    private const int ENDPOINT_LEAVE_DELAY_TENTHS = STEP_TENTHS;
    private const int ENDPOINTS_GONE_TENTHS = ENDPOINT_LEAVE_DELAY_TENTHS + STEP_TENTHS;
    private const int BLOCK_SHRINK_DELAY_TENTHS = ENDPOINTS_GONE_TENTHS;
    private const int EXIT_END_TENTHS = BLOCK_SHRINK_DELAY_TENTHS + STEP_TENTHS;

    // ---- completion, counted from the evaluation that solves the level ----------------------------

    private const int PULSE_TENTHS = BEAT_TENTHS + BEAT_TENTHS;

    // The level-complete screen's entrance: its button waits a step and moves for a step, and
    // its background takes the continue tap two steps after the button has arrived.
    private const int CONTINUE_DELAY_TENTHS = STEP_TENTHS + STEP_TENTHS + 2 * STEP_TENTHS;

    /// <summary>One move of the entrance or the exit: a block growing in or shrinking away, an endpoint flying, the board sliding (0.3 s).</summary>
    public const float STEP = STEP_TENTHS / TENTHS;

    /// <summary>A quick reaction: half of the completion pulse, half of a wrap's fade, the held block's scaling (0.1 s).</summary>
    public const float BEAT = BEAT_TENTHS / TENTHS;

    // ---- entrance ----------------------------------------------------------------------------------

    /// <summary>When the new level is announced (<c>GridLevelMake</c>): 0.3 s after <c>MakeLevel</c>.</summary>
    public const float LEVEL_SHOWN = LEVEL_SHOWN_TENTHS / TENTHS;

    /// <summary>When a level without tutorial takes input and is first evaluated: 0.6 s.</summary>
    public const float INPUT_OPENS = INPUT_OPENS_TENTHS / TENTHS;

    /// <summary>When the blocks start growing in: 0.9 s.</summary>
    public const float BLOCK_GROW_DELAY = BLOCK_GROW_DELAY_TENTHS / TENTHS;

    /// <summary>How long a block grows in: one step.</summary>
    public const float BLOCK_GROW_TIME = STEP;

    /// <summary>When the blocks have grown in and can be picked: 1.2 s.</summary>
    public const float BLOCKS_PICKABLE = BLOCKS_PICKABLE_TENTHS / TENTHS;

    /// <summary>When the endpoints start flying in, once the blocks are in: 1.2 s.</summary>
    public const float ENDPOINT_ARRIVE_DELAY = ENDPOINT_ARRIVE_DELAY_TENTHS / TENTHS;

    /// <summary>How long an endpoint flies in: one step.</summary>
    public const float ENDPOINT_ARRIVE_TIME = STEP;

    /// <summary>When the endpoints are at rest and the entrance is over: 1.5 s.</summary>
    public const float ENTRANCE_END = ENTRANCE_END_TENTHS / TENTHS;

    /// <summary>When a tutorial level takes input: at the end of the entrance, 1.5 s.</summary>
    public const float TUTORIAL_INPUT_OPENS = ENTRANCE_END;

    /// <summary>The entrance routine's second wait, from the announcement to the input.</summary>
    public const float INPUT_WAIT = (INPUT_OPENS_TENTHS - LEVEL_SHOWN_TENTHS) / TENTHS;

    /// <summary>The entrance routine's wait on a tutorial level, from the tutorial's first step to the input.</summary>
    public const float TUTORIAL_INPUT_WAIT = (ENTRANCE_END_TENTHS - INPUT_OPENS_TENTHS) / TENTHS;

    // ---- exit --------------------------------------------------------------------------------------

    /// <summary>When the endpoints of a solved level start flying out: 0.3 s after <c>HideLevel</c>.</summary>
    public const float ENDPOINT_LEAVE_DELAY = ENDPOINT_LEAVE_DELAY_TENTHS / TENTHS;

    /// <summary>How long an endpoint flies out: one step.</summary>
    public const float ENDPOINT_LEAVE_TIME = STEP;

    /// <summary>When the endpoints are back in their pool: 0.6 s.</summary>
    public const float ENDPOINTS_GONE = ENDPOINTS_GONE_TENTHS / TENTHS;

    /// <summary>When the blocks start shrinking away, once the endpoints are gone: 0.6 s.</summary>
    public const float BLOCK_SHRINK_DELAY = BLOCK_SHRINK_DELAY_TENTHS / TENTHS;

    /// <summary>How long a block shrinks away: one step.</summary>
    public const float BLOCK_SHRINK_TIME = STEP;

    /// <summary>When the last block is back in its pool and the next level is asked for (<c>MakeNextLevel</c>): 0.9 s.</summary>
    public const float EXIT_END = EXIT_END_TENTHS / TENTHS;

    /// <summary>How long an unfinished level takes to slide away: one step.</summary>
    public const float SLIDE_AWAY_TIME = STEP;

    // ---- during play -------------------------------------------------------------------------------

    /// <summary>How long the board takes to move aside for the options, and back: one step.</summary>
    public const float PAUSE_TIME = STEP;

    /// <summary>How long a picked block takes to shrink to its held scale, and a released one to grow back: one beat.</summary>
    public const float HOLD_SCALE_TIME = BEAT;

    /// <summary>How long each half of a wrap takes, the fade out and the fade in: one beat.</summary>
    public const float WRAP_FADE_TIME = BEAT;

    /// <summary>How long an endpoint's outline takes to fade in or out: one step.</summary>
    public const float OUTLINE_FADE_TIME = STEP;

    // ---- completion --------------------------------------------------------------------------------

    /// <summary>How long the completion pulse takes to dip (blocks and endpoints): one beat.</summary>
    public const float PULSE_DOWN_TIME = BEAT;

    /// <summary>How long the completion pulse takes to grow back: one beat.</summary>
    public const float PULSE_UP_TIME = BEAT;

    /// <summary>The whole completion pulse: 0.2 s.</summary>
    public const float PULSE_TIME = PULSE_TENTHS / TENTHS;

    /// <summary>How long after a level is solved a tap continues: the level-complete screen's entrance, 1.2 s.</summary>
    public const float CONTINUE_DELAY = CONTINUE_DELAY_TENTHS / TENTHS;
}
