using Calmora.Board;

namespace Calmora.Tutorial;

/// <summary>
/// Every time of the tutorial's hint in one table. One loop of the hint lasts 1.8 s: the
/// outline fades in on the start cell (0.5 s), glides to the goal cell while the connection
/// grows and the endpoint markers swell (1 s), then fades, retracts and shrinks (0.3 s) and
/// the loop starts again. Counted in tenths, as the board's timeline is, so that each time is
/// the float nearest its decimal value.
/// </summary>
public static class TutorialTimeline
{
    private const float TENTHS = 10f;

    private const int FADE_IN_TENTHS = 5;
    private const int GLIDE_TENTHS = 10;
    private const int FADE_OUT_TENTHS = 3;
    private const int RETRACT_TENTHS = 6;
    private const int HIDE_TENTHS = 3;

    /// <summary>How long the outline takes to fade in on the start cell: 0.5 s.</summary>
    public const float FADE_IN_TIME = FADE_IN_TENTHS / TENTHS;

    /// <summary>How long the outline glides to the goal cell, the layers exchange colours, the line grows and the markers swell: 1 s.</summary>
    public const float GLIDE_TIME = GLIDE_TENTHS / TENTHS;

    /// <summary>How long the outline fades out and the markers shrink back at the end of a loop: 0.3 s.</summary>
    public const float FADE_OUT_TIME = FADE_OUT_TENTHS / TENTHS;

    /// <summary>How long the line takes to retract into the end endpoint: 0.6 s, running on into the next loop.</summary>
    public const float RETRACT_TIME = RETRACT_TENTHS / TENTHS;

    /// <summary>When, in a loop, the glide starts: 0.5 s.</summary>
    public const float GLIDE_START = FADE_IN_TENTHS / TENTHS;

    /// <summary>When, in a loop, the retract starts: 1.5 s.</summary>
    public const float RETRACT_START = (FADE_IN_TENTHS + GLIDE_TENTHS) / TENTHS;

    /// <summary>One loop of the hint: 1.8 s.</summary>
    public const float LOOP_TIME = (FADE_IN_TENTHS + GLIDE_TENTHS + FADE_OUT_TENTHS) / TENTHS;

    /// <summary>How long a step shown at the start of a level waits before its loop begins: the board's wait for input, 0.9 s.</summary>
    public const float START_DELAY = BoardTimeline.TUTORIAL_INPUT_WAIT;

    /// <summary>How long the overlay takes to fade and shrink away when a drag starts: 0.3 s.</summary>
    public const float HIDE_TIME = HIDE_TENTHS / TENTHS;
}
