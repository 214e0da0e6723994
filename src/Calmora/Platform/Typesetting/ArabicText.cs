using System.Text;

namespace Calmora.Platform.Typesetting;

/// <summary>
/// Prepares Arabic captions the way the game shows them: vowel marks (tashkeel) dropped and
/// Western digits written as Arabic-Indic digits. The result stays in reading order; the
/// text engine joins the letters and lays the line out right to left when it draws it.
/// </summary>
public static class ArabicText
{
    public static string PrepareForDisplay(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var builder = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (IsTashkeel(c)) continue;
            builder.Append(c is >= '0' and <= '9' ? (char)('\u0660' + (c - '0')) : c);
        }
        return builder.ToString();
    }

    /// <summary>The Arabic vowel and reading marks: fathatan to sukun and beyond (U+064B–U+065F) and the superscript alef.</summary>
    public static bool IsTashkeel(char c) => c is (>= '\u064B' and <= '\u065F') or '\u0670';
}
