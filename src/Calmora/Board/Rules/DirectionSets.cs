/*
 * Treats a set of sides as a bit mask: Of makes a one-side mask, which Contains and With then test
 * or merge.
 */
namespace Calmora.Board.Rules;

/// <summary>Operations on <see cref="DirectionSet"/>.</summary>
public static class DirectionSets
{
    /// <summary>
    /// Direction number 2, for example, gives 1 &lt;&lt; 2 = 4.
    /// </summary>
    public static DirectionSet Of(GridUtils.Direction direction) => (DirectionSet)(1 << (int)direction);

    public static bool Contains(this DirectionSet set, GridUtils.Direction direction) => (set & Of(direction)) != 0;

    /// <summary>
    /// Returns a new value; adding a side already present changes nothing.
    /// </summary>
    public static DirectionSet With(this DirectionSet set, GridUtils.Direction direction) => set | Of(direction);

    /// <summary>The number of sides in the set.</summary>
    public static int Count(this DirectionSet set) => System.Numerics.BitOperations.PopCount((uint)set);
}
