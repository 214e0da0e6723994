using System.Diagnostics.CodeAnalysis;

namespace Calmora.Board.Rules.Endless;

/// <summary>A text that is not a board code, with the reason.</summary>
public sealed class BoardCodeException(BoardCodeProblem problem, string? text)
    : FormatException($"\"{Shown(text)}\" is not a board code: {BoardCode.Describe(problem)}")
{
    public BoardCodeProblem Problem { get; } = problem;

    /// <summary>The text as a message may show it: cut short and without control characters.</summary>
    [return: NotNullIfNotNull(nameof(text))]
    public static string? Shown(string? text)
    {
        if (text is null) return null;
        var cut = text.Length > BoardCode.MAX_TEXT ? text[..BoardCode.MAX_TEXT] + "…" : text;
        return new string(cut.Select(c => char.IsControl(c) ? '?' : c).ToArray());
    }
}
