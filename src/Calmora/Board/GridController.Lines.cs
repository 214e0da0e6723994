using System.Numerics;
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
            RecordShift(move);
            SettleMove(move);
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
            RecordShift(move);
            SettleMove(move);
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
    /// Applies a one-cell move to the board's state and sends every block of its line to the
    /// cell the state now gives it: the block that stood at the line's far end in the move's
    /// direction wraps round to the other end, the others glide one cell on.
    /// </summary>
    private void SettleMove(BoardMove move)
    {
        var columns = gridSize.x;
        var length = BoardMoves.LineLength(move.IsRow, columns, gridSize.y);
        var farEnd = move.Shift > 0 ? length - 1 : 0;
        model.Apply(move);
        var state = model.State;
        for (var i = 0; i < length; i++)
        {
            var cell = BoardMoves.CellOfLine(move.IsRow, move.Line, i, columns);
            var block = blocksByStartCell[state.StartCellAt(cell)];
            if (BoardMoves.IndexInLine(move.IsRow, block.Id, columns) == farEnd) block.ChangeBlockId(cell, move.Direction);
            else block.ChangeBlockId(cell);
        }
    }
}
