namespace Calmora.Board.Rules.Endless;

/// <summary>
/// The codes of one player's endless boards: board n of a size is the generated board of a seed
/// made from the player's series number (drawn once per install), the size and n, so the series
/// goes on where it stopped after a restart and no two players see the same run.
/// </summary>
public static class EndlessSeries
{
    public static BoardCode CodeAt(BoardSizeClass size, ulong series, long index) =>
        BoardCode.Generated(size, BoardRandom.Mix(BoardRandom.Mix(series, (ulong)size + 1), (ulong)index));
}
