namespace Calmora.Board;

/// <summary>One rule a level breaks: which level, which rule, and what is wrong, printable as one line.</summary>
public sealed record LevelProblem(string Level, string Rule, string Message)
{
    public override string ToString() => $"{Level}: {Rule}: {Message}";
}
