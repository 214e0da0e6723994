using System.Text;
using System.Text.RegularExpressions;

namespace Calmora.Tests.Architecture;

/// <summary>One source file as the layer rule reads it.</summary>
/// <param name="Path">The file, relative to the folder scanned.</param>
/// <param name="Namespace">The file's namespace (file-scoped or block), or null.</param>
/// <param name="Usings">The namespaces and types its using lines name (an alias's target, a static using's type).</param>
/// <param name="QualifiedNames">The dotted names the code spells out in full (outside comments and strings).</param>
/// <param name="Identifiers">Every identifier of the code, outside comments and strings.</param>
/// <param name="Declares">The names of the types the file declares.</param>
internal sealed record SourceFile(string Path, string? Namespace, IReadOnlyList<string> Usings,
                                  IReadOnlyList<string> QualifiedNames, IReadOnlySet<string> Identifiers,
                                  IReadOnlySet<string> Declares);

/// <summary>
/// What the source says a file depends on, as a reader sees it: its using lines and the names it
/// qualifies in full. A constant is copied into the code that uses it, so the compiled code
/// cannot tell of it; the source can.
/// </summary>
internal static partial class SourceReferences
{
    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?(?:global::)?([\w.]+)[^;=]*;", RegexOptions.Multiline)]
    private static partial Regex UsingLine();

    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"(?<![\w.])(?:global::)?((?:Calmora|SilkolySmooth)(?:\s*\.\s*\w+)+)")]
    private static partial Regex QualifiedName();

    [GeneratedRegex(@"\b(?:class|struct|interface|enum|record)\s+(?:class\s+|struct\s+)?([A-Za-z_]\w*)")]
    private static partial Regex Declaration();

    [GeneratedRegex(@"[A-Za-z_]\w*")]
    private static partial Regex Identifier();

    /// <summary>Every C# file under <paramref name="folder"/>, leaving out build output.</summary>
    public static List<SourceFile> Read(string folder)
    {
        var files = new List<SourceFile>();
        foreach (var path in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = System.IO.Path.GetRelativePath(folder, path);
            var parts = relative.Split(System.IO.Path.DirectorySeparatorChar);
            if (parts.Contains("bin") || parts.Contains("obj")) continue;
            files.Add(Parse(relative, File.ReadAllText(path)));
        }
        return files;
    }

    /// <summary>Reads one file's text.</summary>
    public static SourceFile Parse(string path, string text)
    {
        var code = CodeOnly(text);
        var ns = NamespaceLine().Match(code) is { Success: true } m ? m.Groups[1].Value : null;
        var usings = UsingLine().Matches(code).Select(u => u.Groups[1].Value).ToList();
        // Using and namespace lines are read above; the rest of the code is searched for full names.
        var body = NamespaceLine().Replace(UsingLine().Replace(code, ""), "");
        var qualified = QualifiedName().Matches(body).Select(q => Regex.Replace(q.Groups[1].Value, @"\s+", "")).ToList();
        var identifiers = Identifier().Matches(body).Select(i => i.Value).ToHashSet(StringComparer.Ordinal);
        var declares = Declaration().Matches(body).Select(d => d.Groups[1].Value).ToHashSet(StringComparer.Ordinal);
        return new SourceFile(path, ns, usings, qualified, identifiers, declares);
    }

    /// <summary>
    /// The text with comments and the contents of string and character literals blanked out
    /// (an interpolated string's holes are kept: they are code), line breaks kept.
    /// </summary>
    public static string CodeOnly(string text)
    {
        var sb = new StringBuilder(text.Length);
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            var next = i + 1 < text.Length ? text[i + 1] : '\0';
            if (c == '/' && next == '/')
            {
                while (i < text.Length && text[i] != '\n') i++;
            }
            else if (c == '/' && next == '*')
            {
                var end = text.IndexOf("*/", i + 2, StringComparison.Ordinal);
                end = end < 0 ? text.Length : end + 2;
                for (; i < end; i++) if (text[i] == '\n') sb.Append('\n');
            }
            else if (c == '\'')
            {
                i++;
                while (i < text.Length && text[i] != '\'' && text[i] != '\n') i += text[i] == '\\' ? 2 : 1;
                i++;
                sb.Append("' '");
            }
            else if (c == '"' || ((c == '$' || c == '@') && (next == '"' || next == '$' || next == '@')))
            {
                i = SkipString(text, i, sb);
            }
            else
            {
                sb.Append(c);
                i++;
            }
        }
        return sb.ToString();
    }

    /// <summary>Skips a string literal starting at <paramref name="start"/>, writing its interpolation holes.</summary>
    private static int SkipString(string text, int start, StringBuilder sb)
    {
        var i = start;
        var dollars = 0;
        var verbatim = false;
        while (text[i] is '$' or '@')
        {
            if (text[i] == '$') dollars++; else verbatim = true;
            i++;
        }
        var quotes = 0;
        while (i < text.Length && text[i] == '"') { quotes++; i++; }
        sb.Append('"');
        if (quotes == 2) return i; // ""
        var raw = quotes >= 3;
        var closing = new string('"', raw ? quotes : 1);
        var braces = Math.Max(dollars, 1);
        while (i < text.Length)
        {
            if (!raw && !verbatim && text[i] == '\\') { i += 2; continue; }
            if (verbatim && text[i] == '"' && i + 1 < text.Length && text[i + 1] == '"') { i += 2; continue; }
            if (string.CompareOrdinal(text, i, closing, 0, closing.Length) == 0) { i += closing.Length; break; }
            if (dollars > 0 && text[i] == '{')
            {
                var run = 0;
                while (i + run < text.Length && text[i + run] == '{') run++;
                if (!raw && run >= 2) { i += 2; continue; } // {{ is a brace in the text
                if (run >= braces)
                {
                    i += run;
                    var depth = 1;
                    var hole = new StringBuilder();
                    while (i < text.Length && depth > 0)
                    {
                        if (text[i] == '{') depth++;
                        else if (text[i] == '}') depth--;
                        else if (text[i] == '"') { i = SkipString(text, i, hole); continue; }
                        if (depth > 0) hole.Append(text[i]);
                        i++;
                    }
                    sb.Append(' ').Append(CodeOnly(hole.ToString())).Append(' ');
                    continue;
                }
            }
            if (text[i] == '\n') sb.Append('\n');
            i++;
        }
        sb.Append('"');
        return i;
    }
}
