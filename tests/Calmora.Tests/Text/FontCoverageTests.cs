using System.Text;
using Calmora.Localisation;
using Calmora.Platform.Typesetting;

namespace Calmora.Tests.Text;

public sealed class FontCoverageTests(TextFixture fixture) : IClassFixture<TextFixture>
{
    [Fact]
    public void EveryCharacterOfTheLanguageTableHasAFont()
    {
        var missing = new List<string>();
        foreach (var language in fixture.Languages.languages)
        {
            foreach (var (field, text) in language.Texts())
            {
                foreach (var rune in text.EnumerateRunes())
                {
                    if (!fixture.Fonts.Covers(rune.Value))
                        missing.Add($"{language.langaugeRefName}.{field}: U+{rune.Value:X4} '{rune}'");
                }
            }
        }
        Assert.Empty(missing);
    }

    /// <summary>
    /// Shaping can ask for glyphs the text does not name (Thai SARA AM splits into two marks),
    /// so a font cut too small shows up only as a missing glyph in the shaped result.
    /// </summary>
    [Fact]
    public void EveryTextOfTheLanguageTableShapesWithoutMissingGlyphs()
    {
        var missing = new List<string>();
        for (var id = 0; id < fixture.Languages.languages.Count; id++)
        {
            var language = fixture.Languages.languages[id];
            var style = new TextStyle(32, Language: LanguageTags.ForId(id));
            foreach (var (field, text) in language.Texts())
            {
                var layout = fixture.Shaper.Layout(text, style);
                foreach (var (cluster, _, glyph) in TextFixture.Glyphs(layout))
                {
                    if (glyph == 0) missing.Add($"{language.langaugeRefName}.{field} at {cluster}: '{text[cluster]}'");
                }
            }
        }
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData("Calmora", 0, "NotoSans-Bold")]
    [InlineData("مسافة 12", 6, "NotoSansArabic-Bold")] // digits stay in the Arabic run
    [InlineData("Calmora، يرجى", 7, "NotoSansArabic-Bold")] // Arabic comma: the Latin font has none, the next run has
    [InlineData("ด่าน 7 ใน", 5, "NotoSans-Bold")] // the Thai font has no digits
    [InlineData("ด่าน 7 ใน", 1, "NotoSansThai-Bold")] // tone mark with its letter
    [InlineData("लेवल 7", 5, "NotoSansDevanagari-Bold")]
    [InlineData("第 7 关", 2, "NotoSansCJKsc-Bold")]
    [InlineData("Calmora を", 7, "NotoSans-Bold")] // the space stays with the text before it
    [InlineData("Calmora を", 8, "NotoSansCJKsc-Bold")]
    [InlineData("Уровень 7", 0, "NotoSans-Bold")]
    public void EachCharacterGetsTheFontOfItsScriptOrOfTheTextAroundIt(string text, int index, string face)
    {
        var run = fixture.Fonts.Itemize(text).Single(r => index >= r.Start && index < r.Start + r.Length);
        Assert.Equal(face, fixture.Fonts.Faces[run.FaceIndex].Name);
    }

    [Fact]
    public void ItemizedRunsCoverTheTextInOrder()
    {
        const string text = "Calmora でレベル12をクリア! لقد حللت 7";
        var runs = fixture.Fonts.Itemize(text);
        var joined = new StringBuilder();
        var next = 0;
        foreach (var run in runs)
        {
            Assert.Equal(next, run.Start);
            joined.Append(text, run.Start, run.Length);
            next = run.Start + run.Length;
        }
        Assert.Equal(text, joined.ToString());
        Assert.Equal(3, runs.Select(r => r.FaceIndex).Distinct().Count()); // Latin, CJK, Arabic
    }

    [Fact]
    public void LoadingReportsAMissingFolderOrAFolderWithoutFonts()
    {
        var empty = Directory.CreateTempSubdirectory("calmora-fonts-");
        try
        {
            Assert.Throws<DirectoryNotFoundException>(() => FontSet.Load(Path.Combine(empty.FullName, "absent")));
            var error = Assert.Throws<FileNotFoundException>(() => FontSet.Load(empty.FullName));
            Assert.Contains(empty.FullName, error.Message);
        }
        finally
        {
            empty.Delete(true);
        }
    }
}
