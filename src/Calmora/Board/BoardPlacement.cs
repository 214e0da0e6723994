using System.Numerics;
using Calmora.Shared;
using SilkolySmooth;

namespace Calmora.Board;

// Where the board stands on screen: at rest at the world's origin during play, moved up and
// shrunk to fit while the in-level options are open and back, or slid away upward when a level
// is left unfinished. Its own tweens are aborted before the next one starts. Times come from
// BoardTimeline.

/// <summary>The board's placement: the move aside for the options and back, and the slide away.</summary>
public sealed class BoardPlacement
{
    /// <summary>Share of the world height a paused board may fill.</summary>
    public const float PAUSED_HEIGHT_SHARE = 0.6f;

    /// <summary>Height, as a share of the world height, that a paused board rises to before the 9.6 below it is taken off.</summary>
    public const float PAUSED_RISE_SHARE = 0.68f;

    /// <summary>What is taken off the paused board's rise: half the default world height.</summary>
    public const float PAUSED_RISE_OFFSET = 9.6f;

    private readonly GridController board;
    private readonly Action unpauseComplete;
    private readonly Action slidAway;
    private BaseTween? boardMoveTween;
    private BaseTween? boardScaleTween;

    // From a pause until the board is back at rest after the unpause: the board takes no input.
    private bool isPaused;

    public BoardPlacement(GridController board)
    {
        this.board = board;
        unpauseComplete = board.UnpauseComplete;
        slidAway = board.HideLevelIncomplete;
    }

    public bool IsPaused => isPaused;

    /// <summary>Moves the board up and shrinks it to fit <paramref name="dimension"/> (pausing), or back to rest; the way back ends in <see cref="GridController.UnpauseComplete"/>.</summary>
    public void Pause(bool isPause, Vector2 dimension)
    {
        var obj = board.SceneObject;
        var h = RunTimeData.Of(board.Scene).WorldDimensions.Y;
        AbortTweens();
        if (isPause)
        {
            isPaused = true;
            var available = PAUSED_HEIGHT_SHARE * h;
            var s = dimension.Y > available ? available / dimension.Y : 1f;
            boardMoveTween = obj.SilkoMove(new Vector3(0f, PAUSED_RISE_SHARE * h - PAUSED_RISE_OFFSET, 0f), BoardTimeline.PAUSE_TIME, Silkoly.EaseType.EaseInOut);
            boardScaleTween = obj.SilkoScale(new Vector3(s, s, s), BoardTimeline.PAUSE_TIME, Silkoly.EaseType.EaseInOut);
        }
        else
        {
            boardMoveTween = obj.SilkoMove(Vector3.Zero, BoardTimeline.PAUSE_TIME, Silkoly.EaseType.EaseInOut);
            boardScaleTween = obj.SilkoScale(Vector3.One, BoardTimeline.PAUSE_TIME, Silkoly.EaseType.EaseInOut, 0f, unpauseComplete);
        }
    }

    /// <summary>The way back from a pause has ended: the board is at rest.</summary>
    public void Unpaused()
    {
        boardScaleTween = null;
        isPaused = false;
    }

    /// <summary>Slides the board up out of view; the end of the slide is <see cref="GridController.HideLevelIncomplete"/>.</summary>
    public void SlideAway()
    {
        AbortTweens();
        var h = RunTimeData.Of(board.Scene).WorldDimensions.Y;
        boardMoveTween = board.SceneObject.SilkoMove(new Vector3(0f, h, 0f), BoardTimeline.SLIDE_AWAY_TIME, Silkoly.EaseType.EaseInOut, 0f, slidAway);
    }

    /// <summary>The slide away has ended.</summary>
    public void SlidAway() => boardMoveTween = null;

    /// <summary>Puts the board back at rest at once, its tweens aborted.</summary>
    public void Reset()
    {
        AbortTweens();
        board.SceneObject.LocalPosition = Vector3.Zero;
        board.SceneObject.LocalScale = Vector3.One;
    }

    /// <summary>A new level starts at rest and unpaused: whatever pause the board was in belonged to the level before.</summary>
    public void StartLevel()
    {
        Reset();
        isPaused = false;
    }

    private void AbortTweens()
    {
        boardMoveTween?.AbortTween();
        boardMoveTween = null;
        boardScaleTween?.AbortTween();
        boardScaleTween = null;
    }
}
