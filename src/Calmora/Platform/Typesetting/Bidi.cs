using System.Globalization;

namespace Calmora.Platform.Typesetting;

/// <summary>
/// Embedding levels of one paragraph after the Unicode bidirectional algorithm, without
/// explicit embeddings, overrides, isolates or bracket pairs (the game's texts use none):
/// the paragraph level from the first strong letter, the weak-type rules W1–W7, the neutral
/// rules N1–N2 and the implicit levels I1–I2. Even levels run left to right, odd ones right
/// to left; numbers inside right-to-left text get an even level and so keep their digit order.
/// </summary>
internal static class Bidi
{
    /// <summary>
    /// Resolves the level of every UTF-16 unit of <paramref name="text"/> into
    /// <paramref name="levels"/> and returns the paragraph level (0 or 1).
    /// </summary>
    public static byte ResolveLevels(ReadOnlySpan<char> text, TextDirection direction, Span<byte> levels)
    {
        var n = text.Length;
        var types = new BidiClass[n];
        for (var i = 0; i < n; i++)
        {
            var cp = CodepointAt(text, i, out var units);
            var type = Classify(cp);
            for (var k = 0; k < units; k++) types[i + k] = type;
            i += units - 1;
        }

        byte paragraph = direction switch
        {
            TextDirection.LeftToRight => 0,
            TextDirection.RightToLeft => 1,
            _ => FirstStrongLevel(types),
        };
        var embedding = paragraph == 1 ? BidiClass.R : BidiClass.L;

        // Boundary-neutral characters take no part in the rules (X9); work on the others.
        var order = new List<int>(n);
        for (var i = 0; i < n; i++)
        {
            if (types[i] != BidiClass.BN) order.Add(i);
        }
        var m = order.Count;
        var t = new BidiClass[m];
        for (var k = 0; k < m; k++) t[k] = types[order[k]];

        // W1: a mark takes the type of the character before it.
        for (var k = 0; k < m; k++)
        {
            if (t[k] == BidiClass.NSM) t[k] = k == 0 ? embedding : t[k - 1];
        }
        // W2: European digits after Arabic letters are Arabic numbers.
        var lastStrong = embedding;
        for (var k = 0; k < m; k++)
        {
            if (t[k] is BidiClass.L or BidiClass.R or BidiClass.AL) lastStrong = t[k];
            else if (t[k] == BidiClass.EN && lastStrong == BidiClass.AL) t[k] = BidiClass.AN;
        }
        // W3: Arabic letters are right-to-left letters.
        for (var k = 0; k < m; k++)
        {
            if (t[k] == BidiClass.AL) t[k] = BidiClass.R;
        }
        // W4: one separator between two numbers of the same kind joins them.
        for (var k = 1; k + 1 < m; k++)
        {
            if (t[k] == BidiClass.ES && t[k - 1] == BidiClass.EN && t[k + 1] == BidiClass.EN)
                t[k] = BidiClass.EN;
            else if (t[k] == BidiClass.CS && t[k - 1] == t[k + 1] && t[k - 1] is BidiClass.EN or BidiClass.AN)
                t[k] = t[k - 1];
        }
        // W5: terminators (currency, percent) next to European digits join the number.
        for (var k = 0; k < m;)
        {
            if (t[k] != BidiClass.ET)
            {
                k++;
                continue;
            }
            var end = k;
            while (end < m && t[end] == BidiClass.ET) end++;
            if ((k > 0 && t[k - 1] == BidiClass.EN) || (end < m && t[end] == BidiClass.EN))
            {
                for (var j = k; j < end; j++) t[j] = BidiClass.EN;
            }
            k = end;
        }
        // W6: remaining separators and terminators are neutral.
        for (var k = 0; k < m; k++)
        {
            if (t[k] is BidiClass.ES or BidiClass.ET or BidiClass.CS) t[k] = BidiClass.ON;
        }
        // W7: European digits after left-to-right letters are left-to-right.
        lastStrong = embedding;
        for (var k = 0; k < m; k++)
        {
            if (t[k] is BidiClass.L or BidiClass.R) lastStrong = t[k];
            else if (t[k] == BidiClass.EN && lastStrong == BidiClass.L) t[k] = BidiClass.L;
        }
        // N1, N2: neutrals between two runs of one direction take it, others the paragraph's.
        for (var k = 0; k < m;)
        {
            if (!IsNeutral(t[k]))
            {
                k++;
                continue;
            }
            var end = k;
            while (end < m && IsNeutral(t[end])) end++;
            var before = k == 0 ? embedding : StrongDirection(t[k - 1]);
            var after = end == m ? embedding : StrongDirection(t[end]);
            var resolved = before == after ? before : embedding;
            for (var j = k; j < end; j++) t[j] = resolved;
            k = end;
        }

        // I1, I2: implicit levels.
        levels[..n].Fill(paragraph);
        for (var k = 0; k < m; k++)
        {
            var level = paragraph;
            if (paragraph == 0)
            {
                if (t[k] == BidiClass.R) level = 1;
                else if (t[k] is BidiClass.AN or BidiClass.EN) level = 2;
            }
            else if (t[k] is BidiClass.L or BidiClass.EN or BidiClass.AN)
            {
                level = 2;
            }
            levels[order[k]] = level;
        }
        // Removed characters sit at the level of the character before them.
        for (var i = 0; i < n; i++)
        {
            if (types[i] == BidiClass.BN) levels[i] = i == 0 ? paragraph : levels[i - 1];
        }
        return paragraph;
    }

    public static BidiClass Classify(int cp)
    {
        switch (cp)
        {
            case 0x0A or 0x0D or 0x1C or 0x1D or 0x1E or 0x85 or 0x2029:
                return BidiClass.B;
            case 0x09 or 0x0B or 0x1F:
                return BidiClass.S;
            case 0x0C or 0x20 or 0x1680 or (>= 0x2000 and <= 0x200A) or 0x2028 or 0x205F or 0x3000:
                return BidiClass.WS;
            case (>= 0x200B and <= 0x200D) or (>= 0x2060 and <= 0x2064) or 0xFEFF or 0xAD
                or (>= 0x00 and <= 0x08) or (>= 0x0E and <= 0x1B) or (>= 0x7F and <= 0x9F)
                or (>= 0x202A and <= 0x202E) or (>= 0x2066 and <= 0x2069):
                return BidiClass.BN;
            case 0x200E:
                return BidiClass.L;
            case 0x200F:
                return BidiClass.R;
            case 0x061C:
                return BidiClass.AL;
            case (>= '0' and <= '9') or 0xB2 or 0xB3 or 0xB9 or (>= 0x06F0 and <= 0x06F9) or 0x2070
                or (>= 0x2074 and <= 0x2079) or (>= 0x2080 and <= 0x2089) or (>= 0xFF10 and <= 0xFF19):
                return BidiClass.EN;
            case (>= 0x0600 and <= 0x0605) or (>= 0x0660 and <= 0x0669) or 0x066B or 0x066C or 0x06DD:
                return BidiClass.AN;
            case '+' or '-' or 0x207A or 0x207B or 0x208A or 0x208B or 0x2212 or 0xFB29
                or 0xFE62 or 0xFE63 or 0xFF0B or 0xFF0D:
                return BidiClass.ES;
            case '#' or '$' or '%' or (>= 0xA2 and <= 0xA5) or 0xB0 or 0xB1 or 0x0609 or 0x060A
                or 0x066A or (>= 0x20A0 and <= 0x20CF) or (>= 0x2030 and <= 0x2034) or 0x2213
                or 0x212E or 0xFE5F or 0xFE69 or 0xFE6A or (>= 0xFF03 and <= 0xFF05)
                or 0xFFE0 or 0xFFE1 or 0xFFE5 or 0xFFE6:
                return BidiClass.ET;
            case ',' or '.' or '/' or ':' or 0xA0 or 0x060C or 0x202F or 0x2044 or 0xFE50 or 0xFE52
                or 0xFE55 or 0xFF0C or 0xFF0E or 0xFF0F or 0xFF1A:
                return BidiClass.CS;
        }

        var category = CharUnicodeInfo.GetUnicodeCategory(cp);
        if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark) return BidiClass.NSM;

        if ((cp >= 0x0590 && cp <= 0x05FF) || (cp >= 0x07C0 && cp <= 0x085F) || (cp >= 0xFB1D && cp <= 0xFB4F)
            || (cp >= 0x10800 && cp <= 0x10FFF) || (cp >= 0x1E800 && cp <= 0x1EDFF) || (cp >= 0x1EF00 && cp <= 0x1EFFF))
            return BidiClass.R;
        if ((cp >= 0x0600 && cp <= 0x07BF) || (cp >= 0x0860 && cp <= 0x08FF) || (cp >= 0xFB50 && cp <= 0xFDFF)
            || (cp >= 0xFE70 && cp <= 0xFEFE) || (cp >= 0x1EE00 && cp <= 0x1EEFF))
            return BidiClass.AL;

        return category switch
        {
            UnicodeCategory.ConnectorPunctuation or UnicodeCategory.DashPunctuation
                or UnicodeCategory.OpenPunctuation or UnicodeCategory.ClosePunctuation
                or UnicodeCategory.InitialQuotePunctuation or UnicodeCategory.FinalQuotePunctuation
                or UnicodeCategory.OtherPunctuation or UnicodeCategory.MathSymbol
                or UnicodeCategory.CurrencySymbol or UnicodeCategory.ModifierSymbol
                or UnicodeCategory.OtherSymbol or UnicodeCategory.SpaceSeparator => BidiClass.ON,
            _ => BidiClass.L,
        };
    }

    /// <summary>The codepoint at <paramref name="index"/> and how many UTF-16 units it takes.</summary>
    public static int CodepointAt(ReadOnlySpan<char> text, int index, out int units)
    {
        var c = text[index];
        if (char.IsHighSurrogate(c) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]))
        {
            units = 2;
            return char.ConvertToUtf32(c, text[index + 1]);
        }
        units = 1;
        return c;
    }

    private static byte FirstStrongLevel(BidiClass[] types)
    {
        foreach (var type in types)
        {
            if (type == BidiClass.L) return 0;
            if (type is BidiClass.R or BidiClass.AL) return 1;
        }
        return 0;
    }

    private static bool IsNeutral(BidiClass type) =>
        type is BidiClass.B or BidiClass.S or BidiClass.WS or BidiClass.ON;

    private static BidiClass StrongDirection(BidiClass type) =>
        type == BidiClass.L ? BidiClass.L : BidiClass.R;
}
