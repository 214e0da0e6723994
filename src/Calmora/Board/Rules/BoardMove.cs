using System.Globalization;
using System.Text.Json.Serialization;

namespace Calmora.Board.Rules;

/// <summary>
/// One move of the board: row (or column) <paramref name="Line"/> slides by
/// <paramref name="Shift"/> cells with wrap, positive towards <c>Right</c> (a row) or
/// <c>Top</c> (a column), negative the other way. A shift of k equals one of k − n, n being
/// the line's length. Plain data: it serialises as <c>{"IsRow":true,"Line":1,"Shift":-1}</c>
/// and writes itself as "row 1 left 1".
/// </summary>
public readonly record struct BoardMove(bool IsRow, int Line, int Shift)
{
    /// <summary>Row <paramref name="row"/> slides by <paramref name="shift"/> cells, positive to the right.</summary>
    public static BoardMove Row(int row, int shift) => new(true, row, shift);

    /// <summary>Column <paramref name="column"/> slides by <paramref name="shift"/> cells, positive upwards.</summary>
    public static BoardMove Column(int column, int shift) => new(false, column, shift);

    /// <summary>
    /// A one-cell move of <paramref name="line"/> towards a direction: <c>Right</c> or <c>Left</c>
    /// move a row, <c>Top</c> or <c>Bottom</c> a column.
    /// </summary>
    public static BoardMove Toward(GridUtils.Direction direction, int line) => direction switch
    {
        GridUtils.Direction.Right => Row(line, 1),
        GridUtils.Direction.Left => Row(line, -1),
        GridUtils.Direction.Top => Column(line, 1),
        GridUtils.Direction.Bottom => Column(line, -1),
        _ => throw new ArgumentOutOfRangeException(nameof(direction), direction, "not a direction"),
    };

    /// <summary>The direction the move carries its blocks (for a shift of 0, <c>Right</c> or <c>Top</c>).</summary>
    [JsonIgnore]
    public GridUtils.Direction Direction => BoardMoves.DirectionOf(IsRow, Shift);

    /// <summary>The move that takes this one back.</summary>
    [JsonIgnore]
    public BoardMove Inverse => this with { Shift = -Shift };

    /// <summary>"row 2 right 1", "row 0 left 2", "column 1 up 1", "column 3 down 1".</summary>
    public override string ToString()
    {
        var forward = Shift >= 0;
        var word = IsRow ? (forward ? "right" : "left") : (forward ? "up" : "down");
        return string.Create(CultureInfo.InvariantCulture, $"{(IsRow ? "row" : "column")} {Line} {word} {Math.Abs((long)Shift)}");
    }

    /// <summary>Reads a move written by <see cref="ToString"/>.</summary>
    /// <exception cref="FormatException">The text is not a move.</exception>
    public static BoardMove Parse(string text) => TryParse(text, out var move)
        ? move
        : throw new FormatException($"\"{text}\" is not a move (\"row 2 right 1\", \"row 0 left 2\", \"column 1 up 1\" or \"column 3 down 1\")");

    /// <summary>Reads a move written by <see cref="ToString"/>; false when the text is not one.</summary>
    public static bool TryParse(string? text, out BoardMove move)
    {
        move = default;
        if (text is null) return false;
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length != 4) return false;
        var isRow = words[0] switch
        {
            "row" => true,
            "column" => false,
            _ => (bool?)null,
        };
        if (isRow is null) return false;
        int sign;
        if (words[2] == (isRow.Value ? "right" : "up")) sign = 1;
        else if (words[2] == (isRow.Value ? "left" : "down")) sign = -1;
        else return false;
        if (!int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out var line)) return false;
        if (!int.TryParse(words[3], NumberStyles.None, CultureInfo.InvariantCulture, out var cells)) return false;
        move = new BoardMove(isRow.Value, line, sign * cells);
        return true;
    }
}
