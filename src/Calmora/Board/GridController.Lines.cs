using System.Numerics;
using Calmora.Board.Rules;
using Calmora.Shared;

namespace Calmora.Board;

// The line being slid: which blocks follow the shared displacement, and the cell shifts. A
// shift is a move of the board's state (one cell, through the slide rule); the blocks then
// take the cells the state gives them, the one pushed off an end wrapping to the other.
public sealed partial class GridController
{
    private int movingRow = -1;
    private int movingColumn = -1;
    private readonly List<Block> prevAllBlocks = [];

    /// <summary>Starts (true) or stops (false) the blocks of the moving row following the displacement.</summary>
    public void SetRow(bool isMoving)
    {
        if (movingRow < 0) return;
        var columns = gridSize.x;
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
        var columns = gridSize.x;
        for (var r = 0; r < gridSize.y; r++)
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
            midEnd.Shift(move);
            SlideBlocks(move);
            // The blocks that moved stand half a pitch short of their new cells, where they were.
            Displacement = new Vector2(-move.Shift * Pitch / 2f, 0f);
        }
        PlayBlockClickEffect();
        UpdateAllBlocks();
    }

    /// <summary>Shifts the moving column one cell Top or Bottom; the block pushed off one end wraps to the other.</summary>
    public void ChangeColumnId(GridUtils.Direction moveDirection)
    {
        if (moveDirection is GridUtils.Direction.Top or GridUtils.Direction.Bottom)
        {
            var move = BoardMove.Toward(moveDirection, movingColumn);
            midEnd.Shift(move);
            SlideBlocks(move);
            Displacement = new Vector2(0f, -move.Shift * Pitch / 2f);
        }
        PlayBlockClickEffect();
        UpdateAllBlocks();
    }

    /// <summary>Re-indexes the block list by block ids after a shift.</summary>
    public void UpdateAllBlocks()
    {
        prevAllBlocks.Clear();
        prevAllBlocks.AddRange(allBlocks);
        foreach (var block in prevAllBlocks) block.UpdateAllBlocks();
    }

    /// <summary>Plays one click, when sound effects are on.</summary>
    public void PlayBlockClickEffect()
    {
        if (RunTimeData.Of(Scene).GetSetting(GlobalData.EFFECTS) != 0) return;
        blockClickEffectPool.Pop();
    }

    /// <summary>A click-sound player whose clip has ended hands itself back.</summary>
    public void AddBlockClickEffectToPool(BlockClickEffect blockClickEffect) => blockClickEffectPool.Push(blockClickEffect);

    /// <summary>
    /// Shows a move the state has already taken, one cell at a time as a drag makes it: at each
    /// cell every block of the line goes to the cell the state gives it, the block that stood at
    /// the line's far end in the move's direction wrapping round to the other end, the others
    /// gliding one cell on.
    /// </summary>
    private void SlideBlocks(BoardMove move)
    {
        var columns = gridSize.x;
        var length = BoardMoves.LineLength(move.IsRow, columns, gridSize.y);
        var sign = Math.Sign(move.Shift);
        var farEnd = sign > 0 ? length - 1 : 0;
        var direction = BoardMoves.DirectionOf(move.IsRow, sign);
        var state = midEnd.State;
        var cells = Math.Abs(move.Shift);
        for (var done = 1; done <= cells; done++)
        {
            // The state stands this many cells further on than the blocks after this cell.
            var ahead = (cells - done) * sign;
            for (var i = 0; i < length; i++)
            {
                var cell = BoardMoves.CellOfLine(move.IsRow, move.Line, i, columns);
                var holder = BoardMoves.CellOfLine(move.IsRow, move.Line, ((i + ahead) % length + length) % length, columns);
                var block = blocksByStartCell[state.StartCellAt(holder)];
                if (BoardMoves.IndexInLine(move.IsRow, block.Id, columns) == farEnd) block.ChangeBlockId(cell, direction);
                else block.ChangeBlockId(cell);
            }
        }
    }
}
