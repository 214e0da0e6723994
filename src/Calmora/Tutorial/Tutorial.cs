using System.Collections;
using System.Numerics;
using Calmora.Board;
using Calmora.Board.Rules;
using Calmora.Platform;
using Calmora.Shared;
using SilkolySmooth;

namespace Calmora.Tutorial;

/// <summary>
/// The tutorial's overlay, a child of the board made once from its template: for the step
/// shown it loops a hint every 1.8 s (an outline lights up on the start cell and glides to the
/// goal cell while its two layers exchange colours, the two endpoint markers swell, and a
/// connection line grows from one endpoint across the board and retracts into the other)
/// until the player starts a drag, when everything fades and shrinks away in 0.3 s.
/// </summary>
/// <remarks>
/// Each animated property has one tween of its own, made with the overlay and started again
/// for every change of that property: a new change first stops what that tween still runs, so
/// two changes never fight over one property, and a looping hint allocates nothing. The
/// fields named after the tweens (<see cref="OutlineTween"/> and the rest) say which of them
/// the hint holds on to, as the loop describes: a tween that is held is aborted when the
/// overlay hides; one that is let go finishes, or is replaced by the next change.
/// </remarks>
public sealed class Tutorial : Component, ITutorialOverlay
{
    /// <summary>Width of the connection line, in world units.</summary>
    public const float CONNECTION_WIDTH = 0.16f;

    /// <summary>Length of the connection before any step is shown.</summary>
    public const float INITIAL_CONNECTION_SCALE = 3.6f;

    /// <summary>How far the connection's pivot stands from its endpoint marker, toward the board: the gap between an endpoint and its cell.</summary>
    public const float CONNECTION_INSET = GridGeometry.ENDPOINT_GAP;

    /// <summary>Scale of an endpoint marker at rest and at the start of its swell.</summary>
    public const float MARKER_SMALL_SCALE = 0.35f;

    /// <summary>Scale of an endpoint marker at the end of its swell.</summary>
    public const float MARKER_LARGE_SCALE = 0.6f;

    /// <summary>The outline's turn on steps 1 and 2 (their blocks move down), in degrees.</summary>
    public const float DOWNWARD_ANGLE = 180f;

    /// <summary>The outline's turn on steps 0 and 3 (their blocks move right), in degrees.</summary>
    public const float RIGHTWARD_ANGLE = -90f;

    /// <summary>The name the hint's loop runs under; stopping it by that name ends every copy.</summary>
    public const string TUTORIAL_ANIM = nameof(TutorialAnim);

    // Parts of the template, set by the factory that builds the overlay.
    public SpriteRenderer outline = null!;
    public SpriteRenderer outlineBg = null!;
    public SpriteMask outlineMask = null!;
    public SpriteRenderer endpointStart = null!;
    public SpriteRenderer endpointEnd = null!;
    public SceneObject connectionHolder = null!;
    public SceneObject connectionMask = null!;

    /// <summary>The line the connection mask reveals; a child of the mask, stretched over it.</summary>
    public SpriteRenderer connectionLine = null!;

    /// <summary>The steps, 0 to 3 (editor data).</summary>
    public List<TutorialStepData> tutorialStepData = [];

    private GridController? gridController;
    private Color startColor;
    private Color endColor;
    private bool isTutorialPlaying;
    private int currentTutorialStep;
    private float connectionScale = INITIAL_CONNECTION_SCALE;

    // The loop's start, delayed or not, while it waits; and when its round began.
    private Routine? startAnim;
    private float roundStartedAt = float.NegativeInfinity;

    // One tween per animated property, reused.
    private readonly SpriteTween outlineColor = new();
    private readonly SpriteTween outlineBgColor = new();
    private readonly PlacementTween outlineMove = new();
    private readonly PlacementTween endpointStartScale = new();
    private readonly PlacementTween endpointEndScale = new();
    private readonly PlacementTween connectionGrowth = new();

    // The tweens the hint holds on to, as the loop describes (null when let go).
    private BaseTween? outlineTween;
    private BaseTween? outlineBgTween;
    private BaseTween? outlineMoveTween;
    private BaseTween? endPointStartTween;
    private BaseTween? endPointEndTween;
    private BaseTween? connectionTween;

    private readonly WaitSeconds startDelay = new(TutorialTimeline.START_DELAY);
    private readonly WaitSeconds fadeInWait = new(TutorialTimeline.FADE_IN_TIME);
    private readonly WaitSeconds glideWait = new(TutorialTimeline.GLIDE_TIME);
    private readonly WaitSeconds halfGlideWait = new(TutorialTimeline.GLIDE_TIME / 2f);
    private readonly WaitSeconds fadeOutWait = new(TutorialTimeline.FADE_OUT_TIME);

    public IReadOnlyList<TutorialStepData> TutorialStepData => tutorialStepData;

    public bool IsTutorialPlaying => isTutorialPlaying;

    /// <summary>The step shown last.</summary>
    public int CurrentTutorialStep => currentTutorialStep;

    /// <summary>Length of the connection of the step shown, in world units.</summary>
    public float ConnectionScale => connectionScale;

    public Color StartColor => startColor;

    public Color EndColor => endColor;

    public GridController? GridController => gridController;

    public BaseTween? OutlineTween => outlineTween;

    public BaseTween? OutlineBgTween => outlineBgTween;

    public BaseTween? OutlineMoveTween => outlineMoveTween;

    public BaseTween? EndPointStartTween => endPointStartTween;

    public BaseTween? EndPointEndTween => endPointEndTween;

    public BaseTween? ConnectionTween => connectionTween;

    public void Init(GridController gridController) => this.gridController = gridController;

    /// <summary>
    /// Shows step <paramref name="tutorialStep"/>: places and colours the endpoint markers,
    /// turns the outline to face the move, sets the connection's length and collapses it on
    /// its axis, then starts the hint's loop (after 0.9 s when <paramref name="isDelayed"/>).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The step, one of its cells or the palette's colours 0 and 1 do not exist.</exception>
    public void ShowTutorial(int tutorialStep, bool isDelayed)
    {
        var step = tutorialStepData[tutorialStep];
        var board = gridController ?? throw new InvalidOperationException("the tutorial overlay has no board (Init)");
        currentTutorialStep = tutorialStep;
        var colors = RunTimeData.Of(Scene).CurrentPalette!.blockColors;
        startColor = colors[0];
        endColor = colors[1];

        var blockSize = board.BlockSize;
        var positions = board.GridPositions;
        endpointStart.SceneObject.LocalPosition = new Vector3(positions[step.startEndpoint.id] + Endpoint.GetEndpointOffset(step.startEndpoint.direction, blockSize), 0f);
        endpointEnd.SceneObject.LocalPosition = new Vector3(positions[step.endEndpoint.id] + Endpoint.GetEndpointOffset(step.endEndpoint.direction, blockSize), 0f);
        endpointStart.Color = startColor;
        endpointEnd.Color = startColor;

        // The frame's pictures fit this level's blocks.
        var art = TutorialArt.Shared;
        outline.Sprite = art.Outline(blockSize);
        outlineBg.Sprite = art.OutlineBand(blockSize);
        outlineMask.Sprite = art.OutlineMask(blockSize);
        switch (tutorialStep)
        {
            case 1:
            case 2:
                outline.SceneObject.LocalRotation = SceneObject.RotationZ(DOWNWARD_ANGLE);
                outlineMask.SceneObject.SetActive(true);
                break;
            case 0:
            case 3:
                outline.SceneObject.LocalRotation = SceneObject.RotationZ(RIGHTWARD_ANGLE);
                outlineMask.SceneObject.SetActive(true);
                break;
            default:
                outlineMask.SceneObject.SetActive(false);
                break;
        }

        var side = step.startEndpoint.direction;
        connectionScale = ConnectionLength(step, board.GridSize.x, blockSize);
        // A retract or a hide still running would undo the new start shape.
        connectionGrowth.AbortTween();
        connectionTween = null;
        if (side is GridUtils.Direction.Top or GridUtils.Direction.Bottom)
        {
            connectionHolder.LocalScale = new Vector3(1f, 0f, 1f);
            connectionMask.LocalScale = new Vector3(CONNECTION_WIDTH, connectionScale, 1f);
            connectionLine.Sprite = art.VerticalLine;
        }
        else if (side is GridUtils.Direction.Right or GridUtils.Direction.Left)
        {
            connectionHolder.LocalScale = new Vector3(0f, 1f, 1f);
            connectionMask.LocalScale = new Vector3(connectionScale, CONNECTION_WIDTH, 1f);
            connectionLine.Sprite = art.HorizontalLine;
        }
        connectionLine.Color = startColor;

        isTutorialPlaying = true;
        startAnim = StartRoutine(StartTutorialAnim(isDelayed));
    }

    /// <summary>
    /// Length of a step's connection: the span of L + 1 cells with the 0.3 margins between
    /// them, L being the number of cells between the two endpoints along the connection (rows,
    /// for endpoints on the Top or Bottom side).
    /// </summary>
    public static float ConnectionLength(TutorialStepData step, int columns, float blockSize)
    {
        var d = Math.Abs(step.startEndpoint.id - step.endEndpoint.id);
        var cells = step.startEndpoint.direction is GridUtils.Direction.Top or GridUtils.Direction.Bottom ? d / columns : d;
        return cells * GridController.margin + blockSize * (cells + 1);
    }

    /// <summary>Waits 0.9 s when delayed, drops a glide left over from an earlier show, and starts the loop.</summary>
    public IEnumerator StartTutorialAnim(bool isDelayed)
    {
        if (isDelayed) yield return startDelay;
        if (outlineMoveTween is not null)
        {
            outlineMoveTween.AbortTween();
            outlineMoveTween = null;
        }
        StartRoutine(TUTORIAL_ANIM, TutorialAnim());
    }

    /// <summary>
    /// The hint's loop, 1.8 s a round: fade in on the start cell, glide and connect, retract,
    /// and round again, until it is stopped by its name.
    /// </summary>
    public IEnumerator TutorialAnim()
    {
        while (true)
        {
            var step = tutorialStepData[currentTutorialStep];
            var positions = gridController!.GridPositions;
            roundStartedAt = Clock.Time;

            // Fade in (0 s).
            outline.Color = startColor.WithAlpha(0f);
            outlineBg.Color = endColor.WithAlpha(0f);
            outline.SceneObject.LocalPosition = new Vector3(positions[step.blockStartIndex], 0f);
            outlineTween = Fade(outlineColor, outline, 1f, TutorialTimeline.FADE_IN_TIME);
            outlineBgTween = Fade(outlineBgColor, outlineBg, 1f, TutorialTimeline.FADE_IN_TIME);
            yield return fadeInWait;

            if (AccessSettings.ReducedMotion(Scene))
            {
                // Reduced motion: the outline fades out on the start cell and in on the goal
                // cell, its colours exchanged, and the line and markers show whole, in the
                // glide's time; then they go in one step.
                outlineMove.AbortTween();
                outlineMoveTween = null;
                outlineTween = Fade(outlineColor, outline, 0f, halfGlideWait.Seconds);
                outlineBgTween = Fade(outlineBgColor, outlineBg, 0f, halfGlideWait.Seconds);
                var whole = new Vector3(MARKER_LARGE_SCALE, MARKER_LARGE_SCALE, MARKER_LARGE_SCALE);
                endpointStartScale.AbortTween();
                endpointEndScale.AbortTween();
                endpointStart.SceneObject.LocalScale = whole;
                endpointEnd.SceneObject.LocalScale = whole;
                PlaceConnection(endpointStart.SceneObject, step.startEndpoint.direction);
                connectionGrowth.AbortTween();
                connectionHolder.LocalScale = Vector3.One;
                yield return halfGlideWait;
                outline.SceneObject.LocalPosition = new Vector3(positions[step.blockEndIndex], 0f);
                outline.Color = endColor.WithAlpha(0f);
                outlineBg.Color = startColor.WithAlpha(0f);
                outlineTween = Fade(outlineColor, outline, 1f, halfGlideWait.Seconds);
                outlineBgTween = Fade(outlineBgColor, outlineBg, 1f, halfGlideWait.Seconds);
                yield return halfGlideWait;
                outlineTween = null;
                outlineBgTween = null;
                Fade(outlineColor, outline, 0f, TutorialTimeline.FADE_OUT_TIME);
                Fade(outlineBgColor, outlineBg, 0f, TutorialTimeline.FADE_OUT_TIME);
                connectionHolder.LocalScale = Collapsed(step.startEndpoint.direction);
                var rest = new Vector3(MARKER_SMALL_SCALE, MARKER_SMALL_SCALE, MARKER_SMALL_SCALE);
                endpointStart.SceneObject.LocalScale = rest;
                endpointEnd.SceneObject.LocalScale = rest;
                yield return fadeOutWait;
                continue;
            }

            // Move and connect (0.5 s): the two layers exchange colours while the outline glides.
            outlineMove.AbortTween();
            outlineMove.PosTween(outline.SceneObject, new Vector3(positions[step.blockEndIndex], 0f), TutorialTimeline.GLIDE_TIME, Silkoly.EaseType.EaseInOut, 0f, null);
            outlineMoveTween = outlineMove;
            outlineTween = Recolour(outlineColor, outline, endColor);
            outlineBgTween = Recolour(outlineBgColor, outlineBg, startColor);
            var small = new Vector3(MARKER_SMALL_SCALE, MARKER_SMALL_SCALE, MARKER_SMALL_SCALE);
            var large = new Vector3(MARKER_LARGE_SCALE, MARKER_LARGE_SCALE, MARKER_LARGE_SCALE);
            endpointStart.SceneObject.LocalScale = small;
            endpointEnd.SceneObject.LocalScale = small;
            endPointStartTween = Scale(endpointStartScale, endpointStart.SceneObject, large, TutorialTimeline.GLIDE_TIME);
            endPointEndTween = Scale(endpointEndScale, endpointEnd.SceneObject, large, TutorialTimeline.GLIDE_TIME);
            PlaceConnection(endpointStart.SceneObject, step.startEndpoint.direction);
            connectionTween = Scale(connectionGrowth, connectionHolder, Vector3.One, TutorialTimeline.GLIDE_TIME);
            yield return glideWait;

            // Retract (1.5 s): the line goes into the end endpoint.
            outlineTween = null;
            outlineBgTween = null;
            outlineMoveTween = null;
            Fade(outlineColor, outline, 0f, TutorialTimeline.FADE_OUT_TIME);
            Fade(outlineBgColor, outlineBg, 0f, TutorialTimeline.FADE_OUT_TIME);
            PlaceConnection(endpointEnd.SceneObject, step.endEndpoint.direction);
            connectionTween = null;
            Scale(connectionGrowth, connectionHolder, Collapsed(step.startEndpoint.direction), TutorialTimeline.RETRACT_TIME);
            endPointStartTween = Scale(endpointStartScale, endpointStart.SceneObject, small, TutorialTimeline.FADE_OUT_TIME);
            endPointEndTween = Scale(endpointEndScale, endpointEnd.SceneObject, small, TutorialTimeline.FADE_OUT_TIME);
            yield return fadeOutWait;

            // Round again (1.8 s).
            endPointStartTween = null;
            endPointEndTween = null;
        }
    }

    /// <summary>A drag has started on the board: the hint stops and fades away.</summary>
    protected internal override void Update()
    {
        if (isTutorialPlaying && gridController is not null && gridController.ActiveBlock is not null) StopTutorial();
    }

    /// <summary>
    /// A touch on a block the step does not allow: a new round of the loop starts at once,
    /// lighting up on the block to move; a round already lighting up there goes on as it is.
    /// </summary>
    public void RestartTutorialAnim()
    {
        if (!isTutorialPlaying) return;
        var lightingUp = startAnim is { IsFinished: true } && Clock.Time - roundStartedAt < TutorialTimeline.FADE_IN_TIME;
        if (lightingUp) return;
        StopRoutine(startAnim);
        startAnim = null;
        StopRoutine(TUTORIAL_ANIM);
        // What the round under way still runs would fight the new round's start: the glide,
        // the markers' swell and the connection go back to where a round begins.
        outlineMove.AbortTween();
        outlineMoveTween = null;
        Drop(ref endPointStartTween);
        Drop(ref endPointEndTween);
        Drop(ref connectionTween);
        endpointStartScale.AbortTween();
        endpointEndScale.AbortTween();
        connectionGrowth.AbortTween();
        var small = new Vector3(MARKER_SMALL_SCALE, MARKER_SMALL_SCALE, MARKER_SMALL_SCALE);
        endpointStart.SceneObject.LocalScale = small;
        endpointEnd.SceneObject.LocalScale = small;
        connectionHolder.LocalScale = Collapsed(tutorialStepData[currentTutorialStep].startEndpoint.direction);
        StartRoutine(TUTORIAL_ANIM, TutorialAnim());
    }

    /// <summary>Ends every copy of the hint's loop and fades the overlay away.</summary>
    public void StopTutorial()
    {
        isTutorialPlaying = false;
        StopRoutine(TUTORIAL_ANIM);
        HideTutorial();
    }

    /// <summary>
    /// Fades the outline and shrinks the markers and the connection away in 0.3 s. A glide
    /// under way finishes while the outline fades.
    /// </summary>
    public void HideTutorial()
    {
        Drop(ref endPointStartTween);
        Drop(ref endPointEndTween);
        Drop(ref outlineTween);
        Drop(ref outlineBgTween);
        Drop(ref connectionTween);
        Fade(outlineColor, outline, 0f, TutorialTimeline.HIDE_TIME);
        Fade(outlineBgColor, outlineBg, 0f, TutorialTimeline.HIDE_TIME);
        Scale(endpointStartScale, endpointStart.SceneObject, Vector3.Zero, TutorialTimeline.HIDE_TIME);
        Scale(endpointEndScale, endpointEnd.SceneObject, Vector3.Zero, TutorialTimeline.HIDE_TIME);
        var side = currentTutorialStep < tutorialStepData.Count ? tutorialStepData[currentTutorialStep].startEndpoint.direction : GridUtils.Direction.Top;
        Scale(connectionGrowth, connectionHolder, Collapsed(side), TutorialTimeline.HIDE_TIME);
    }

    /// <summary>The connection's pivot on the board edge of an endpoint, and its mask reaching into the board from there.</summary>
    private void PlaceConnection(SceneObject endpoint, GridUtils.Direction side)
    {
        var toward = side switch
        {
            GridUtils.Direction.Top => new Vector3(0f, -1f, 0f),
            GridUtils.Direction.Right => new Vector3(-1f, 0f, 0f),
            GridUtils.Direction.Bottom => new Vector3(0f, 1f, 0f),
            GridUtils.Direction.Left => new Vector3(1f, 0f, 0f),
            _ => Vector3.Zero,
        };
        connectionHolder.LocalPosition = endpoint.LocalPosition + toward * CONNECTION_INSET;
        if (toward != Vector3.Zero) connectionMask.LocalPosition = toward * (connectionScale / 2f);
    }

    /// <summary>The connection's pivot scale with the line shrunk to nothing along its axis.</summary>
    private static Vector3 Collapsed(GridUtils.Direction startSide) =>
        startSide is GridUtils.Direction.Top or GridUtils.Direction.Bottom ? new Vector3(1f, 0f, 1f) : new Vector3(0f, 1f, 1f);

    private static void Drop(ref BaseTween? tween)
    {
        tween?.AbortTween();
        tween = null;
    }

    private static SpriteTween Fade(SpriteTween tween, SpriteRenderer sprite, float alpha, float time)
    {
        tween.AbortTween();
        tween.ColorAlphaTween(sprite, alpha, time, Silkoly.EaseType.EaseInOut, 0f, null);
        return tween;
    }

    private static SpriteTween Recolour(SpriteTween tween, SpriteRenderer sprite, Color color)
    {
        tween.AbortTween();
        tween.ColorTween(sprite, color, TutorialTimeline.GLIDE_TIME, Silkoly.EaseType.EaseInOut, 0f, null);
        return tween;
    }

    private static PlacementTween Scale(PlacementTween tween, SceneObject placement, Vector3 scale, float time)
    {
        tween.AbortTween();
        tween.ScaleTween(placement, scale, time, Silkoly.EaseType.EaseInOut, 0f, null);
        return tween;
    }
}
