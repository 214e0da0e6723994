/*
 * Turns a string into positioned glyph runs in two passes. Layout first sends each paragraph
 * through LayParagraph, which resolves levels, splits the text into runs, chooses line ends and
 * has AddLine shape and order each line from pen position zero. Once the widest line is known,
 * Layout shifts those glyphs in place to their aligned left edge and baseline and gathers the ink
 * bounds. Wrapped text is shaped twice, once to measure and once per finished line. Indices are
 * UTF-16 positions in the whole text, except inside the wrapping code, where they count from the
 * paragraph's start.
 */
using HarfBuzzSharp;
using HbBuffer = HarfBuzzSharp.Buffer;
using HbLanguage = HarfBuzzSharp.Language;

namespace Calmora.Platform.Typesetting;

/// <summary>
/// Lays a text out: paragraphs at '\n', bidirectional levels per paragraph, one shaped run per
/// font, direction and script (HarfBuzz), optional wrapping to a width, then each line's runs
/// put in visual order and aligned. The text is given in logical (reading) order, Arabic
/// included; shaping joins Arabic letters and reorders Indic vowel signs. Not thread-safe:
/// <see cref="TextEngine"/> serialises its calls.
/// </summary>
public sealed class TextShaper
{
    private readonly Dictionary<string, HbLanguage> languages = new(StringComparer.Ordinal);

    public TextShaper(FontSet fonts) => Fonts = fonts;

    public FontSet Fonts { get; }

    /// <summary>Lays out <paramref name="text"/>; <see cref="TextStyle.Language"/> null means no language.</summary>
    public TextLayout Layout(string text, TextStyle style)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!float.IsFinite(style.SizePx) || style.SizePx < 0)
            throw new ArgumentOutOfRangeException(nameof(style), style.SizePx, "font size must be a finite, non-negative number of pixels");
        var size = style.SizePx;
        var primary = Fonts.Primary;
        // The primary font alone sets ascent and line height, so a line that uses glyphs of
        // another font keeps the same pitch.
        var ascent = primary.Ascent * size;
        var lineHeight = (primary.Ascent + primary.Descent + primary.LineGap) * size;
        var spacing = float.IsFinite(style.LineSpacing) ? Math.Abs(style.LineSpacing) : 1f;
        var lineAdvance = lineHeight * spacing;
        var maxWidth = style.MaxWidth is { } max && float.IsFinite(max) && max > 0 ? max : (float?)null;
        var language = style.Language is { Length: > 0 } tag ? LanguageFor(tag) : null;

        // Indexed by position in the whole text, unlike the levels, which are indexed from the
        // paragraph's start.
        var faces = Fonts.AssignFaces(text);
        var lines = new List<(int start, int length, List<GlyphRun> runs, float width)>();
        // The <= lets an empty text, or one that ends in '\n', yield a last empty line: "a\n" sets
        // start to 2, which equals the length, and gives two lines.
        for (var start = 0; start <= text.Length;)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            var contentEnd = end > start && text[end - 1] == '\r' ? end - 1 : end;
            LayParagraph(text, start, contentEnd, faces, style, size, maxWidth, language, lines);
            start = end + 1;
        }

        var width = 0f;
        foreach (var line in lines) width = Math.Max(width, line.width);
        var laidOut = new List<TextLine>(lines.Count);
        var ink = default(TextBounds);
        for (var i = 0; i < lines.Count; i++)
        {
            var (lineStart, length, runs, lineWidth) = lines[i];
            // Lines are aligned within the widest line, not within the wrap width. With widths 100
            // and 60 the second line starts at 0, 40 or 20 for left, right or center.
            var left = style.Alignment switch
            {
                HorizontalAlignment.Left => 0f,
                HorizontalAlignment.Right => width - lineWidth,
                _ => (width - lineWidth) / 2f,
            };
            var baseline = ascent + i * lineAdvance;
            var placed = new List<GlyphRun>(runs.Count);
            foreach (var run in runs)
            {
                // These are the run's own arrays, so the shift must happen exactly once, and
                // before InkOf reads the positions.
                var xs = run.XArray;
                var ys = run.YArray;
                for (var g = 0; g < xs.Length; g++)
                {
                    xs[g] += left;
                    ys[g] += baseline;
                }
                ink = ink.Union(InkOf(run, size));
                placed.Add(run);
            }
            laidOut.Add(new TextLine(lineStart, length, left, lineWidth, baseline, placed));
        }
        // With a line height of 24 and a spacing of 1.5, three lines take 24 + 2 * 36 = 96.
        var height = lines.Count == 0 ? 0f : lineHeight + (lines.Count - 1) * lineAdvance;
        return new TextLayout(text, style, laidOut, width, height, lineHeight, ink);
    }

    private void LayParagraph(string text, int start, int end, int[] faces, TextStyle style, float size, float? maxWidth,
        HbLanguage? language, List<(int, int, List<GlyphRun>, float)> lines)
    {
        var length = end - start;
        var levels = new byte[length];
        // Levels and runs are resolved over the whole paragraph before it is broken, so a line's
        // direction does not depend on where the wrap falls.
        Bidi.ResolveLevels(text.AsSpan(start, length), style.Direction, levels);
        var runs = Itemize(text, start, end, faces, levels);

        if (maxWidth is not { } max)
        {
            AddLine(text, start, end, runs, size, language, lines);
            return;
        }

        // Measure each character's advance once, then break greedily at the allowed places.
        var advances = new float[length + 1];
        var clusterStart = new bool[length + 1];
        // The paragraph's end counts as a cluster boundary, though no glyph starts there.
        clusterStart[length] = true;
        foreach (var run in runs)
        {
            var shaped = Shape(text, run, size, language);
            for (var g = 0; g < shaped.Clusters.Length; g++)
            {
                // Several glyphs may share a cluster, such as a letter and its mark, so their
                // advances add up at its first character. The other characters of the cluster keep
                // zero and are not places to cut.
                advances[shaped.Clusters[g] - start] += shaped.Advances[g];
                clusterStart[shaped.Clusters[g] - start] = true;
            }
        }
        var prefix = new float[length + 1];
        for (var i = 0; i < length; i++) prefix[i + 1] = prefix[i] + advances[i];
        // Width of [a, b) without its trailing spaces, which may hang past the edge. Advances 5,
        // 5, 3, 5 give prefixes 0, 5, 10, 13, 18; if the third character is a space, WidthOf(0, 3)
        // is 10, not 13.
        float WidthOf(int a, int b) => prefix[TrimEnd(text, start + a, start + b) - start] - prefix[a];

        bool CanEndAt(int b) => b == length || (clusterStart[b] && LineBreaker.CanBreakBefore(text, start + b));
        var ends = new List<int>();
        var fits = true;
        var lineStart = 0;
        while (lineStart < length)
        {
            var best = -1;
            // Becomes the first allowed end when even that one is too wide, and so limits how far
            // the cut below may reach.
            var firstChance = length;
            for (var b = lineStart + 1; b <= length; b++)
            {
                if (!CanEndAt(b)) continue;
                // The small slack keeps float rounding in the prefix sums from pushing out a line
                // that is exactly as wide as allowed.
                if (WidthOf(lineStart, b) <= max + 0.01f) best = b;
                else
                {
                    if (best < 0) firstChance = b;
                    break;
                }
            }
            if (best < 0)
            {
                // One word wider than the line: cut it between clusters.
                fits = false;
                // The line takes at least one whole cluster even if that is too wide, or the loop
                // would never advance. With a limit of 20 and clusters 8 wide it takes two, since
                // three need 24.
                best = lineStart + 1;
                while (best < firstChance && !clusterStart[best]) best++;
                for (var c = best + 1; c < firstChance; c++)
                {
                    if (!clusterStart[c]) continue;
                    if (WidthOf(lineStart, c) > max + 0.01f) break;
                    best = c;
                }
            }
            ends.Add(best);
            lineStart = best;
        }
        // Balancing knows just the allowed break places, so it is skipped once a word had to be
        // cut. It keeps the greedy line count, so the block's height does not change.
        if (fits && ends.Count >= 2) ends = BalancedEnds(text, start, length, ends.Count, max, CanEndAt, WidthOf) ?? ends;
        lineStart = 0;
        foreach (var lineEnd in ends)
        {
            AddLine(text, start + lineStart, start + lineEnd, runs, size, language, lines);
            lineStart = lineEnd;
        }
        // An empty paragraph never enters the loops above, but still needs a line to keep its
        // height.
        if (length == 0) AddLine(text, start, end, runs, size, language, lines);
    }

    /// <summary>
    /// Line ends for a paragraph that wraps into <paramref name="lineCount"/> lines, as even as
    /// the break places allow: the least sum of each line's squared room left, so that no line is
    /// much shorter than the others. Where words are set apart by spaces, a last line of a lone
    /// word is taken only when no other way fits. Null when no way fits (greedy breaking stays).
    /// </summary>
    private static List<int>? BalancedEnds(string text, int start, int length, int lineCount, float max,
        Func<int, bool> canEndAt, Func<int, int, float> widthOf)
    {
        // The first place is the paragraph's start and the last is its end, as canEndAt accepts
        // the full length. Four words 3 wide with spaces 1 wide and a limit of 12 break greedily
        // into 11 and 3, costing 1 + 81; two and two give 7 and 7, costing 25 + 25, and win.
        var places = new List<int> { 0 };
        var spaced = false;
        for (var b = 1; b <= length; b++)
        {
            if (!canEndAt(b)) continue;
            places.Add(b);
            if (b < length && LineBreaker.IsBreakingSpace(text[start + b - 1])) spaced = true;
        }
        var n = places.Count;
        // A line's squared room is at most max * max, so this outweighs the room of 16 lines
        // together.
        var lonePenalty = 16f * max * max;
        // cost[k, j]: the least cost of the text before places[j] in k lines; from[k, j] the line's start.
        var cost = new float[lineCount + 1, n];
        var from = new int[lineCount + 1, n];
        for (var k = 0; k <= lineCount; k++)
            for (var j = 0; j < n; j++) cost[k, j] = float.PositiveInfinity;
        // Infinity marks a place that cannot be reached in k lines; at first only the start is
        // reachable, with no lines.
        cost[0, 0] = 0f;
        for (var k = 1; k <= lineCount; k++)
        {
            for (var j = 1; j < n; j++)
            {
                // Going backwards makes the line longer at each step, so the first one too wide
                // ends the search.
                for (var i = j - 1; i >= 0; i--)
                {
                    if (float.IsPositiveInfinity(cost[k - 1, i])) continue;
                    var width = widthOf(places[i], places[j]);
                    if (width > max + 0.01f) break;
                    var room = max - width;
                    var line = cost[k - 1, i] + room * room;
                    if (k == lineCount && spaced && j == n - 1 && IsLoneWord(text, start + places[i], start + places[j])) line += lonePenalty;
                    if (line < cost[k, j])
                    {
                        cost[k, j] = line;
                        from[k, j] = i;
                    }
                }
            }
        }
        if (float.IsPositiveInfinity(cost[lineCount, n - 1])) return null;
        var ends = new int[lineCount];
        // Follows the stored line starts back from the paragraph's end, filling the ends from last
        // to first.
        for (int k = lineCount, j = n - 1; k > 0; k--)
        {
            ends[k - 1] = places[j];
            j = from[k, j];
        }
        return [.. ends];
    }

    /// <summary>Whether [a, b) holds one word: no breaking space between its first and last letters.</summary>
    private static bool IsLoneWord(string text, int a, int b)
    {
        var end = TrimEnd(text, a, b);
        for (var i = a; i < end; i++)
            if (LineBreaker.IsBreakingSpace(text[i])) return false;
        return true;
    }

    /// <summary>Shapes the part [lineStart, lineEnd) of the paragraph's runs as one line, in visual order.</summary>
    private void AddLine(string text, int lineStart, int lineEnd, List<LogicalRun> runs, float size, HbLanguage? language,
        List<(int, int, List<GlyphRun>, float)> lines)
    {
        // Trailing spaces get no glyphs and no width, so they do not shift a centered or
        // right-aligned line.
        var end = TrimEnd(text, lineStart, lineEnd);
        var pieces = new List<LogicalRun>();
        foreach (var run in runs)
        {
            // Clips the run to the line. Runs [0, 10) and [10, 20) on the line [6, 14) give [6,
            // 10) and [10, 14); an empty line gets no pieces and width 0.
            var a = Math.Max(run.Start, lineStart);
            var b = Math.Min(run.Start + run.Length, end);
            if (a < b) pieces.Add(run with { Start = a, Length = b - a });
        }
        VisualOrder(pieces);

        var glyphRuns = new List<GlyphRun>(pieces.Count);
        var pen = 0f;
        foreach (var piece in pieces)
        {
            var shaped = Shape(text, piece, size, language);
            var n = shaped.Glyphs.Length;
            var xs = new float[n];
            var ys = new float[n];
            var runPen = pen;
            for (var g = 0; g < n; g++)
            {
                xs[g] = runPen + shaped.OffsetsX[g];
                // HarfBuzz offsets point up while the layout's y points down, hence the sign.
                ys[g] = -shaped.OffsetsY[g];
                runPen += shaped.Advances[g];
            }
            glyphRuns.Add(new GlyphRun(Fonts.Faces[piece.Face], piece.Level % 2 == 1, piece.Start, piece.Length,
                shaped.Glyphs, shaped.Clusters, xs, ys, runPen - pen));
            pen = runPen;
        }
        lines.Add((lineStart, end - lineStart, glyphRuns, pen));
    }

    /// <summary>Splits a paragraph where the font, the level or the script of the letters changes.</summary>
    private static List<LogicalRun> Itemize(string text, int start, int end, int[] faces, byte[] levels)
    {
        var runs = new List<LogicalRun>();
        var unicode = UnicodeFunctions.Default;
        var runStart = start;
        var runScript = Script.Invalid;
        for (var i = start; i < end;)
        {
            var cp = Bidi.CodepointAt(text, i, out var units);
            // Characters that are not letters carry no script and stay in the current run. In
            // "abc, где" with one font and level, the comma and space go with the Latin run and
            // the split falls before the first Cyrillic letter.
            var script = FontSet.KindOf(cp, unicode) == FontSet.CharKind.Letter ? unicode.GetScript(cp) : Script.Invalid;
            if (i > runStart)
            {
                var changes = faces[i] != faces[runStart] || levels[i - start] != levels[runStart - start]
                    || (script != Script.Invalid && runScript != Script.Invalid && script != runScript);
                if (changes)
                {
                    runs.Add(new LogicalRun(runStart, i - runStart, faces[runStart], levels[runStart - start], runScript));
                    runStart = i;
                    runScript = Script.Invalid;
                }
            }
            if (runScript == Script.Invalid) runScript = script;
            // Steps over both halves of a surrogate pair, so a run never starts inside one.
            i += units;
        }
        if (end > runStart) runs.Add(new LogicalRun(runStart, end - runStart, faces[runStart], levels[runStart - start], runScript));
        return runs;
    }

    /// <summary>Reverses every stretch of runs at or above each odd level, highest level first.</summary>
    private static void VisualOrder(List<LogicalRun> runs)
    {
        if (runs.Count < 2) return;
        var highest = runs.Max(r => r.Level);
        // With no odd level the loop does not run and the order stays. Runs A B C D at levels 0,
        // 1, 2, 1 become A D C B: level 2 reverses C alone, then level 1 reverses B C D.
        var lowestOdd = runs.Where(r => r.Level % 2 == 1).Select(r => (int)r.Level).DefaultIfEmpty(int.MaxValue).Min();
        for (var level = (int)highest; level >= lowestOdd; level--)
        {
            for (var i = 0; i < runs.Count;)
            {
                if (runs[i].Level < level)
                {
                    i++;
                    continue;
                }
                var j = i;
                while (j < runs.Count && runs[j].Level >= level) j++;
                runs.Reverse(i, j - i);
                i = j;
            }
        }
    }

    /// <summary>
    /// Moves end back over breaking spaces and '\r', but not past start, so a stretch of nothing
    /// else comes out empty. No-break spaces stay.
    /// </summary>
    private static int TrimEnd(string text, int start, int end)
    {
        while (end > start)
        {
            var c = text[end - 1];
            if (!LineBreaker.IsBreakingSpace(c) && c != '\r') break;
            end--;
        }
        return end;
    }

    /// <summary>
    /// Passing the whole string with a range makes the clusters indices into the full text and lets
    /// HarfBuzz see the neighbouring characters. Right-to-left runs come back already in visual
    /// order.
    /// </summary>
    private Shaped Shape(string text, LogicalRun run, float size, HbLanguage? language)
    {
        var face = Fonts.Faces[run.Face];
        using var buffer = new HbBuffer();
        buffer.AddUtf16(text, run.Start, run.Length);
        buffer.Direction = run.Level % 2 == 1 ? Direction.RightToLeft : Direction.LeftToRight;
        buffer.Script = run.Script == Script.Invalid ? Script.Common : run.Script;
        if (language is not null) buffer.Language = language;
        face.ShapingFont.Shape(buffer);

        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        // Turns font units into pixels: at 1000 units per em and size 20, an advance of 500
        // becomes 10.
        var scale = size / face.UnitsPerEm;
        var n = infos.Length;
        var shaped = new Shaped(new ushort[n], new int[n], new float[n], new float[n], new float[n]);
        for (var g = 0; g < n; g++)
        {
            // After shaping, Codepoint holds a glyph id, no longer a character.
            shaped.Glyphs[g] = (ushort)infos[g].Codepoint;
            shaped.Clusters[g] = (int)infos[g].Cluster;
            shaped.Advances[g] = positions[g].XAdvance * scale;
            shaped.OffsetsX[g] = positions[g].XOffset * scale;
            shaped.OffsetsY[g] = positions[g].YOffset * scale;
        }
        return shaped;
    }

    /// <summary>
    /// Expects positions already moved to their final place. Font extents are measured upward from
    /// the baseline, with a height that usually runs down as a negative number. At baseline 20 and
    /// scale 0.02, a bearing of 700 and a height of -900 give a top of 6 and a bottom of 24.
    /// </summary>
    private static TextBounds InkOf(GlyphRun run, float size)
    {
        var bounds = default(TextBounds);
        var scale = size / run.Face.UnitsPerEm;
        for (var g = 0; g < run.Glyphs.Count; g++)
        {
            if (!run.Face.TryGetExtents(run.Glyphs[g], out var e) || e.Width == 0 || e.Height == 0) continue;
            var left = run.X[g] + e.XBearing * scale;
            var top = run.Y[g] - e.YBearing * scale;
            var right = left + e.Width * scale;
            var bottom = run.Y[g] - (e.YBearing + e.Height) * scale;
            bounds = bounds.Union(new TextBounds(Math.Min(left, right), Math.Min(top, bottom), Math.Max(left, right), Math.Max(top, bottom)));
        }
        return bounds;
    }

    /// <summary>
    /// Creates one HarfBuzz language per distinct tag and keeps it for later calls, in a dictionary
    /// that has no lock.
    /// </summary>
    private HbLanguage LanguageFor(string tag)
    {
        if (!languages.TryGetValue(tag, out var language))
        {
            language = new HbLanguage(tag);
            languages[tag] = language;
        }
        return language;
    }

    /// <summary>
    /// Start counts from the beginning of the whole text, Face indexes Fonts.Faces, and an odd
    /// Level means right to left.
    /// </summary>
    private readonly record struct LogicalRun(int Start, int Length, int Face, byte Level, Script Script);

    /// <summary>
    /// Parallel arrays with one entry per glyph, in pixels; OffsetsY still points up.
    /// </summary>
    private readonly record struct Shaped(ushort[] Glyphs, int[] Clusters, float[] Advances, float[] OffsetsX, float[] OffsetsY);
}
