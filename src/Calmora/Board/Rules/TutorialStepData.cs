namespace Calmora.Board.Rules;

/// <summary>
/// One tutorial step: the block to move (from <see cref="blockStartIndex"/> to
/// <see cref="blockEndIndex"/>), the two endpoints the hint joins, and the one axis the step allows.
/// </summary>
public sealed class TutorialStepData
{
    /// <summary>Cell id of the block to move; the outline starts here.</summary>
    public int blockStartIndex;

    /// <summary>Cell id the block must reach; the outline glides here.</summary>
    public int blockEndIndex;

    /// <summary>Where the hint's first endpoint stands; its side also orients the connection.</summary>
    public EndpointData startEndpoint = new();

    /// <summary>Where the hint's second endpoint stands.</summary>
    public EndpointData endEndpoint = new();

    /// <summary>While this step runs only row slides are allowed.</summary>
    public bool isOnlyRowMove;

    /// <summary>While this step runs only column slides are allowed.</summary>
    public bool isOnlyColumnMove;

    /// <summary>
    /// Why the step cannot be followed on a board of <paramref name="columns"/> x
    /// <paramref name="rows"/>, or null when it can: both of its cells and both hint endpoints
    /// must be on the board, exactly one axis must be allowed, and the goal must be another
    /// cell of the start cell's row (a row step) or column (a column step), so that one drag of
    /// the block along the allowed axis reaches it.
    /// </summary>
    public string? Problem(int columns, int rows)
    {
        var cells = columns * rows;
        if ((uint)blockStartIndex >= (uint)cells || (uint)blockEndIndex >= (uint)cells)
        {
            return $"cells {blockStartIndex} and {blockEndIndex} must both be on the board (0 to {cells - 1})";
        }
        if ((uint)startEndpoint.id >= (uint)cells || (uint)endEndpoint.id >= (uint)cells)
        {
            return $"the hint's endpoints (cells {startEndpoint.id} and {endEndpoint.id}) must both be on the board (0 to {cells - 1})";
        }
        if (isOnlyRowMove == isOnlyColumnMove) return "exactly one of isOnlyRowMove and isOnlyColumnMove must be set";
        int from = blockStartIndex, to = blockEndIndex;
        if (isOnlyRowMove && (from / columns != to / columns || from == to))
        {
            return $"a row step must move its block to another cell of the same row (cells {from} and {to})";
        }
        if (isOnlyColumnMove && (from % columns != to % columns || from == to))
        {
            return $"a column step must move its block to another cell of the same column (cells {from} and {to})";
        }
        return null;
    }
}
