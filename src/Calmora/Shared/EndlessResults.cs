using Calmora.Platform;

namespace Calmora.Shared;

/// <summary>
/// Results of endless play and of the board of the day, kept apart from the levels' progress in
/// entries of their own: boards solved and solved in their fewest drags (each for endless and for
/// the daily board), the days in a row with the day's board solved, the last day solved with its
/// best move count, and the endless series (a per-install seed and how far each size has got).
/// Each change is written to the preference store and saved through its safe save at once.
/// Stored values that make no sense (a negative count, a streak with no last day) read as none.
/// </summary>
public sealed class EndlessResults
{
    public const string ENDLESS_SOLVED = "endlessSolved";
    public const string ENDLESS_FEWEST = "endlessFewest";
    public const string DAILY_SOLVED = "dailySolved";
    public const string DAILY_FEWEST = "dailyFewest";
    public const string DAILY_STREAK = "dailyStreak";

    /// <summary>The day number (days since 0001-01-01) of the last day whose board was solved, −1 for none.</summary>
    public const string DAILY_LAST_DAY = "dailyLastDay";

    /// <summary>The fewest moves the board of <see cref="DAILY_LAST_DAY"/> was solved in.</summary>
    public const string DAILY_BEST = "dailyBest";

    /// <summary>The install's endless series, as text (a 64-bit number).</summary>
    public const string ENDLESS_SERIES = "endlessSeries";

    /// <summary>Prefix of each size's next index in the series ("endlessNext0" for small…).</summary>
    public const string ENDLESS_NEXT = "endlessNext";

    private readonly PreferenceStore? store;
    private readonly Dictionary<string, int> memory = [];

    /// <param name="store">Where the results are kept; none keeps them in memory for the run.</param>
    public EndlessResults(PreferenceStore? store) => this.store = store;

    public int EndlessSolved => Count(ENDLESS_SOLVED);

    public int EndlessSolvedInFewest => Count(ENDLESS_FEWEST);

    public int DailySolved => Count(DAILY_SOLVED);

    public int DailySolvedInFewest => Count(DAILY_FEWEST);

    /// <summary>The last day solved, or null.</summary>
    public DateOnly? LastDay => Get(DAILY_LAST_DAY, -1) is var day and >= 0 and <= 3_652_058 ? DateOnly.FromDayNumber(day) : null;

    /// <summary>Days in a row up to <paramref name="today"/> with the day's board solved: 0 once a day has gone by unsolved.</summary>
    public int StreakOn(DateOnly today)
    {
        if (LastDay is not { } last) return 0;
        var gap = today.DayNumber - last.DayNumber;
        return gap is 0 or 1 ? Math.Max(1, Count(DAILY_STREAK)) : 0;
    }

    /// <summary>The best move count of a day's board, when that day's board was solved.</summary>
    public int? BestOn(DateOnly day) => LastDay == day && Get(DAILY_BEST, -1) is var best and >= 0 ? best : null;

    /// <summary>Records an endless board solved in <paramref name="moves"/> against its proven <paramref name="fewest"/>.</summary>
    public void EndlessSolvedIn(int moves, int fewest)
    {
        Set(ENDLESS_SOLVED, Add(EndlessSolved));
        if (moves <= fewest) Set(ENDLESS_FEWEST, Add(EndlessSolvedInFewest));
        Save();
    }

    /// <summary>
    /// Records the board of <paramref name="day"/> solved: a day's first solve counts once and
    /// carries the streak on from the day before (or starts it again); a later solve of the same
    /// day only keeps the better move count.
    /// </summary>
    public void DailySolvedIn(DateOnly day, int moves, int fewest)
    {
        if (BestOn(day) is { } best)
        {
            if (moves < best)
            {
                Set(DAILY_BEST, moves);
                if (moves <= fewest && best > fewest) Set(DAILY_FEWEST, Add(DailySolvedInFewest));
            }
            Save();
            return;
        }
        var streak = LastDay is { } last && day.DayNumber - last.DayNumber == 1 ? Add(Math.Max(1, Count(DAILY_STREAK))) : 1;
        // A solve of an older day (a fixed date) counts, but leaves the streak and the last day alone.
        if (LastDay is { } latest && day < latest)
        {
            Set(DAILY_SOLVED, Add(DailySolved));
            if (moves <= fewest) Set(DAILY_FEWEST, Add(DailySolvedInFewest));
            Save();
            return;
        }
        Set(DAILY_STREAK, streak);
        Set(DAILY_LAST_DAY, day.DayNumber);
        Set(DAILY_BEST, moves);
        Set(DAILY_SOLVED, Add(DailySolved));
        if (moves <= fewest) Set(DAILY_FEWEST, Add(DailySolvedInFewest));
        Save();
    }

    /// <summary>The install's series seed, drawn once from <paramref name="fresh"/> and kept.</summary>
    public ulong Series(Func<ulong> fresh)
    {
        var text = store?.GetString(ENDLESS_SERIES) ?? memorySeries;
        if (ulong.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var series)) return series;
        series = fresh();
        var kept = series.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (store is not null)
        {
            store.SetString(ENDLESS_SERIES, kept);
            Save();
        }
        else memorySeries = kept;
        return series;
    }

    private string memorySeries = "";

    /// <summary>The index in the series of the next board of a size (0, 1 or 2 for small, medium, large).</summary>
    public int NextIndex(int size) => Count(ENDLESS_NEXT + size);

    /// <summary>Moves the series of a size on past the board just shown, so a restart shows a new one.</summary>
    public void Advance(int size)
    {
        Set(ENDLESS_NEXT + size, Add(NextIndex(size)));
        Save();
    }

    private int Count(string key) => Math.Max(0, Get(key, 0));

    private static int Add(int value) => value == int.MaxValue ? value : value + 1;

    private int Get(string key, int missing) => store is not null ? store.GetInt(key, missing) : memory.GetValueOrDefault(key, missing);

    private void Set(string key, int value)
    {
        if (store is not null) store.SetInt(key, value);
        else memory[key] = value;
    }

    private void Save() => store?.Save();
}
