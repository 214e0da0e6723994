using System.Numerics;
using Calmora.Board.Rules;
using Calmora.Platform;
using Calmora.Services;
using Calmora.Shared;

namespace Calmora.Board;

// The board's input: the first touch each frame, picking the block under it, choosing the
// row or the column as the finger moves, and the release with its flick rule and the
// distance statistic. And the line being slid: which blocks follow the shared displacement,
// and the cell shifts. A shift is a move of the level's state in the board's mid-end (one
// cell, through the slide rule); the blocks then take the cells the state gives them, the one
// pushed off an end wrapping to the other. The board offers these as its own operations
// (GridController.Lines.cs).

/// <summary>The drag on the board: the held block, the line it slides, the shared displacement and the distance.</summary>
public sealed class BoardDrag(GridController board)
{
    /// <summary>Scale of the block being held.</summary>
    public const float HELD_SCALE = 0.84f;

    /// <summary>Travel on the new axis needed to give up a row for a column or the reverse.</summary>
    public const float AXIS_SWITCH_MINIMUM = 0.3f;

    public const float METRES_PER_INCH = 0.0254f;

    private Block? activeBlock;
    private float distanceSwipedInPixels;
    private int movingRow = -1;
    private int movingColumn = -1;
    private Vector2 displacement;
    private readonly List<Block> prevAllBlocks = [];

    private Scene Scene => board.Scene;

    public Block? ActiveBlock => activeBlock;

    public int MovingRow => movingRow;

    public int MovingColumn => movingColumn;

    /// <summary>The offset every moving block adds to its target: the displacement of the line being slid.</summary>
    public Vector2 Displacement
    {
        get => displacement;
        set => displacement = value;
    }

    /// <summary>A new level, or a held block gone: nothing is held and no line moves.</summary>
    public void Reset()
    {
        activeBlock = null;
        movingRow = -1;
        movingColumn = -1;
        displacement = Vector2.Zero;
    }

    /// <summary>A block leaves the board: if it was held, the drag ends here, without evaluation.</summary>
    public void Release(Block block)
    {
        if (block != activeBlock) return;
        block.ResetActiveBlock();
        activeBlock = null;
        movingRow = -1;
        movingColumn = -1;
    }

    /// <summary>The first touch of this frame that no receiver in front took.</summary>
    public void ReadTouch()
    {
        var input = Scene.Input;
        if (input.TouchCount == 0) return;
        var touch = input.GetTouch(0);
        switch (touch.phase)
        {
            case TouchPhase.Began:
                if (board.IsInteractable && activeBlock is null) InputBegin(touch.position);
                break;
            case TouchPhase.Moved:
                if (activeBlock is null) break;
                distanceSwipedInPixels += touch.deltaPosition.Length();
                activeBlock.Drag(touch.position);
                break;
            case TouchPhase.Stationary:
                // The finger's movement in this frame is none: a resting finger never flicks.
                activeBlock?.DragStill();
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                // A touch the system takes away (focus lost) ends the drag like a release, so
                // that no block stays held.
                activeBlock?.DragEnd();
                break;
        }
    }

    /// <summary>A touch began at a screen position (pixels): the block under it, if any, is picked.</summary>
    public void InputBegin(Vector2 position)
    {
        var block = ReturnClickedBlockId(position);
        if (block is null)
        {
            board.AnswerRefusedTouch(position);
            return;
        }
        block.DragStart(position);
        board.HideConnectedOutlines();
    }

    /// <summary>The block whose enabled pick area lies under a screen position, or none.</summary>
    public Block? ReturnClickedBlockId(Vector2 position)
    {
        if (Scene.MainCamera is null) return null;
        var world = ScreenToWorld(position);
        var area = Physics2D.OverlapPoint(Scene, world);
        if (area is null) return null;
        return board.BlockOf(area);
    }

    /// <summary>A screen position (pixels, top-left origin) as a world point of the plane.</summary>
    public Vector2 ScreenToWorld(Vector2 position)
    {
        var p = Scene.MainCamera!.ScreenToWorldPoint(position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The block is picked: it becomes the active block and shrinks a little.</summary>
    public void DragStart(Block block)
    {
        distanceSwipedInPixels = 0f;
        activeBlock = block;
        block.ScaleTo(HELD_SCALE, BoardTimeline.HOLD_SCALE_TIME);
    }

    /// <summary>Adds travel to the drag under way, in screen pixels.</summary>
    public void AddDistanceSwiped(float pixels) => distanceSwipedInPixels += pixels;

    /// <summary>
    /// The active block reports the finger's target relative to its cell centre: chooses the
    /// row or the column, publishes the shared displacement and, past half a cell, shifts the
    /// line by one cell.
    /// </summary>
    public void Drag(Vector3 displacement)
    {
        var block = activeBlock;
        if (block is null) return;
        var pitch = board.Pitch;
        var half = pitch / 2f;
        var ax = MathF.Abs(displacement.X);
        var ay = MathF.Abs(displacement.Y);
        var columns = board.GridSize.x;
        var rows = board.GridSize.y;

        if (ax > ay && ay < half && !board.IsOnlyColumnMove)
        {
            if (movingColumn != -1)
            {
                if (ax < AXIS_SWITCH_MINIMUM) return;
                SetColumn(false);
            }
            Displacement = new Vector2(displacement.X, 0f);
            movingRow = block.Id / columns;
            var column = block.Id % columns;
            if (displacement.X > half && column != columns - 1)
            {
                ChangeRowId(GridUtils.Direction.Right);
            }
            else if (displacement.X < -half && column != 0)
            {
                ChangeRowId(GridUtils.Direction.Left);
            }
            column = block.Id % columns;
            if (displacement.X > pitch && column == columns - 1)
            {
                Displacement = new Vector2(pitch, 0f);
            }
            else if (displacement.X < -pitch && column == 0)
            {
                Displacement = new Vector2(-pitch, 0f);
            }
            SetRow(true);
        }
        else if (ax < ay && ax < half && !board.IsOnlyRowMove)
        {
            if (movingRow != -1)
            {
                if (ay < AXIS_SWITCH_MINIMUM) return;
                SetRow(false);
            }
            Displacement = new Vector2(0f, displacement.Y);
            movingColumn = block.Id % columns;
            var row = block.Id / columns;
            if (displacement.Y > half && row != rows - 1)
            {
                ChangeColumnId(GridUtils.Direction.Top);
            }
            else if (displacement.Y < -half && row != 0)
            {
                ChangeColumnId(GridUtils.Direction.Bottom);
            }
            row = block.Id / columns;
            if (displacement.Y > pitch && row == rows - 1)
            {
                Displacement = new Vector2(0f, pitch);
            }
            else if (displacement.Y < -pitch && row == 0)
            {
                Displacement = new Vector2(0f, -pitch);
            }
            SetColumn(true);
        }
    }

    /// <summary>
    /// The finger lifted, with the finger's movement in the last frame (world units): the line
    /// settles (a flick commits one more cell), the distance is recorded and the board is
    /// evaluated.
    /// </summary>
    public void DragEnd(Vector2 dragSpeed)
    {
        var block = activeBlock;
        if (block is null) return;
        // Judged from where the finger has carried the block, not from where its glide has got
        // to: the drawn block trails the finger, the more so the faster the flick.
        var p = block.GlideTarget;
        var cell = board.GridPositions[block.Id];
        block.ScaleTo(1f, BoardTimeline.HOLD_SCALE_TIME);
        activeBlock = null;
        var threshold = GlobalData.Tuning(Scene).THRESHOLD_DRAG_SPEED;

        if (movingRow != -1)
        {
            var flick = FlickShift(dragSpeed.X, p.X, cell.X, threshold);
            if (flick > 0) ChangeRowId(GridUtils.Direction.Right);
            else if (flick < 0) ChangeRowId(GridUtils.Direction.Left);
            SetRow(false);
        }
        if (movingColumn != -1)
        {
            var flick = FlickShift(dragSpeed.Y, p.Y, cell.Y, threshold);
            if (flick > 0) ChangeColumnId(GridUtils.Direction.Top);
            else if (flick < 0) ChangeColumnId(GridUtils.Direction.Bottom);
            SetColumn(false);
        }

        var metres = distanceSwipedInPixels / Scene.Screen.Dpi * METRES_PER_INCH;
        RunTimeData.Of(Scene).AddDistance(metres);
        AchievementsController.Of(Scene).CheckDistanceSwipedAchievement(RunTimeData.Of(Scene).CurrentDistanceSwiped);

        board.Released();
    }

    /// <summary>
    /// The flick rule along one axis: one more cell forward (+1) when the release is faster
    /// than <paramref name="threshold"/> forward and the finger has carried the block beyond
    /// its cell centre that way, one back (−1) likewise, else none (0).
    /// </summary>
    public static int FlickShift(float speed, float position, float cellCentre, float threshold)
    {
        if (speed > threshold && position > cellCentre) return 1;
        if (speed < -threshold && position < cellCentre) return -1;
        return 0;
    }

    /// <summary>Starts (true) or stops (false) the blocks of the moving row following the displacement.</summary>
    public void SetRow(bool isMoving)
    {
        if (movingRow < 0) return;
        var allBlocks = board.AllBlocks;
        var columns = board.GridSize.x;
        var start = movingRow * columns;
        for (var c = 0; c < columns; c++)
        {
            var block = allBlocks[start + c];
            if (block != activeBlock) block.SetMovingBlock(isMoving);
        }
        if (!isMoving) movingRow = -1;
    }

    /// <summary>Starts (true) or stops (false) the blocks of the moving column following the displacement.</summary>
    public void SetColumn(bool isMoving)
    {
        if (movingColumn < 0) return;
        var allBlocks = board.AllBlocks;
        var columns = board.GridSize.x;
        for (var r = 0; r < board.GridSize.y; r++)
        {
            var block = allBlocks[r * columns + movingColumn];
            if (block != activeBlock) block.SetMovingBlock(isMoving);
        }
        if (!isMoving) movingColumn = -1;
    }

    /// <summary>Shifts the moving row one cell Right or Left; the block pushed off one end wraps to the other.</summary>
    public void ChangeRowId(GridUtils.Direction moveDirection)
    {
        if (moveDirection is GridUtils.Direction.Right or GridUtils.Direction.Left)
        {
            var move = BoardMove.Toward(moveDirection, movingRow);
            board.MidEnd.Shift(move);
            SlideBlocks(move);
            // The blocks that moved stand half a pitch short of their new cells, where they were.
            Displacement = new Vector2(-move.Shift * board.Pitch / 2f, 0f);
        }
        board.PlayBlockClickEffect();
        UpdateAllBlocks();
    }

    /// <summary>Shifts the moving column one cell Top or Bottom; the block pushed off one end wraps to the other.</summary>
    public void ChangeColumnId(GridUtils.Direction moveDirection)
    {
        if (moveDirection is GridUtils.Direction.Top or GridUtils.Direction.Bottom)
        {
            var move = BoardMove.Toward(moveDirection, movingColumn);
            board.MidEnd.Shift(move);
            SlideBlocks(move);
            Displacement = new Vector2(0f, -move.Shift * board.Pitch / 2f);
        }
        board.PlayBlockClickEffect();
        UpdateAllBlocks();
    }

    /// <summary>Shifts the line of <paramref name="block"/> one cell, the row for Left and Right, the column for Top and Bottom, and sets it moving.</summary>
    public void ShiftLineOf(Block block, GridUtils.Direction direction)
    {
        var columns = board.GridSize.x;
        if (direction is GridUtils.Direction.Left or GridUtils.Direction.Right)
        {
            movingRow = block.Id / columns;
            ChangeRowId(direction);
            SetRow(true);
        }
        else
        {
            movingColumn = block.Id % columns;
            ChangeColumnId(direction);
            SetColumn(true);
        }
    }

    /// <summary>Re-indexes the block list by block ids after a shift.</summary>
    public void UpdateAllBlocks()
    {
        prevAllBlocks.Clear();
        prevAllBlocks.AddRange(board.AllBlocks);
        foreach (var block in prevAllBlocks) block.UpdateAllBlocks();
    }

    /// <summary>
    /// Shows a move the state has already taken, one cell at a time as a drag makes it: at each
    /// cell every block of the line goes to the cell the state gives it, the block that stood at
    /// the line's far end in the move's direction wrapping round to the other end, the others
    /// gliding one cell on.
    /// </summary>
    public void SlideBlocks(BoardMove move)
    {
        var columns = board.GridSize.x;
        var length = BoardMoves.LineLength(move.IsRow, columns, board.GridSize.y);
        var sign = Math.Sign(move.Shift);
        var farEnd = sign > 0 ? length - 1 : 0;
        var direction = BoardMoves.DirectionOf(move.IsRow, sign);
        var state = board.MidEnd.State;
        var cells = Math.Abs(move.Shift);
        for (var done = 1; done <= cells; done++)
        {
            // The state stands this many cells further on than the blocks after this cell.
            var ahead = (cells - done) * sign;
            for (var i = 0; i < length; i++)
            {
                var cell = BoardMoves.CellOfLine(move.IsRow, move.Line, i, columns);
                var holder = BoardMoves.CellOfLine(move.IsRow, move.Line, ((i + ahead) % length + length) % length, columns);
                var block = board.BlockStartedIn(state.StartCellAt(holder));
                if (BoardMoves.IndexInLine(move.IsRow, block.Id, columns) == farEnd) block.ChangeBlockId(cell, direction);
                else block.ChangeBlockId(cell);
            }
        }
    }
}
