using System.Globalization;
using System.Text;

namespace Calmora.Board.Rules;

/// <summary>
/// How level problems and level file errors are printed, in the game and in every tool: a value
/// from a file is cut to <see cref="MAX_VALUE_LENGTH"/> characters and a line to
/// <see cref="MAX_LINE_LENGTH"/>, each with "...", control characters are shown as escapes, and a
/// list shows at most <see cref="MAX_LISTED"/> lines, then how many more there are. Whatever a file
/// holds, an error about it fits on a screen.
/// </summary>
public static class ProblemOutput
{
    /// <summary>The longest quoted value shown whole.</summary>
    public const int MAX_VALUE_LENGTH = 80;

    /// <summary>The longest line shown whole.</summary>
    public const int MAX_LINE_LENGTH = 400;

    /// <summary>The most problems listed; the rest are counted.</summary>
    public const int MAX_LISTED = 20;

    public const string ELLIPSIS = "...";

    /// <summary>
    /// One line of a message made safe to print: each value in double or single quotes longer
    /// than <see cref="MAX_VALUE_LENGTH"/> is cut, control characters (a file's newlines, escape
    /// sequences) become \uXXXX, and what is still longer than <see cref="MAX_LINE_LENGTH"/> is cut.
    /// </summary>
    public static string Shorten(string line)
    {
        var text = new StringBuilder(Math.Min(line.Length, MAX_LINE_LENGTH + 64));
        var i = 0;
        while (i < line.Length && text.Length <= MAX_LINE_LENGTH)
        {
            var c = line[i];
            if (c is '"' or '\'')
            {
                var close = line.IndexOf(c, i + 1);
                var end = close < 0 ? line.Length : close;
                var length = end - (i + 1);
                text.Append(c);
                AppendPrintable(text, line, i + 1, Math.Min(length, MAX_VALUE_LENGTH));
                if (length > MAX_VALUE_LENGTH) text.Append(ELLIPSIS);
                if (close >= 0) text.Append(c);
                i = end + 1;
                continue;
            }
            AppendPrintable(text, line, i, 1);
            i++;
        }
        if (text.Length > MAX_LINE_LENGTH || i < line.Length)
        {
            text.Length = Math.Min(text.Length, MAX_LINE_LENGTH);
            text.Append(ELLIPSIS);
        }
        return text.ToString();
    }

    /// <summary>
    /// The lines to print for a list of problems: the first <see cref="MAX_LISTED"/>, each
    /// shortened, then "... and N more" when there are more.
    /// </summary>
    public static List<string> Lines(IEnumerable<string> lines)
    {
        var shown = new List<string>();
        var more = 0;
        foreach (var line in lines)
        {
            if (shown.Count < MAX_LISTED) shown.Add(Shorten(line));
            else more++;
        }
        if (more > 0) shown.Add(string.Create(CultureInfo.InvariantCulture, $"{ELLIPSIS} and {more} more"));
        return shown;
    }

    /// <summary>The lines of <see cref="Lines(IEnumerable{string})"/> for problems, each after <paramref name="prefix"/> (a file, say, with its ": ").</summary>
    public static List<string> Lines(IEnumerable<LevelProblem> problems, string prefix = "") => Lines(problems.Select(p => prefix + p.Text));

    /// <summary><see cref="Lines(IEnumerable{string})"/> as one text, a line each.</summary>
    public static string Join(IEnumerable<string> lines) => string.Join('\n', Lines(lines));

    /// <summary><see cref="Lines(IEnumerable{LevelProblem}, string)"/> as one text, a line each.</summary>
    public static string Join(IEnumerable<LevelProblem> problems, string prefix = "") => string.Join('\n', Lines(problems, prefix));

    private static void AppendPrintable(StringBuilder text, string line, int start, int count)
    {
        for (var k = start; k < start + count; k++)
        {
            var c = line[k];
            if (char.IsControl(c)) text.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            else text.Append(c);
        }
    }
}
