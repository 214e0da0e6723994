using System.Numerics;
using Calmora.Board.Rules;
using Calmora.Platform;
using Calmora.Shared;

namespace Calmora.Board;

/// <summary>
/// One coloured square of the board, a pooled child of the board's object. It glides every
/// frame towards its target, follows the finger while its row or column is slid, changes cell
/// when its line shifts (gliding to the neighbouring cell, or fading out at one end and in at
/// the other) and at the end of a solved level shows the shape of the connections through it.
/// </summary>
public partial class Block : Component
{
    /// <summary>Scale of a block while a solved level's completion pulse is at its bottom.</summary>
    public const float PULSE_SCALE = 0.75f;

    /// <summary>How far a wrapping block travels out of its line and into it again, in world units.</summary>
    public const float WRAP_DISTANCE = 3f;

    // Parts of the template, set by the factory that builds the block.
    public SpriteRenderer blockSprite = null!;
    public PickArea blockCollider = null!;
    public SpriteMask blockMask = null!;
    public Sprite twoWayOppositeMask = null!;
    public Sprite twoWayMask = null!;
    public Sprite threeWayMask = null!;
    public Sprite fourWayMask = null!;

    private GridController? gridController;

    // The scene's tuning speeds, looked up once: a block glides every frame.
    private TuningSpeeds? tuning;
    private BlockType blockType = BlockType.Default;
    private int id;
    private int colorId;
    private bool isMovingBlock;
    private Vector2 offset;
    private Vector2 targetGridPos;
    private Vector2 activeBlockDisplacement;
    private Vector2 dragSpeed;
    private Vector2 lastPos;
    private readonly List<GridUtils.Direction> connectedDirections = new(4);

    // The block's parts, each owning its state: its scale changes, its wrap's fades, its symbol.
    private readonly BlockScale scale;
    private readonly BlockWrap wrap;
    private readonly BlockSymbol symbol;

    public Block()
    {
        scale = new BlockScale(this);
        wrap = new BlockWrap(this);
        symbol = new BlockSymbol(this);
    }

    /// <summary>The offset every moving block adds to its target: the displacement of the line being slid.</summary>
    public Vector2 Displacement => gridController?.Displacement ?? Vector2.Zero;

    public PickArea GetBlockCollider => blockCollider;

    public int Id => id;

    public int ColorId => colorId;

    public BlockType Type => blockType;

    public bool IsMovingBlock => isMovingBlock;

    public Vector2 TargetGridPos => targetGridPos;

    public Vector2 ActiveBlockDisplacement => activeBlockDisplacement;

    /// <summary>The finger's movement in the last frame, world units: zero after a frame in which it stayed still.</summary>
    public Vector2 DragSpeed => dragSpeed;

    /// <summary>Sides through which connections run, each once, in the order they were added.</summary>
    public IReadOnlyList<GridUtils.Direction> ConnectedDirections => connectedDirections;

    /// <summary>Whether a fade of a wrap is running (out or in).</summary>
    public bool IsWrapping => wrap.IsWrapping;

    /// <summary>Prepares the block for cell <paramref name="id"/> and lets it grow in; it can be picked 1.2 s later.</summary>
    public void Init(GridController gridController, int id, Vector2 startPos, int colorId, BlockType blockType)
    {
        this.gridController = gridController;
        this.id = id;
        SceneObject.LocalPosition = new Vector3(startPos, 0f);
        targetGridPos = startPos;

        var blockSize = gridController.BlockSize;
        blockSprite.Sprite = BoardArt.Shared.BlockSprite(blockSize);
        blockSprite.Size = new Vector2(blockSize, blockSize);
        blockCollider.Size = blockSprite.Size + new Vector2(GridController.margin, GridController.margin);
        SetMaskScale(blockSize);

        // Nothing of an earlier use may reach this one.
        AbortOwnTweens();

        this.colorId = colorId;
        blockSprite.Color = RunTimeData.Of(Scene).CurrentPalette!.blockColors[colorId];
        blockSprite.SortingOrder = BoardLayers.BLOCK;
        symbol.Reset(gridController.Symbols.ReadSymbolsSetting(), blockSize);

        this.blockType = blockType;
        connectedDirections.Clear();

        isMovingBlock = false;
        activeBlockDisplacement = Vector2.Zero;
        dragSpeed = Vector2.Zero;
        blockCollider.Enabled = false;
        blockMask.SceneObject.SetActive(false);

        scale.GrowIn();
    }

    /// <summary>End of the grow-in: the block may be picked.</summary>
    public void BlockReady()
    {
        scale.Ended();
        blockCollider.Enabled = true;
    }

    /// <summary>
    /// The board-local point the block glides to: its cell, plus the line's displacement and its
    /// own beyond the edge while it moves. For the held block, where the finger has carried it.
    /// </summary>
    public Vector2 GlideTarget => isMovingBlock ? targetGridPos + Displacement + activeBlockDisplacement : targetGridPos;

    protected internal override void Update()
    {
        var target = GlideTarget;
        var factor = Math.Clamp((tuning ??= GlobalData.Tuning(Scene)).BLOCKS_LERP_SPEED * Clock.SmoothDeltaTime, 0f, 1f);
        var p = SceneObject.LocalPosition;
        var current = new Vector2(p.X, p.Y);
        SceneObject.LocalPosition = new Vector3(current + (target - current) * factor, 0f);
        symbol.Update();
    }

    /// <summary>Scales the block (held or released), replacing any scale change of its own still running.</summary>
    public void ScaleTo(float scale, float animTime) => this.scale.To(scale, animTime);

    /// <summary>The block is picked at a screen position (pixels).</summary>
    public void DragStart(Vector2 position)
    {
        isMovingBlock = true;
        gridController!.DragStart(this);
        var world = gridController.ScreenToWorld(position);
        var p = SceneObject.WorldPosition;
        offset = new Vector2(p.X, p.Y) - world;
        lastPos = world - gridController.BoardWorldPosition + offset;
        blockCollider.Enabled = false;
        // The held block draws over the rest of its line.
        blockSprite.SortingOrder = BoardLayers.HELD_BLOCK;
    }

    /// <summary>The finger moved to a screen position (pixels).</summary>
    public void Drag(Vector2 position)
    {
        var board = gridController!;
        var pos = board.ScreenToWorld(position) - board.BoardWorldPosition + offset;
        dragSpeed = pos - lastPos;
        var d = pos - targetGridPos;
        board.Drag(new Vector3(d, 0f));

        var columns = board.GridSize.x;
        var rows = board.GridSize.y;
        var row = id / columns;
        var column = id % columns;
        var pitch = board.Pitch;
        if ((row == rows - 1 && d.Y > pitch) || (row == 0 && d.Y < -pitch))
        {
            activeBlockDisplacement = new Vector2(0f, d.Y - Displacement.Y);
        }
        else if ((column == columns - 1 && d.X > pitch) || (column == 0 && d.X < -pitch))
        {
            activeBlockDisplacement = new Vector2(d.X - Displacement.X, 0f);
        }
        lastPos = pos;
    }

    /// <summary>
    /// A frame passed with the finger held still: its movement in the last frame is zero, so
    /// a finger that rests before it lifts does not flick the line.
    /// </summary>
    public void DragStill() => dragSpeed = Vector2.Zero;

    /// <summary>The finger lifted.</summary>
    public void DragEnd()
    {
        gridController!.DragEnd(dragSpeed);
        ResetActiveBlock();
    }

    /// <summary>Clears every piece of drag state; the line glides back to its cells.</summary>
    public void ResetActiveBlock()
    {
        isMovingBlock = false;
        if (gridController is not null) gridController.Displacement = Vector2.Zero;
        activeBlockDisplacement = Vector2.Zero;
        dragSpeed = Vector2.Zero;
        // During a tutorial the release may have made another block the one to move.
        blockCollider.Enabled = gridController?.IsPickAllowed(this) ?? true;
        blockSprite.SortingOrder = BoardLayers.BLOCK;
    }

    public void SetMovingBlock(bool isMovingBlock) => this.isMovingBlock = isMovingBlock;

    /// <summary>Moves to a neighbouring cell; the block glides there.</summary>
    public void ChangeBlockId(int newId)
    {
        id = newId;
        targetGridPos = gridController!.GridPositions[newId];
    }

    /// <summary>Wraps to the other end of its line: fades out moving on, then fades in from the far side.</summary>
    public void ChangeBlockId(int newId, GridUtils.Direction moveDirection)
    {
        id = newId;
        if (wrap.TurnBack())
        {
            // Still leaving after an earlier wrap: it turns back and comes in at the newest cell.
            targetGridPos = gridController!.GridPositions[id];
            return;
        }
        DefaultBlockTransition(moveDirection);
    }

    /// <summary>Starts the fade-out of a wrap, moving on 3 units in the move direction.</summary>
    public void DefaultBlockTransition(GridUtils.Direction moveDirection)
    {
        var p = SceneObject.LocalPosition;
        targetGridPos = GetDirectionPos(moveDirection, new Vector2(p.X, p.Y), WRAP_DISTANCE);
        wrap.FadeOut(moveDirection);
    }

    /// <summary>End of a wrap's fade-out: the block re-enters 3 units before its new cell and fades in.</summary>
    public void BlockFadedOut(GridUtils.Direction moveDirection)
    {
        wrap.FadedOut();
        targetGridPos = gridController!.GridPositions[id];
        var entry = GetDirectionPos(GetOppositeDirection(moveDirection), targetGridPos, WRAP_DISTANCE);
        SceneObject.LocalPosition = new Vector3(entry, 0f);
    }

    public void BlockFadedIn() => wrap.FadedIn();

    /// <summary>Writes this block into the board's list at its cell id.</summary>
    public void UpdateAllBlocks() => gridController!.AllBlocks[id] = this;

    /// <summary>Records a side through which a connection runs (once).</summary>
    public void AddConnection(GridUtils.Direction direction)
    {
        if (!connectedDirections.Contains(direction)) connectedDirections.Add(direction);
    }

    /// <summary>Chooses and turns the connection shape, then pulses; the shape shows at the pulse's bottom.</summary>
    public void ShowConnections()
    {
        var n = connectedDirections.Count;
        if (n < 2) return;
        var mask = blockMask.SceneObject;
        var has = DirectionSet.None;
        foreach (var d in connectedDirections) has = has.With(d);
        switch (n)
        {
            case 3:
                blockMask.Sprite = threeWayMask;
                mask.LocalAngle = !has.Contains(GridUtils.Direction.Top) ? 180f
                    : !has.Contains(GridUtils.Direction.Right) ? 90f
                    : !has.Contains(GridUtils.Direction.Bottom) ? 0f
                    : 270f;
                break;
            case 2 when has == (DirectionSet.Top | DirectionSet.Bottom) || has == (DirectionSet.Left | DirectionSet.Right):
                blockMask.Sprite = twoWayOppositeMask;
                mask.LocalAngle = has.Contains(GridUtils.Direction.Top) ? 90f : 0f;
                break;
            case 2:
                blockMask.Sprite = twoWayMask;
                mask.LocalAngle = has == (DirectionSet.Top | DirectionSet.Right) ? 0f
                    : has == (DirectionSet.Right | DirectionSet.Bottom) ? 270f
                    : has == (DirectionSet.Bottom | DirectionSet.Left) ? 180f
                    : 90f;
                break;
            default:
                blockMask.Sprite = fourWayMask;
                break;
        }
        // Without motion there is no pulse: the shape shows at once, the block at its full size.
        if (!scale.PulseDown(PULSE_SCALE, AccessSettings.ReducedMotion(Scene))) BlockScaledDown();
    }

    /// <summary>Bottom of the completion pulse: the connection shape shows and the block grows back.</summary>
    public void BlockScaledDown()
    {
        SetMaskScale(gridController!.BlockSize);
        blockMask.SceneObject.SetActive(true);
        symbol.ToCorner(gridController.BlockSize);
        scale.PulseUp();
    }

    /// <summary>Shrinks away once the endpoints have flown out (0.6 s), then returns to the pool.</summary>
    public void HideBlocks()
    {
        blockCollider.Enabled = false;
        scale.ShrinkAway();
    }

    /// <summary>Returns to the pool at once.</summary>
    public void HideBlocksGameplay()
    {
        blockCollider.Enabled = false;
        AddToPool();
    }

    public void AddToPool()
    {
        AbortOwnTweens();
        blockMask.SceneObject.SetActive(false);
        gridController!.AddBlocksToPool(this);
    }

    /// <summary>A point <paramref name="distance"/> from <paramref name="pivotPos"/> in a direction.</summary>
    public static Vector2 GetDirectionPos(GridUtils.Direction moveDirection, Vector2 pivotPos, float distance) => moveDirection switch
    {
        GridUtils.Direction.Top => pivotPos + new Vector2(0f, distance),
        GridUtils.Direction.Right => pivotPos + new Vector2(distance, 0f),
        GridUtils.Direction.Bottom => pivotPos - new Vector2(0f, distance),
        GridUtils.Direction.Left => pivotPos - new Vector2(distance, 0f),
        _ => pivotPos,
    };

    public static GridUtils.Direction GetOppositeDirection(GridUtils.Direction moveDirection) => GridUtils.Opposite(moveDirection);

    private void SetMaskScale(float blockSize)
    {
        var s = blockSize / GridController.maxBlockSize;
        blockMask.SceneObject.LocalScale = new Vector3(s, s, 1f);
    }

    private void AbortOwnTweens()
    {
        scale.Abort();
        wrap.Abort();
        // A wrap cut short leaves the block part faded; a reused block starts opaque.
        var c = blockSprite.Color;
        if (c.a < 1f) blockSprite.Color = c.WithAlpha(1f);
    }

    /// <summary>Side of the symbol during play, as a share of the block size.</summary>
    public const float SYMBOL_SHARE = BlockSymbol.SYMBOL_SHARE;

    /// <summary>How far the solved block's symbol stands from the centre along each axis, as a share of the block size.</summary>
    public const float SYMBOL_CORNER_OFFSET = BlockSymbol.SYMBOL_CORNER_OFFSET;

    /// <summary>The symbol's picture, a hidden child of the template; none on a block built without one.</summary>
    public SpriteRenderer? symbolSprite;

    /// <summary>Whether the block shows its symbol.</summary>
    public bool IsSymbolShown => symbol.IsShown;

    /// <summary>Whether the symbol has moved to the corner of a solved block.</summary>
    public bool IsSymbolCornered => symbol.IsCornered;

    /// <summary>Shows or hides the symbol of the block's colour.</summary>
    public void ShowSymbol(bool show)
    {
        if (gridController is not null) symbol.Show(show, gridController.BlockSize);
    }
}
