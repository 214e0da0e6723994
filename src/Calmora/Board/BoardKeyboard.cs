using System.Numerics;
using Calmora.Board.Rules;
using Calmora.Platform;
using Calmora.Shared;

namespace Calmora.Board;

// The board by keyboard, and by a gamepad, whose buttons the host hands in as keys. The arrows
// move a cursor over the cells, wrapping at the edges; Space or Enter takes the block under it,
// as a finger's press would. The first arrow then chooses the row (Left, Right) or the column
// (Up, Down), and each press shifts that line one cell, through the same shift as a drag (the
// click, the wrap with its fade). Space, Enter or Esc lets go: the finger's release, which
// settles the line and evaluates the board; the distance is the cells moved times the pitch in
// screen pixels, converted as a finger's travel is. The board reads only the keys no screen
// took, and only while it takes input and no finger holds a block. A press of the pointer hands
// the board back to it: a block held from the keys is let go and the cursor hides. The part
// speaks to the board through its cells, its pitch and the shift of a line, as a drag does.

/// <summary>Keyboard and gamepad play on the board: the cursor, taking a block, sliding it a cell a press, letting go.</summary>
public sealed class BoardKeyboard(GridController board)
{
    private enum KeyAxis
    {
        None,
        Row,
        Column,
    }

    private readonly BoardKeys boardKeys = new();
    private Scene Scene => board.Scene;
    // The keys have been used on the board since the pointer last was: the cursor shows while
    // the board takes input.
    private bool cursorInUse;
    private int cursorCell = -1;
    private bool cursorPlaced;
    private Block? keyHeldBlock;
    private KeyAxis keyAxis;
    private SceneObject? cursor;
    private SpriteRenderer? cursorRing;
    private SpriteRenderer? cursorEdge;
    private float cursorBlockSize;

    /// <summary>Scale of the cursor's ring while it holds a block, closing round the held block.</summary>
    public const float CURSOR_HELD_SCALE = 0.94f;

    /// <summary>The cell the keyboard cursor marks; −1 while no cursor shows.</summary>
    public int CursorCell => IsCursorShown ? cursorCell : -1;

    /// <summary>Whether the block being held was taken from the keys.</summary>
    public bool IsHeldByKeys => keyHeldBlock is not null;

    /// <summary>The cursor's ring, once the keys have first been used (for tests and captures).</summary>
    public SceneObject? Cursor => cursor;

    private bool IsCursorShown =>
        cursorInUse && cursorCell >= 0 && cursorCell < board.AllBlocks.Count && board.AllBlocks.Count == board.GridSize.CellCount
        && (board.IsInteractable || keyHeldBlock is not null);

    /// <summary>Puts the board's keys in the scene's state, for the screens to see.</summary>
    public void Register() => Scene.State.Set(boardKeys);

    /// <summary>A new level: whatever the keys held belonged to the one before; the cursor starts again at its home cell.</summary>
    public void Reset()
    {
        keyHeldBlock = null;
        keyAxis = KeyAxis.None;
        boardKeys.IsHolding = false;
        cursorCell = -1;
    }

    /// <summary>The keys of this frame that no screen took, and the cursor's glide.</summary>
    public void Update()
    {
        var input = Scene.Input;
        if (input.DeviceTouchCount > 0 && input.GetDeviceTouch(0).phase == TouchPhase.Began)
        {
            if (keyHeldBlock is not null) KeyLetGo();
            cursorInUse = false;
        }
        if (keyHeldBlock is not null && (board.ActiveBlock != keyHeldBlock || !board.IsInteractable))
        {
            // The board stopped taking input (paused, left) or the block left it: the hold ends
            // as a finger's release would, evaluated only if the board still takes input.
            KeyLetGo();
        }
        if ((board.IsInteractable && board.ActiveBlock is null) || keyHeldBlock is not null) ReadKeys(input);
        UpdateCursor();
    }

    private void ReadKeys(Input input)
    {
        if (input.GetKeyDown(Key.Left)) KeyArrow(GridUtils.Direction.Left);
        if (input.GetKeyDown(Key.Right)) KeyArrow(GridUtils.Direction.Right);
        if (input.GetKeyDown(Key.Up)) KeyArrow(GridUtils.Direction.Top);
        if (input.GetKeyDown(Key.Down)) KeyArrow(GridUtils.Direction.Bottom);
        if (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter)) KeyTakeOrLetGo();
        if (input.GetKeyDown(Key.Escape) && keyHeldBlock is not null) KeyLetGo();
    }

    /// <summary>An arrow: shows the cursor the first time, then moves it, or slides the held block's line.</summary>
    private void KeyArrow(GridUtils.Direction direction)
    {
        if (!ShowCursor()) return;
        if (keyHeldBlock is null) MoveCursor(direction);
        else KeySlide(keyHeldBlock, direction);
    }

    /// <summary>Space or Enter: shows the cursor the first time, then takes the block under it, or lets go of the one held.</summary>
    private void KeyTakeOrLetGo()
    {
        if (!ShowCursor()) return;
        if (keyHeldBlock is not null)
        {
            KeyLetGo();
            return;
        }
        if (!board.IsInteractable || board.ActiveBlock is not null) return;
        var block = board.AllBlocks[cursorCell];
        // Only a block a finger could pick now: grown in, not on its way out, and during a
        // tutorial step only the step's block.
        if (!block.GetBlockCollider.Enabled)
        {
            board.AnswerRefusedPick(block);
            return;
        }
        block.KeyDragStart();
        keyHeldBlock = block;
        keyAxis = KeyAxis.None;
        boardKeys.IsHolding = true;
        board.HideConnectedOutlines();
    }

    /// <summary>True when the cursor was already showing; otherwise shows it and uses up the key.</summary>
    private bool ShowCursor()
    {
        if (cursorInUse && cursorCell >= 0 && cursorCell < board.AllBlocks.Count) return true;
        cursorInUse = true;
        // Back from the pointer, the cursor shows where it was left.
        if (cursorCell < 0 || cursorCell >= board.AllBlocks.Count) cursorCell = HomeCell();
        cursorPlaced = false;
        return false;
    }

    /// <summary>
    /// Where the cursor first shows on a board: the top-left cell, where reading starts. Always
    /// there, a tutorial's too, so that a replay of keys plays the same with or without one.
    /// </summary>
    private int HomeCell() => Math.Max(0, (board.GridSize.y - 1) * board.GridSize.x);

    private void MoveCursor(GridUtils.Direction direction)
    {
        var columns = board.GridSize.x;
        var rows = board.GridSize.y;
        if (columns <= 0 || rows <= 0) return;
        var row = cursorCell / columns;
        var column = cursorCell % columns;
        switch (direction)
        {
            case GridUtils.Direction.Left:
                column = (column + columns - 1) % columns;
                break;
            case GridUtils.Direction.Right:
                column = (column + 1) % columns;
                break;
            case GridUtils.Direction.Top:
                row = (row + 1) % rows;
                break;
            case GridUtils.Direction.Bottom:
                row = (row + rows - 1) % rows;
                break;
        }
        cursorCell = row * columns + column;
    }

    /// <summary>
    /// One press while holding: the first chooses the axis for the hold (as a drag's first
    /// movement does, within what a tutorial step allows); each shifts the line one cell.
    /// </summary>
    private void KeySlide(Block block, GridUtils.Direction direction)
    {
        var isRow = direction is GridUtils.Direction.Left or GridUtils.Direction.Right;
        if (isRow ? board.IsOnlyColumnMove : board.IsOnlyRowMove) return;
        if (keyAxis == KeyAxis.None) keyAxis = isRow ? KeyAxis.Row : KeyAxis.Column;
        else if ((keyAxis == KeyAxis.Row) != isRow) return;
        board.ShiftLineOf(block, direction);
        // No finger holds the line off its cells: every block glides to its new cell.
        board.Displacement = Vector2.Zero;
        board.AddDistanceSwiped(PitchInPixels());
        cursorCell = block.Id;
    }

    /// <summary>The pitch as the screen shows it, in pixels: what a finger travels to carry a block one cell.</summary>
    private float PitchInPixels()
    {
        if (Scene.MainCamera is not { } camera) return 0f;
        var pitch = board.Pitch * board.SceneObject.LossyScale.X;
        var a = camera.WorldToScreenPoint(Vector3.Zero);
        var b = camera.WorldToScreenPoint(new Vector3(pitch, 0f, 0f));
        return Vector2.Distance(a, b);
    }

    /// <summary>Lets go of the block held from the keys: a finger's release at rest on its cell.</summary>
    public void KeyLetGo()
    {
        var block = keyHeldBlock;
        keyHeldBlock = null;
        keyAxis = KeyAxis.None;
        boardKeys.IsHolding = false;
        if (block is not null && board.ActiveBlock == block) block.DragEnd();
    }

    private void UpdateCursor()
    {
        // Keys in use when a level opens: the cursor is there at once, on its home cell.
        var blocks = board.AllBlocks;
        if (cursorInUse && cursorCell < 0 && board.IsInteractable && blocks.Count > 0 && blocks.Count == board.GridSize.CellCount)
        {
            cursorCell = HomeCell();
            cursorPlaced = false;
        }
        if (!IsCursorShown)
        {
            cursor?.SetActive(false);
            return;
        }
        if (cursor is null) CreateCursor();
        var blockSize = board.BlockSize;
        if (cursorBlockSize != blockSize)
        {
            cursorBlockSize = blockSize;
            cursorRing!.Sprite = AccessArt.Shared.CursorRing(blockSize, edge: false);
            cursorEdge!.Sprite = AccessArt.Shared.CursorRing(blockSize, edge: true);
        }
        var target = board.GridPositions[cursorCell];
        var scale = keyHeldBlock is not null ? CURSOR_HELD_SCALE : 1f;
        // The cursor glides as the blocks do; with reduced motion it steps.
        if (!cursor!.ActiveSelf || !cursorPlaced || AccessSettings.ReducedMotion(Scene))
        {
            cursor.LocalPosition = new Vector3(target, 0f);
            cursor.LocalScale = new Vector3(scale, scale, 1f);
            cursor.SetActive(true);
            cursorPlaced = true;
            return;
        }
        var factor = Math.Clamp(GlobalData.Tuning(Scene).BLOCKS_LERP_SPEED * board.Clock.SmoothDeltaTime, 0f, 1f);
        var p = cursor.LocalPosition;
        var current = new Vector2(p.X, p.Y);
        cursor.LocalPosition = new Vector3(current + (target - current) * factor, 0f);
        var s = cursor.LocalScale.X;
        s += (scale - s) * factor;
        cursor.LocalScale = new Vector3(s, s, 1f);
    }

    private void CreateCursor()
    {
        cursor = new SceneObject(Scene, "KeyCursor", board.SceneObject);
        cursorEdge = Ring("Edge", new Color(0.08f, 0.08f, 0.1f, 0.75f));
        cursorRing = Ring("Ring", Color.White);
        cursor.SetActive(false);

        SpriteRenderer Ring(string name, Color color)
        {
            var obj = new SceneObject(Scene, name, cursor);
            var sprite = obj.AddComponent<SpriteRenderer>();
            sprite.SortingLayer = BoardLayers.BOARD;
            sprite.SortingOrder = BoardLayers.CURSOR;
            sprite.Color = color;
            return sprite;
        }
    }
}
