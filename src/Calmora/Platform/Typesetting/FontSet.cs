using System.Globalization;
using HarfBuzzSharp;

namespace Calmora.Platform.Typesetting;

/// <summary>
/// The fonts the game ships, in order of preference, and the choice of font for each part of
/// a text: a letter takes the first font that has it; a mark stays with the letter it sits on;
/// digits, punctuation and spaces stay with the text around them when that font has them.
/// </summary>
public sealed class FontSet : IDisposable
{
    /// <summary>Shipped fonts in order of preference; other font files in the folder follow by name.</summary>
    private static readonly string[] preferredOrder =
    [
        "NotoSans-Bold",
        "NotoSansArabic-Bold",
        "NotoSansDevanagari-Bold",
        "NotoSansThai-Bold",
        "NotoSansCJKsc-Bold",
    ];

    private readonly List<FontFace> faces;

    public FontSet(IEnumerable<FontFace> faces)
    {
        this.faces = [.. faces];
        if (this.faces.Count == 0) throw new ArgumentException("a font set needs at least one font", nameof(faces));
    }

    /// <summary>The fonts folder copied beside the program: assets/fonts under the program's folder.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    /// <summary>The fonts in order of preference; the first also gives the line metrics.</summary>
    public IReadOnlyList<FontFace> Faces => faces;

    /// <summary>The font that sets line height and ascent.</summary>
    public FontFace Primary => faces[0];

    /// <summary>
    /// Opens every .ttf and .otf file of <paramref name="folder"/> (default <see cref="DefaultFolder"/>).
    /// Throws <see cref="DirectoryNotFoundException"/> or <see cref="FileNotFoundException"/>
    /// when the folder or its fonts are missing.
    /// </summary>
    public static FontSet Load(string? folder = null)
    {
        folder ??= DefaultFolder;
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"fonts folder is missing: {folder}");
        var files = Directory.EnumerateFiles(folder)
            .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
            .OrderBy(f => Rank(Path.GetFileNameWithoutExtension(f)))
            .ThenBy(f => Path.GetFileName(f), StringComparer.Ordinal)
            .ToList();
        if (files.Count == 0) throw new FileNotFoundException($"no .ttf or .otf font in {folder}");
        var opened = new List<FontFace>();
        try
        {
            foreach (var file in files) opened.Add(FontFace.Open(file));
        }
        catch
        {
            foreach (var face in opened) face.Dispose();
            throw;
        }
        return new FontSet(opened);
    }

    /// <summary>Index of the first font that has the codepoint, or -1.</summary>
    public int FaceIndexFor(int codepoint)
    {
        for (var i = 0; i < faces.Count; i++)
        {
            if (faces[i].Covers(codepoint)) return i;
        }
        return -1;
    }

    /// <summary>Whether some font has the codepoint, or it is one that is never drawn (line breaks, joiners).</summary>
    public bool Covers(int codepoint) => IsInvisible(codepoint) || FaceIndexFor(codepoint) >= 0;

    /// <summary>Splits the text into runs of one font each, in logical order.</summary>
    public IReadOnlyList<FontRun> Itemize(string text)
    {
        var assigned = AssignFaces(text);
        var runs = new List<FontRun>();
        for (var i = 0; i < text.Length;)
        {
            var end = i + 1;
            while (end < text.Length && assigned[end] == assigned[i]) end++;
            runs.Add(new FontRun(i, end - i, assigned[i]));
            i = end;
        }
        return runs;
    }

    /// <summary>The font index of every UTF-16 unit of the text.</summary>
    internal int[] AssignFaces(string text)
    {
        var n = text.Length;
        var assigned = new int[n];
        Array.Fill(assigned, -1);
        var unicode = UnicodeFunctions.Default;

        // Letters first: the first font that has them. A mark on a letter stays with it when
        // that font has the mark, so the pair is shaped together.
        for (var i = 0; i < n;)
        {
            var cp = Bidi.CodepointAt(text, i, out var units);
            var face = -1;
            switch (KindOf(cp, unicode))
            {
                case CharKind.Letter:
                    face = Math.Max(FaceIndexFor(cp), 0);
                    break;
                case CharKind.Mark when i > 0 && assigned[i - 1] >= 0:
                    var baseFace = assigned[i - 1];
                    face = faces[baseFace].Covers(cp) ? baseFace : FaceIndexFor(cp);
                    if (face < 0) face = baseFace;
                    break;
            }
            for (var k = 0; k < units; k++) assigned[i + k] = face;
            i += units;
        }

        // Digits, punctuation, spaces (and marks on them): the font of the text before them,
        // else the one after them, when it has them; otherwise the first font that has them.
        for (var i = 0; i < n;)
        {
            if (assigned[i] >= 0)
            {
                i++;
                continue;
            }
            var end = i;
            while (end < n && assigned[end] < 0) end++;
            var before = i > 0 ? assigned[i - 1] : -1;
            var after = end < n ? assigned[end] : -1;
            for (var j = i; j < end;)
            {
                var cp = Bidi.CodepointAt(text, j, out var units);
                int face;
                if (IsInvisible(cp)) face = before >= 0 ? before : after >= 0 ? after : 0;
                else if (before >= 0 && faces[before].Covers(cp)) face = before;
                else if (after >= 0 && faces[after].Covers(cp)) face = after;
                else face = Math.Max(FaceIndexFor(cp), 0);
                for (var k = 0; k < units; k++) assigned[j + k] = face;
                before = face;
                j += units;
            }
            i = end;
        }
        return assigned;
    }

    /// <summary>Codepoints that are never drawn: line breaks, joiners, zero-width spaces and marks of direction.</summary>
    public static bool IsInvisible(int codepoint) =>
        codepoint is '\n' or '\r' or '\t' or 0xAD or (>= 0x200B and <= 0x200F) or (>= 0x202A and <= 0x202E)
            or (>= 0x2060 and <= 0x2069) or 0xFEFF or (>= 0xFE00 and <= 0xFE0F);

    internal enum CharKind
    {
        Letter,
        Mark,
        Neutral,
    }

    internal static CharKind KindOf(int codepoint, UnicodeFunctions unicode)
    {
        var category = CharUnicodeInfo.GetUnicodeCategory(codepoint);
        if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark)
            return CharKind.Mark;
        var script = unicode.GetScript(codepoint);
        if (script == Script.Common || script == Script.Inherited || script == Script.Unknown) return CharKind.Neutral;
        return CharKind.Letter;
    }

    private static int Rank(string name)
    {
        var index = Array.IndexOf(preferredOrder, name);
        return index < 0 ? preferredOrder.Length : index;
    }

    public void Dispose()
    {
        foreach (var face in faces) face.Dispose();
    }
}
