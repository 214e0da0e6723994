namespace Calmora.Board.Rules.Endless;

/// <summary>
/// The board of the day: one medium board per calendar day (UTC), made from the date alone, so
/// every player has the same one without a server.
/// </summary>
public static class DailyBoard
{
    private const ulong DAILY_SALT = 0x43616C6D6F726144UL;

    /// <summary>The code of a day's board.</summary>
    public static BoardCode CodeOf(DateOnly date) => BoardCode.Generated(BoardSizeClass.Medium, BoardRandom.Mix(DAILY_SALT, (ulong)date.DayNumber));

    public static GeneratedBoard Of(DateOnly date) => BoardMaker.Make(CodeOf(date));

    /// <summary>Today in UTC, from a clock reading.</summary>
    public static DateOnly DayOf(DateTimeOffset now) => DateOnly.FromDateTime(now.UtcDateTime);
}
