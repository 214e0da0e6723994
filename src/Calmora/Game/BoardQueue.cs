using Calmora.Board.Rules.Endless;

namespace Calmora.Game;

/// <summary>
/// Keeps the next endless board ready: <see cref="Prepare"/> starts making a code's board on a
/// worker thread, and <see cref="TryTake"/> hands it over on the frame thread once it is made,
/// never waiting for it. One board is made at a time; asking for another code while one is being
/// made lets the first finish and drops it. <see cref="Take"/> waits, for a run on the fixed
/// clock, whose frames must not depend on the machine's speed.
/// </summary>
public sealed class BoardQueue
{
    private readonly Func<BoardCode, GeneratedBoard> make;
    private Task<GeneratedBoard>? making;
    private BoardCode? wanted;

    public BoardQueue(Func<BoardCode, GeneratedBoard>? make = null) => this.make = make ?? BoardMaker.Make;

    /// <summary>The code being made or made, or null.</summary>
    public BoardCode? Wanted => wanted;

    /// <summary>Whether the making of <see cref="Wanted"/> is over (taking it then waits for nothing; a failure is thrown by the take).</summary>
    public bool IsReady => making is { IsCompleted: true };

    /// <summary>Starts making a code's board, unless it is the one already wanted.</summary>
    public void Prepare(BoardCode code)
    {
        if (wanted == code && making is not null) return;
        wanted = code;
        making = Task.Factory.StartNew(() => make(code), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>The board of <paramref name="code"/> when it is made; false (and nothing waits) while it is not.</summary>
    public bool TryTake(BoardCode code, out GeneratedBoard? board)
    {
        board = null;
        if (wanted != code || making is not { IsCompleted: true } task) return false;
        board = task.GetAwaiter().GetResult();
        making = null;
        wanted = null;
        return true;
    }

    /// <summary>The board of <paramref name="code"/>, waiting for it (or making it) when it is not ready.</summary>
    public GeneratedBoard Take(BoardCode code)
    {
        Prepare(code);
        var board = making!.GetAwaiter().GetResult();
        making = null;
        wanted = null;
        return board;
    }
}
