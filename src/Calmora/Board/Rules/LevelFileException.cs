namespace Calmora.Board.Rules;

/// <summary>
/// A level file that is missing, unreadable or malformed, or whose levels lack a field they
/// must give: the file and the reason. The message is the file and the reason, shortened to fit
/// a screen (see <see cref="ProblemOutput"/>); with problems, one line a problem, each after the
/// file.
/// </summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string file, string reason, Exception? inner = null)
        : base(ProblemOutput.Shorten($"{file}: {reason}"), inner)
    {
        File = file;
        Reason = ProblemOutput.Shorten(reason);
        Problems = [];
    }

    /// <summary>A file whose levels break rules that are found while it is read.</summary>
    public LevelFileException(string file, IReadOnlyList<LevelProblem> problems)
        : base(ProblemOutput.Join(problems, $"{file}: "))
    {
        File = file;
        Reason = ProblemOutput.Join(problems);
        Problems = problems;
    }

    public string File { get; }

    public string Reason { get; }

    /// <summary>The rules broken, when the file was read but its levels are incomplete; empty otherwise.</summary>
    public IReadOnlyList<LevelProblem> Problems { get; }
}
