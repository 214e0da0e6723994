/*
 * Holds a board's column and row counts as a mutable value, equal only when both match, and keeps
 * the properties computed from them out of JSON.
 */
using System.Text.Json.Serialization;

namespace Calmora.Board.Rules;

/// <summary>The size of a board: <c>x</c> columns and <c>y</c> rows.</summary>
public struct GridSize : IEquatable<GridSize>
{
    /// <summary>Columns.</summary>
    public int x;

    /// <summary>Rows.</summary>
    public int y;

    /// <summary>
    /// Accepts zero and negative counts; GridGeometry throws on them.
    /// </summary>
    public GridSize(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    [JsonIgnore]
    public readonly int Columns => x;

    [JsonIgnore]
    public readonly int Rows => y;

    /// <summary>
    /// 4 columns by 5 rows give 20, so cell ids run 0 to 19.
    /// </summary>
    [JsonIgnore]
    public readonly int CellCount => x * y;

    public readonly bool Equals(GridSize other) => x == other.x && y == other.y;

    public override readonly bool Equals(object? obj) => obj is GridSize other && Equals(other);

    /// <summary>
    /// HashCode.Combine is seeded per process, so never store this value.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    public static bool operator ==(GridSize left, GridSize right) => left.Equals(right);

    public static bool operator !=(GridSize left, GridSize right) => !left.Equals(right);

    public override readonly string ToString() => $"{x} x {y}";
}
