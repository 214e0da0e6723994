namespace Calmora.Board.Rules.Design;

/// <summary>
/// One drag: row or column <paramref name="Line"/> slides by <paramref name="Shift"/> cells
/// with wrap, towards <c>Right</c> (a row) or <c>Top</c> (a column); a shift of k equals one of
/// k − n the other way, n being the line's length.
/// </summary>
public readonly record struct Drag(bool IsRow, int Line, int Shift)
{
    public override string ToString() => IsRow ? $"row {Line} right {Shift}" : $"column {Line} up {Shift}";

    /// <summary>The same slide as a move of the board.</summary>
    public BoardMove ToMove() => new(IsRow, Line, Shift);

    /// <summary>The same drag written the short way: "row 2 right 1", "column 0 down 2".</summary>
    public string Describe(int columns, int rows)
    {
        var length = IsRow ? columns : rows;
        var back = length - Shift;
        if (IsRow) return Shift <= back ? $"row {Line} right {Shift}" : $"row {Line} left {back}";
        return Shift <= back ? $"column {Line} up {Shift}" : $"column {Line} down {back}";
    }
}
