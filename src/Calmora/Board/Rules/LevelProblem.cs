namespace Calmora.Board.Rules;

/// <summary>One rule a level breaks: which level, which rule, and what is wrong, printable as one line.</summary>
public sealed record LevelProblem(string Level, string Rule, string Message)
{
    /// <summary>The problem as one line, whole: the level (when there is one), the rule and the message.</summary>
    public string Text => Level.Length == 0 ? $"{Rule}: {Message}" : $"{Level}: {Rule}: {Message}";

    /// <summary>The problem as one line, its values cut to a readable length (see <see cref="ProblemOutput.Shorten"/>).</summary>
    public override string ToString() => ProblemOutput.Shorten(Text);
}
