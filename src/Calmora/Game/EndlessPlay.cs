using Calmora.Board.Rules.Endless;
using Calmora.Board.Rules;
using Calmora.Shared;

namespace Calmora.Game;

/// <summary>
/// Endless play, the board of the day and a given code's board beside the levels: which board
/// comes next, kept ready by a <see cref="BoardQueue"/> on a worker thread, and the results,
/// kept in their own entries of the store (<see cref="EndlessResults"/>). The game controller
/// asks it for the next board and tells it of each solve; the levels' progress is not touched.
/// </summary>
public sealed class EndlessPlay(EndlessResults results, Func<DateOnly> today, Func<ulong> freshSeries)
{
    private readonly BoardQueue queue = new();
    private BoardCode? given;

    public EndlessResults Results => results;

    public PlayMode Mode { get; private set; } = PlayMode.Levels;

    public BoardSizeClass Size { get; private set; } = BoardSizeClass.Medium;

    /// <summary>The board in play (or last in play), null in the levels.</summary>
    public GeneratedBoard? Current { get; private set; }

    /// <summary>The day the board of the day is made for.</summary>
    public DateOnly Today => today();

    /// <summary>Endless boards of a size from now on; the first is made at once, ahead of the board's build.</summary>
    public void StartEndless(BoardSizeClass size)
    {
        Mode = PlayMode.Endless;
        Size = size;
        queue.Prepare(NextCode());
    }

    public void StartDaily()
    {
        Mode = PlayMode.Daily;
        queue.Prepare(NextCode());
    }

    /// <summary>A generated board a code names; a shipped level's code is played by the levels' flow, not here.</summary>
    public void StartCode(BoardCode code)
    {
        if (code.Size == BoardSizeClass.Level) throw new ArgumentException("a level's code plays its level", nameof(code));
        Mode = PlayMode.Code;
        given = code;
        queue.Prepare(code);
    }

    /// <summary>A shipped level's code: its level, played once as a given code's board is.</summary>
    public void StartLevel(BoardCode code, LevelData level)
    {
        Mode = PlayMode.Code;
        given = code;
        fixedBoard = new GeneratedBoard(code, level, level.fewest ?? -1, []);
    }

    private GeneratedBoard? fixedBoard;

    /// <summary>Back to the levels.</summary>
    public void Stop()
    {
        Mode = PlayMode.Levels;
        Current = null;
        given = null;
        fixedBoard = null;
    }

    /// <summary>Whether another board follows the one just solved (endless goes on; a day's or a code's board is played once).</summary>
    public bool HasNext => Mode == PlayMode.Endless;

    /// <summary>Whether the next board is made (or needs no making), so that taking it waits for nothing.</summary>
    public bool IsNextReady => fixedBoard is not null || (queue.Wanted == NextCode() && queue.IsReady);

    /// <summary>
    /// The next board: taken from the worker when it is made, which it nearly always is; made
    /// here otherwise. An endless series moves on past it, and the one after is started at once.
    /// </summary>
    public GeneratedBoard TakeNext()
    {
        if (fixedBoard is { } level) return Current = level;
        var code = NextCode();
        var board = queue.TryTake(code, out var ready) ? ready! : queue.Take(code);
        Current = board;
        if (Mode == PlayMode.Endless)
        {
            results.Advance((int)Size);
            queue.Prepare(NextCode());
        }
        return board;
    }

    /// <summary>The board in play was solved in <paramref name="moves"/>.</summary>
    public void Solved(int moves)
    {
        // A shipped level's progress is the levels' own; its code's play records nothing.
        if (Current is not { } board || board.Code.Size == BoardSizeClass.Level) return;
        if (Mode == PlayMode.Daily) results.DailySolvedIn(Today, moves, board.Fewest);
        else results.EndlessSolvedIn(moves, board.Fewest);
    }

    /// <summary>The palette a board shows: the series' boards take the palettes in turn.</summary>
    public int PaletteNumber => Mode == PlayMode.Endless ? results.NextIndex((int)Size) : (int)((Current?.Code.Seed ?? 0) % 1024);

    private BoardCode NextCode() => Mode switch
    {
        PlayMode.Daily => DailyBoard.CodeOf(Today),
        PlayMode.Code => given ?? throw new InvalidOperationException("no code given"),
        _ => EndlessSeries.CodeAt(Size, results.Series(freshSeries), results.NextIndex((int)Size)),
    };
}
