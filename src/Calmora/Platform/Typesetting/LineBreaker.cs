namespace Calmora.Platform.Typesetting;

/// <summary>
/// Where a wrapped line may end: after spaces (and zero-width spaces, which Thai text uses
/// between words), after a hyphen inside a word, and between the characters of Chinese and
/// Japanese text, except before closing punctuation and small kana or after opening punctuation,
/// and never inside a word written in katakana (a loanword such as レベル is one word). Korean
/// breaks at spaces, like Latin text. A path (a word with a slash or a backslash in it) breaks only
/// after its separators, never at a hyphen inside a folder's or a file's name.
/// </summary>
internal static class LineBreaker
{
    private const string NO_LINE_START =
        "、。，．：；！？）」』】〉》〕｝］〙〗ーぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶ々・…‥゛゜" +
        ")]}!,.:;?’”»%";

    private const string NO_LINE_END = "（「『【〈《〔｛［〘〖([{‘“«";

    /// <summary>Whether a new line may start at <paramref name="index"/> (0 &lt; index &lt; text.Length).</summary>
    public static bool CanBreakBefore(string text, int index)
    {
        var previous = text[index - 1];
        var current = text[index];
        if (IsBreakingSpace(current) || char.IsLowSurrogate(current)) return false;
        if (IsBreakingSpace(previous)) return true;
        if (IsInPath(text, index)) return previous is '/' or '\\';
        if (previous is '-' or '\u2010' && index >= 2 && char.IsLetter(text[index - 2]) && char.IsLetter(current)) return true;
        if (IsKatakana(previous) && IsKatakana(current)) return false;
        if (IsIdeographic(previous) || IsIdeographic(current))
        {
            if (NO_LINE_START.Contains(current) || NO_LINE_END.Contains(previous)) return false;
            return !IsCombining(current);
        }
        return false;
    }

    /// <summary>Spaces a line may break after; the no-break space is not one of them.</summary>
    public static bool IsBreakingSpace(char c) => c is ' ' or '\t' or '\u200B' or '\u3000' or (>= '\u2000' and <= '\u200A' and not '\u2007');

    /// <summary>Katakana and its prolonged sound mark, of which a Japanese loanword is written.</summary>
    private static bool IsKatakana(char c) => c is (>= '\u30A1' and <= '\u30FA') or '\u30FC' or (>= '\u31F0' and <= '\u31FF') or (>= '\uFF66' and <= '\uFF9F');

    /// <summary>Whether the word round <paramref name="index"/> (up to the spaces either side) holds a path separator.</summary>
    private static bool IsInPath(string text, int index)
    {
        for (var i = index - 1; i >= 0 && !IsBreakingSpace(text[i]); i--)
            if (text[i] is '/' or '\\') return true;
        for (var i = index; i < text.Length && !IsBreakingSpace(text[i]); i++)
            if (text[i] is '/' or '\\') return true;
        return false;
    }

    private static bool IsIdeographic(char c) =>
        c is (>= '\u2E80' and <= '\u2FFF') or (>= '\u3000' and <= '\u30FF') or (>= '\u31F0' and <= '\u31FF')
            or (>= '\u3400' and <= '\u4DBF') or (>= '\u4E00' and <= '\u9FFF') or (>= '\uF900' and <= '\uFAFF')
            or (>= '\uFF00' and <= '\uFF60');

    private static bool IsCombining(char c) =>
        char.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.NonSpacingMark
            or System.Globalization.UnicodeCategory.SpacingCombiningMark
            or System.Globalization.UnicodeCategory.EnclosingMark;
}
