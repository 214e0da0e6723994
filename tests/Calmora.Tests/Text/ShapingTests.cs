using Calmora.Platform.Typesetting;

namespace Calmora.Tests.Text;

public sealed class ShapingTests(TextFixture fixture) : IClassFixture<TextFixture>
{
    private FontFace Face(string name) => fixture.Fonts.Faces.Single(f => f.Name == name);

    [Fact]
    public void ArabicWordIsJoinedAndReadsRightToLeft()
    {
        const string word = "بيت"; // beh, yeh, teh: initial, medial and final forms
        var layout = fixture.Shaper.Layout(word, new TextStyle(40));
        var glyphs = TextFixture.Glyphs(layout);
        var arabic = Face("NotoSansArabic-Bold");

        Assert.Equal(3, glyphs.Count);
        // Left to right on screen: teh, yeh, beh.
        Assert.Equal([2, 1, 0], glyphs.Select(g => g.cluster));
        Assert.True(glyphs[0].x < glyphs[1].x && glyphs[1].x < glyphs[2].x);
        // Each letter takes its joined form, not the glyph it has on its own.
        foreach (var (cluster, _, glyph) in glyphs)
        {
            Assert.NotEqual(arabic.NominalGlyph(word[cluster]), glyph);
        }
    }

    [Theory]
    [InlineData("المستوى 127 في", "127")]
    [InlineData("المستوى ١٢٧ في", "١٢٧")]
    [InlineData("مسافة السحب 3.5m", "3.5m")]
    public void NumberInsideArabicKeepsItsDigitOrderAndSitsBeforeTheWordsThatFollowIt(string text, string number)
    {
        var layout = fixture.Shaper.Layout(text, new TextStyle(40));
        var glyphs = TextFixture.Glyphs(layout);
        var first = text.IndexOf(number, StringComparison.Ordinal);
        var digits = glyphs.Where(g => g.cluster >= first && g.cluster < first + number.Length).ToList();

        Assert.Equal(number.Length, digits.Count);
        // The number reads left to right...
        Assert.Equal(Enumerable.Range(first, number.Length), digits.Select(g => g.cluster));
        // ...while the Arabic before it in reading order is to its right, and the Arabic after it to its left.
        Assert.All(glyphs.Where(g => g.cluster < first), g => Assert.True(g.x > digits[^1].x));
        Assert.All(glyphs.Where(g => g.cluster >= first + number.Length && text[g.cluster] != ' '), g => Assert.True(g.x < digits[0].x));
    }

    [Fact]
    public void LatinAndPunctuationInsideArabicFollowTheBidirectionalOrder()
    {
        const string text = "لقد حللت المستوى 127 في Calmora!";
        var layout = fixture.Shaper.Layout(text, new TextStyle(40));
        Assert.Equal(["!", "Calmora", " في ", "127", "لقد حللت المستوى "], TextFixture.VisualRuns(layout));
    }

    [Fact]
    public void ArabicQuestionMarkEndsTheLineOnTheLeftAfterLatinText()
    {
        const string text = "هل تستمتع بلعب Calmora؟";
        var runs = TextFixture.VisualRuns(fixture.Shaper.Layout(text, new TextStyle(40)));
        Assert.Equal("؟", runs[0]);
        Assert.Equal("Calmora", runs[1]);
    }

    [Theory]
    [InlineData("क्या")] // ka + virama + ya: half ka joined to ya
    [InlineData("स्वीकार करें")]
    [InlineData("हिन्दी")]
    public void DevanagariConjunctsTakeFewerGlyphsThanCodepoints(string text)
    {
        var layout = fixture.Shaper.Layout(text, new TextStyle(40));
        Assert.True(layout.GlyphCount < text.Length, $"{layout.GlyphCount} glyphs for {text.Length} codepoints");
    }

    [Fact]
    public void DevanagariVowelSignIIsDrawnBeforeItsConsonant()
    {
        const string text = "कि"; // ka, then the vowel sign i, which is written to its left
        var glyphs = TextFixture.Glyphs(fixture.Shaper.Layout(text, new TextStyle(40)));
        var ka = Face("NotoSansDevanagari-Bold").NominalGlyph('क');
        Assert.Equal(2, glyphs.Count);
        Assert.NotEqual(ka, glyphs[0].glyph);
        Assert.Equal(ka, glyphs[1].glyph);
    }

    [Fact]
    public void ThaiMarksStackOnTheirLetterWithoutAdvancing()
    {
        const string text = "ที่"; // tho thahan, sara ii, mai ek: one column
        var layout = fixture.Shaper.Layout(text, new TextStyle(40));
        var alone = fixture.Shaper.Layout("ท", new TextStyle(40));
        Assert.Equal(3, layout.GlyphCount);
        Assert.Equal(alone.Width, layout.Width, 0.01f);
    }

    [Fact]
    public void JapaneseTagPicksJapaneseFormsOfSharedCharacters()
    {
        const string text = "直"; // drawn differently in Japanese and Chinese
        var japanese = TextFixture.Glyphs(fixture.Shaper.Layout(text, new TextStyle(40, Language: "ja"))).Single().glyph;
        var chinese = TextFixture.Glyphs(fixture.Shaper.Layout(text, new TextStyle(40, Language: "zh-Hans"))).Single().glyph;
        Assert.NotEqual(chinese, japanese);
    }

    [Theory]
    [InlineData("abc", TextDirection.Auto, "000")]
    [InlineData("אבג", TextDirection.Auto, "111")]
    [InlineData("ab 12", TextDirection.RightToLeft, "22222")] // digits after Latin letters count as Latin
    [InlineData("ب 12", TextDirection.Auto, "1122")]
    [InlineData("ب 1.5", TextDirection.Auto, "11222")] // one separator inside a number joins it
    [InlineData("ب 1.5%", TextDirection.Auto, "112221")] // after Arabic the percent sign is not part of the number
    [InlineData("a ب b", TextDirection.Auto, "00100")]
    [InlineData("ب a ب", TextDirection.Auto, "11211")]
    [InlineData("ب!", TextDirection.Auto, "11")]
    [InlineData("a\u0301ب\u064E", TextDirection.Auto, "0011")] // marks take the level of their letter
    [InlineData("12 ب", TextDirection.LeftToRight, "0001")]
    [InlineData("a 5$", TextDirection.RightToLeft, "2222")] // a currency sign joins the number
    public void BidirectionalLevels(string text, TextDirection direction, string expected)
    {
        var levels = new byte[text.Length];
        Bidi.ResolveLevels(text, direction, levels);
        Assert.Equal(expected, string.Concat(levels.Select(l => (char)('0' + l))));
    }

    [Theory]
    [InlineData("لقد حللت المستوى 127", "لقد حللت المستوى ١٢٧")]
    [InlineData("حرّك المربعات وصِل بين الألوان", "حرك المربعات وصل بين الألوان")]
    [InlineData("قريبًا.", "قريبا.")]
    [InlineData("Calmora", "Calmora")]
    // Names, versions and licences keep their digits, in an Arabic text too.
    [InlineData("SDL 2: zlib License", "SDL 2: zlib License")]
    [InlineData("لغز هادئ.\n\nOpenAL Soft: GNU LGPL 2.0+\nSDL 2: zlib License", "لغز هادئ.\n\nOpenAL Soft: GNU LGPL 2.0+\nSDL 2: zlib License")]
    [InlineData("12 مستوى", "١٢ مستوى")]
    [InlineData("12", "١٢")]
    public void ArabicCaptionsLoseTheirVowelMarksAndTakeArabicIndicDigits(string text, string expected)
    {
        Assert.Equal(expected, ArabicText.PrepareForDisplay(text));
    }
}
