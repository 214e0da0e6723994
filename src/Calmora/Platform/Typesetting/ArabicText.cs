using System.Text;

namespace Calmora.Platform.Typesetting;

/// <summary>
/// Prepares Arabic captions the way the game shows them: vowel marks (tashkeel) dropped and
/// Western digits in Arabic words written as Arabic-Indic digits. Digits that belong to a Latin
/// name (a product, a version, a licence: "SDL 2", "LGPL 2.0+") keep their own form: a number
/// takes the script of the nearest letter before it in its paragraph, or after it when none is
/// before. The result stays in reading order; the text engine joins the letters and lays the
/// line out right to left when it draws it.
/// </summary>
public static class ArabicText
{
    public static string PrepareForDisplay(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var builder = new StringBuilder(text.Length);
        // The direction of the last letter of the paragraph so far: null before the first.
        bool? lastRightToLeft = null;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (IsTashkeel(c)) continue;
            if (c == '\n') lastRightToLeft = null;
            else if (LetterDirection(c) is { } rightToLeft) lastRightToLeft = rightToLeft;
            var arabicDigit = c is >= '0' and <= '9' && (lastRightToLeft ?? NextLetterIsRightToLeft(text, i + 1));
            builder.Append(arabicDigit ? (char)('\u0660' + (c - '0')) : c);
        }
        return builder.ToString();
    }

    /// <summary>True for a right-to-left letter, false for a left-to-right one, null for anything else (digits, spaces, signs).</summary>
    private static bool? LetterDirection(char c) => Bidi.Classify(c) switch
    {
        BidiClass.R or BidiClass.AL => true,
        BidiClass.L => false,
        _ => null,
    };

    /// <summary>Whether the next letter of the paragraph reads right to left; true when none follows (a caption of digits alone).</summary>
    private static bool NextLetterIsRightToLeft(string text, int from)
    {
        for (var i = from; i < text.Length && text[i] != '\n'; i++)
        {
            if (LetterDirection(text[i]) is { } rightToLeft) return rightToLeft;
        }
        return true;
    }

    /// <summary>The Arabic vowel and reading marks: fathatan to sukun and beyond (U+064B–U+065F) and the superscript alef.</summary>
    public static bool IsTashkeel(char c) => c is (>= '\u064B' and <= '\u065F') or '\u0670';
}
