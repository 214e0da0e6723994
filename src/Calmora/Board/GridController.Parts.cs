using Calmora.Board.Rules;
using Calmora.Platform;

namespace Calmora.Board;

// The board's parts, each a class with its own state: keyboard play (BoardKeyboard). They
// speak to the board through the narrow surface below (its cells, pitch and geometry through the
// public accessors, the shift of a line, the distance of a drag, the endpoints' outlines), never
// through its fields or each other's; the board wires them into its frame and its level's life.
public sealed partial class GridController
{
    private readonly BoardKeyboard keyboard;

    public GridController()
    {
        keyboard = new BoardKeyboard(this);
    }

    /// <summary>Scale of the cursor's ring while it holds a block, closing round the held block.</summary>
    public const float CURSOR_HELD_SCALE = BoardKeyboard.CURSOR_HELD_SCALE;

    /// <summary>The cell the keyboard cursor marks; −1 while no cursor shows.</summary>
    public int CursorCell => keyboard.CursorCell;

    /// <summary>The cell of the block being held, by a finger or from the keys; −1 when none is.</summary>
    public int HeldCell => activeBlock?.Id ?? -1;

    /// <summary>Whether the block being held was taken from the keys.</summary>
    public bool IsHeldByKeys => keyboard.IsHeldByKeys;

    /// <summary>The cursor's ring, once the keys have first been used (for tests and captures).</summary>
    public SceneObject? Cursor => keyboard.Cursor;

    /// <summary>Shifts the line of <paramref name="block"/> one cell, the row for Left and Right, the column for Top and Bottom, and sets it moving.</summary>
    internal void ShiftLineOf(Block block, GridUtils.Direction direction)
    {
        var columns = gridSize.x;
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

    /// <summary>Adds travel to the drag under way, in screen pixels.</summary>
    internal void AddDistanceSwiped(float pixels) => distanceSwipedInPixels += pixels;

    /// <summary>Hides the outlines of the connected endpoints, as a block is taken; the next evaluation shows them again.</summary>
    internal void HideConnectedOutlines()
    {
        for (var i = 0; i < endpoints.Count; i++)
        {
            if (endPointsWithPath.Contains(endpoints[i].Id)) endpoints[i].ShowActiveEndpoint(false);
        }
    }

    private void UpdateKeys() => keyboard.Update();
}
