/*
 * Checks the geometry of laid-out text: measured size, line stacking, alignment, wrapping and ink
 * bounds. Some tests ask the engine only for a width and height; the others take a layout from the
 * shaper and inspect its lines, runs and glyph positions. Line starts and glyph clusters are
 * indexes into the source text, so the tests can map what is drawn back to the characters it came
 * from. xUnit builds one fixture for the class and disposes it after the last test, so a test must
 * not dispose or change what it holds.
 */
using Calmora.Platform.Typesetting;

namespace Calmora.Tests.Text;

public sealed class TextLayoutTests(TextFixture fixture) : IClassFixture<TextFixture>
{
    [Theory]
    [InlineData("Levels", "Levels Solved")]
    [InlineData("مسافة", "مسافة السحب")]
    [InlineData("लेवल", "हल किए गए लेवल")]
    [InlineData("关卡", "已完成关卡")]
    [InlineData("ด่าน", "ด่านที่ผ่านแล้ว")]
    public void PreferredWidthGrowsWithTheText(string shorter, string longer)
    {
        var (small, _) = fixture.Engine.Measure(shorter, 40);
        var (large, _) = fixture.Engine.Measure(longer, 40);
        // Without this check, a shorter text that measured zero would let the comparison below
        // pass.
        Assert.True(small > 0);
        Assert.True(large > small);
    }

    [Theory]
    [InlineData("Ends Connected")]
    [InlineData("الأطراف الموصولة")]
    [InlineData("つないだ端点")]
    public void PreferredSizeScalesWithTheFontSize(string text)
    {
        // Doubling holds only while sizes stay unrounded: an advance of 10.4 at size 20, rounded
        // to whole pixels, would give 10 there and 21 at size 40.
        var (width20, height20) = fixture.Engine.Measure(text, 20);
        var (width40, height40) = fixture.Engine.Measure(text, 40);
        Assert.Equal(2 * width20, width40, 0.01f);
        Assert.Equal(2 * height20, height40, 0.01f);
    }

    [Fact]
    public void LinesAreStackedByTheLineSpacing()
    {
        var one = fixture.Shaper.Layout("A", new TextStyle(40));
        var three = fixture.Shaper.Layout("A\nB\nC", new TextStyle(40, LineSpacing: 1.5f));
        Assert.Equal(3, three.Lines.Count);
        Assert.Equal(one.Height, one.LineHeight, 0.001f);
        // Spacing scales the step between baselines, not the height of a line itself: three lines
        // make two steps of 1.5 plus one full line, so 4 line heights in all.
        Assert.Equal(one.LineHeight * (1 + 2 * 1.5f), three.Height, 0.01f);
        Assert.Equal(one.LineHeight * 1.5f, three.Lines[1].Baseline - three.Lines[0].Baseline, 0.01f);
    }

    [Fact]
    public void NegativeLineSpacingStacksDownwardLikeItsMagnitude()
    {
        var positive = fixture.Engine.Measure("A\nB", 40, 1.2f);
        var negative = fixture.Engine.Measure("A\nB", 40, -1.2f);
        Assert.Equal(positive, negative);
    }

    [Fact]
    public void EmptyTextHasNoWidthAndOneLineOfHeight()
    {
        var layout = fixture.Shaper.Layout("", new TextStyle(40));
        Assert.Equal(0, layout.Width);
        Assert.Equal(layout.LineHeight, layout.Height);
    }

    [Theory]
    [InlineData(HorizontalAlignment.Left)]
    [InlineData(HorizontalAlignment.Center)]
    [InlineData(HorizontalAlignment.Right)]
    public void LinesAreAlignedWithinTheWidestLine(HorizontalAlignment alignment)
    {
        var layout = fixture.Shaper.Layout("Skip\nthis level?", new TextStyle(40, alignment));
        var (narrow, wide) = (layout.Lines[0], layout.Lines[1]);
        // The expected offsets below rely on the second line being the widest, so that is settled
        // first.
        Assert.Equal(layout.Width, wide.Width, 0.001f);
        Assert.Equal(0, wide.Left, 0.001f);
        var expected = alignment switch
        {
            HorizontalAlignment.Left => 0,
            HorizontalAlignment.Center => (layout.Width - narrow.Width) / 2,
            _ => layout.Width - narrow.Width,
        };
        Assert.Equal(expected, narrow.Left, 0.001f);
        // Glyph positions are measured from the block's left edge, not the line's, so the first
        // glyph already includes the alignment offset.
        Assert.Equal(expected, narrow.Runs[0].X[0], 0.5f);
    }

    public static TheoryData<int, string> WrappedTexts()
    {
        var data = new TheoryData<int, string>();
        // Each id is an index into the language table and gets one row per field, so nine ids give
        // 18 separately reported cases.
        foreach (var id in new[] { 0, 1, 2, 6, 8, 11, 12, 18, 19 })
        {
            data.Add(id, "termsDesc");
            data.Add(id, "termsRejectDesc");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(WrappedTexts))]
    public void WrappedLinesFitTheWidthAndBreakOnlyWhereTheLanguageAllows(int languageId, string field)
    {
        var text = fixture.Languages.languages[languageId].Texts().Single(t => t.field == field).text;
        const float maxWidth = 500;
        var layout = fixture.Shaper.Layout(text, new TextStyle(36, MaxWidth: maxWidth));

        Assert.True(layout.Lines.Count > 1);
        Assert.All(layout.Lines, line => Assert.True(line.Width <= maxWidth + 0.5f, $"line {line.Start} is {line.Width} wide"));
        // These two languages may break between characters with no space, so they are held to a
        // different rule below: a line must not start with closing punctuation.
        var ideographic = languageId is 2 or 11;
        for (var i = 0; i + 1 < layout.Lines.Count; i++)
        {
            // The end is exclusive, so the slice from it to the next start is what wrapping
            // dropped. For "ab cd" broken at the space, the end is 2, the next start 3 and the
            // slice one space.
            var end = layout.Lines[i].Start + layout.Lines[i].Length;
            var next = layout.Lines[i + 1].Start;
            // Only spaces (or zero-width spaces) are dropped between lines; nothing is lost.
            Assert.All(text[end..next].ToCharArray(), c => Assert.True(c is ' ' or '\u200B'));
            // The message is built even when the check passes, so a break has to lie at least
            // three characters from both ends of the text.
            if (!ideographic) Assert.True(next > end, $"line {i} ends inside a word: …{text[(end - 3)..(end + 3)]}…");
            else Assert.DoesNotContain(text[next], "、。，！？）」");
        }
        var last = layout.Lines[^1];
        // Trailing white space is not counted in the last line. Reaching this index, with the gaps
        // checked above, shows that the end of the text was not cut off.
        Assert.Equal(text.TrimEnd().Length, last.Start + last.Length);
    }

    [Fact]
    public void AWordWiderThanTheLineIsCutBetweenLetters()
    {
        const string word = "Datenschutzerklärung";
        var layout = fixture.Shaper.Layout(word, new TextStyle(40, MaxWidth: 120));
        Assert.True(layout.Lines.Count > 2);
        Assert.All(layout.Lines, line => Assert.True(line.Width <= 120.5f));
        // Joining the lines must give the word back exactly, so a cut neither drops a letter nor
        // repeats one.
        Assert.Equal(word, string.Concat(layout.Lines.Select(l => word.Substring(l.Start, l.Length))));
    }

    [Fact]
    public void WrappingArabicKeepsEachLineRightToLeftInReadingOrder()
    {
        const string text = "لقد حللت جميع المستويات مستويات جديدة قادمة قريبًا";
        var layout = fixture.Shaper.Layout(text, new TextStyle(36, HorizontalAlignment.Right, MaxWidth: 300));
        Assert.True(layout.Lines.Count > 1);
        // The first line holds the start of the sentence; within each line the first word is rightmost.
        Assert.Equal(0, layout.Lines[0].Start);
        foreach (var line in layout.Lines)
        {
            // Clusters and X run in parallel, one entry per glyph. A lower cluster comes earlier
            // in reading order, so in a right-to-left line the rightmost glyph has the lower one.
            var glyphs = line.Runs.SelectMany(r => r.Clusters.Select((c, i) => (c, x: r.X[i]))).ToList();
            var rightmost = glyphs.MaxBy(g => g.x).c;
            var leftmost = glyphs.MinBy(g => g.x).c;
            Assert.True(rightmost < leftmost);
            Assert.Equal(layout.Width, line.Left + line.Width, 0.01f);
        }
    }

    [Fact]
    public void InkBoundsFollowGlyphsThatReachAboveTheBlock()
    {
        // Stacked marks rise above the font's ascent.
        var layout = fixture.Shaper.Layout("O\u0302\u0303\u0303\u0303g", new TextStyle(40));
        // Y grows downward from the top of the block, so ink above the block has a negative top.
        Assert.True(layout.InkBounds.Top < 0);
        Assert.True(layout.InkBounds.Bottom > layout.Lines[0].Baseline); // the descender of g
        Assert.True(layout.InkBounds.Right <= layout.Width);
    }

    [Fact]
    public void InvalidFontSizeIsRefused()
    {
        // NaN needs its own case because every ordered comparison with it is false, so a plain
        // test for a size below zero would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => fixture.Shaper.Layout("a", new TextStyle(float.NaN)));
        Assert.Throws<ArgumentOutOfRangeException>(() => fixture.Shaper.Layout("a", new TextStyle(-1)));
    }
}
