using System.Numerics;
using Calmora.Board.Rules;
using Calmora.Platform;
using Calmora.Shared;
using SilkolySmooth;

namespace Calmora.Board;

/// <summary>
/// One coloured end marker, a pooled child of the board's object. It rests just outside one
/// side of a border cell as a small diamond, flies in when the level is built, shows an outline
/// while it is connected, turns into a larger square with a line into the board when the level
/// is solved, and flies back out when the level is cleared.
/// </summary>
public sealed partial class Endpoint : Component
{
    /// <summary>X scale of the completed shape's line at the largest block size.</summary>
    public const float defaultMaskLineXScale = 0.55f;

    /// <summary>Shift of the play-time hole away from the board, in the endpoint's own units.</summary>
    public const float INNER_DEFAULT_SHIFT = 0.08f;

    /// <summary>Scale, relative to the resting one, at the bottom of the completion's dip.</summary>
    public const float PULSE_SCALE = 0.75f;

    /// <summary>Scale, relative to the base one, of the completed shape.</summary>
    public const float COMPLETED_SCALE = 2f;

    // Parts of the template, set by the factory that builds the endpoint.
    public SpriteRenderer endpointSprite = null!;
    public SpriteMask outerMask = null!;
    public SpriteMask innerDefaultMask = null!;
    public SpriteMask innerMask = null!;
    public SpriteMask innerMaskLine = null!;
    public SpriteRenderer outline = null!;

    private GridController? gridController;
    private int id;
    private int colorId;
    private GridUtils.Direction direction = GridUtils.Direction.Top;
    private Vector3 startPos;
    private BaseTween? outlineTween;
    private float scale;

    // The endpoint's own placement tweens, kept so that a reused endpoint gets no stale write.
    private BaseTween? moveTween;
    private BaseTween? scaleTween;
    private BaseTween? rotateTween;
    private Action? endPointScaledDown;
    private Action? addToPool;

    public int Id => id;

    public int ColorId => colorId;

    public GridUtils.Direction Direction => direction;

    public Vector3 StartPos => startPos;

    /// <summary>Current alpha of the outline shown while connected.</summary>
    public float OutlineAlpha => outline.Color.a;

    protected override void Awake()
    {
        endPointScaledDown = EndPointScaledDown;
        addToPool = AddToPool;
    }

    /// <summary>Resting offset from the cell centre: half a block plus 0.6 outwards on the side.</summary>
    public static Vector2 GetEndpointOffset(GridUtils.Direction direction, float blockSize)
    {
        var d = blockSize / 2f + GridGeometry.ENDPOINT_GAP;
        return direction switch
        {
            GridUtils.Direction.Top => new Vector2(0f, d),
            GridUtils.Direction.Right => new Vector2(d, 0f),
            GridUtils.Direction.Bottom => new Vector2(0f, -d),
            GridUtils.Direction.Left => new Vector2(-d, 0f),
            _ => Vector2.Zero,
        };
    }

    /// <summary>Colours and places the endpoint outside the screen; it flies to its place after 1.2 s.</summary>
    public void Init(GridController gridController, int colorId, int id, GridUtils.Direction direction, float scale)
    {
        this.gridController = gridController;
        AbortOwnTweens();

        var c = RunTimeData.Of(Scene).CurrentPalette!.blockColors[colorId];
        endpointSprite.Color = c;
        outline.Color = c.WithAlpha(0f);

        this.id = id;
        this.colorId = colorId;
        this.direction = direction;

        outerMask.SceneObject.SetActive(true);
        innerDefaultMask.SceneObject.SetActive(true);
        innerMask.SceneObject.SetActive(false);

        SceneObject.LocalAngle = 45f;

        var t = gridController.GridPositions[id] + GetEndpointOffset(direction, gridController.BlockSize);
        var h = RunTimeData.Of(Scene).WorldDimensions.Y;
        var outside = h / 2f + 1f;
        const float s = INNER_DEFAULT_SHIFT;
        (Vector2 start, Vector2 hole) = direction switch
        {
            GridUtils.Direction.Top => (new Vector2(t.X, outside), new Vector2(s, s)),
            GridUtils.Direction.Right => (new Vector2(outside, t.Y), new Vector2(s, -s)),
            GridUtils.Direction.Bottom => (new Vector2(t.X, -outside), new Vector2(-s, -s)),
            GridUtils.Direction.Left => (new Vector2(-outside, t.Y), new Vector2(-s, s)),
            _ => (t, Vector2.Zero),
        };
        SceneObject.LocalPosition = new Vector3(start, 0f);
        innerDefaultMask.SceneObject.LocalPosition = new Vector3(hole, 0f);

        this.scale = scale;
        var m = BaseScale;
        SceneObject.LocalScale = new Vector3(m, m, 1f);

        startPos = SceneObject.LocalPosition;
        moveTween = SceneObject.SilkoMove(new Vector3(t, 0f), BoardTimeline.ENDPOINT_ARRIVE_TIME, Silkoly.EaseType.EaseInOut, BoardTimeline.ENDPOINT_ARRIVE_DELAY);
        ResetSymbol();
    }

    /// <summary>The scale given at <see cref="Init"/>, raised to the smallest endpoint scale.</summary>
    public float BaseScale => Math.Max(GridController.minEndpointScale, scale);

    /// <summary>Fades the outline in (connected) or out.</summary>
    public void ShowActiveEndpoint(bool isShow)
    {
        outlineTween?.AbortTween();
        var alpha = outline.Color.a;
        float target;
        if (isShow)
        {
            if (!(alpha < 1f)) return;
            target = 1f;
        }
        else
        {
            if (!(alpha > 0f)) return;
            target = 0f;
        }
        outlineTween = outline.SilkoColorAlpha(target, BoardTimeline.OUTLINE_FADE_TIME, Silkoly.EaseType.EaseInOut);
    }

    /// <summary>Starts the completion animation: a dip to three quarters, then the completed shape.</summary>
    public void LevelComplete()
    {
        scaleTween?.AbortTween();
        if (AccessSettings.ReducedMotion(Scene))
        {
            CompleteAtOnce();
            ShowActiveEndpoint(false);
            return;
        }
        var current = SceneObject.LocalScale;
        scaleTween = SceneObject.SilkoScale(current * PULSE_SCALE, BoardTimeline.PULSE_DOWN_TIME, Silkoly.EaseType.EaseInOut, 0f, endPointScaledDown);
        ShowActiveEndpoint(false);
    }

    /// <summary>Bottom of the dip: switches to the square with its line and grows to twice the size, turning upright.</summary>
    public void EndPointScaledDown()
    {
        innerMask.SceneObject.LocalAngle = direction switch
        {
            GridUtils.Direction.Top => 45f,
            GridUtils.Direction.Right => 315f,
            GridUtils.Direction.Bottom => 225f,
            GridUtils.Direction.Left => 135f,
            _ => innerMask.SceneObject.LocalAngle,
        };
        var line = innerMaskLine.SceneObject;
        var ls = line.LocalScale;
        line.LocalScale = new Vector3(defaultMaskLineXScale * gridController!.BlockSize / GridController.maxBlockSize, ls.Y, ls.Z);

        outerMask.SceneObject.SetActive(false);
        innerDefaultMask.SceneObject.SetActive(false);
        innerMask.SceneObject.SetActive(true);
        SymbolToCompleted();

        var m = BaseScale * COMPLETED_SCALE;
        scaleTween = SceneObject.SilkoScale(new Vector3(m, m, m), BoardTimeline.PULSE_UP_TIME, Silkoly.EaseType.EaseInOut);
        rotateTween = SceneObject.SilkoRotate(Quaternion.Identity, BoardTimeline.PULSE_UP_TIME, Silkoly.EaseType.EaseInOut);
    }

    /// <summary>Flies back to its start outside the screen after 0.3 s, then returns to the pool.</summary>
    public void HideEndpoint()
    {
        moveTween?.AbortTween();
        moveTween = SceneObject.SilkoMove(startPos, BoardTimeline.ENDPOINT_LEAVE_TIME, Silkoly.EaseType.EaseInOut, BoardTimeline.ENDPOINT_LEAVE_DELAY, addToPool);
    }

    /// <summary>Returns to the pool at once.</summary>
    public void HideEndpointGameplay() => AddToPool();

    public void AddToPool()
    {
        AbortOwnTweens();
        gridController!.AddEndpointsToPool(this);
    }

    private void AbortOwnTweens()
    {
        moveTween?.AbortTween();
        moveTween = null;
        scaleTween?.AbortTween();
        scaleTween = null;
        rotateTween?.AbortTween();
        rotateTween = null;
        outlineTween?.AbortTween();
        outlineTween = null;
    }
}
