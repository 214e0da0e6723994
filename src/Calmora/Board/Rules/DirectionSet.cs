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

/// <summary>Operations on <see cref="DirectionSet"/>.</summary>
public static class DirectionSets
{
    public static DirectionSet Of(GridUtils.Direction direction) => (DirectionSet)(1 << (int)direction);

    public static bool Contains(this DirectionSet set, GridUtils.Direction direction) => (set & Of(direction)) != 0;

    public static DirectionSet With(this DirectionSet set, GridUtils.Direction direction) => set | Of(direction);

    /// <summary>The number of sides in the set.</summary>
    public static int Count(this DirectionSet set) => System.Numerics.BitOperations.PopCount((uint)set);
}
