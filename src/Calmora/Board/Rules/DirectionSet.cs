namespace Calmora.Board.Rules;

/// <summary>A set of cell sides, one bit per <see cref="GridUtils.Direction"/> (bit d for direction d).</summary>
[Flags]
public enum DirectionSet : byte
{
    None = 0,
    Top = 1 << GridUtils.Direction.Top,
    Right = 1 << GridUtils.Direction.Right,
    Bottom = 1 << GridUtils.Direction.Bottom,
    Left = 1 << GridUtils.Direction.Left,
    All = Top | Right | Bottom | Left,
}
