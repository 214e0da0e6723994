/*
 * Checks the wording that goes with a share, mostly against exact strings and, in the test that
 * runs over all language ids, against properties the text must have. The language records and the
 * text engine come from one TextFixture that xUnit shares among the tests of the class, so the
 * tests only read from it. The Arabic text is also laid out, because correct reading order in the
 * string does not show where its glyphs land. Rendered texts pass through KeepPicture to
 * SharePictures, which the window tests use as well; it writes only when its environment variable
 * names a folder, and no assertion depends on those pictures.
 */
using Calmora.Localisation;
using Calmora.Platform;
using Calmora.Platform.Typesetting;
using Calmora.Shared;
using Calmora.Sharing;
using Calmora.Tests.Text;

namespace Calmora.Tests.Sharing;

/// <summary>The texts that go with the shared pictures, in the shipped languages, and the Arabic one as the text engine lays it out.</summary>
public sealed class ShareTextTests(TextFixture fixture) : IClassFixture<TextFixture>
{
    /// <summary>
    /// Both numbers serve as the index into the table's languages and as the id handed to
    /// ShareText, so they must follow the order of the records in the table.
    /// </summary>
    private const int ENGLISH = 0;
    private const int ARABIC = 1;

    /// <summary>
    /// The reason ends up inside a longer sentence, so its closing full stop has to go, even just
    /// before a closing bracket: "already exists.)" becomes "already exists)". A reason without
    /// such a stop comes back unchanged, as the third case shows.
    /// </summary>
    [Theory]
    [InlineData("the folder /x could not be made (Cannot create '/x' because a file or directory with the same name already exists.)", "the folder /x could not be made (Cannot create '/x' because a file or directory with the same name already exists)")]
    [InlineData("xclip is not installed.", "xclip is not installed")]
    [InlineData("the picture could not be encoded (out of memory)", "the picture could not be encoded (out of memory)")]
    [InlineData("~HOME~/Pictures/Calmora is read-only.", "~/Pictures/Calmora is read-only")]
    public void AReasonIsWordedAsPartOfTheNotesOneSentence(string reason, string clause)
    {
        // Attribute arguments must be constants, so the home folder of whoever runs the tests is
        // put in for ~HOME~ here. AsClause then has to shorten that path to "~".
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        Assert.Equal(clause, CameraShare.AsClause(reason.Replace("~HOME~", home, StringComparison.Ordinal)));
    }
    private const string LINK = "https://calmora.example/get";

    public static TheoryData<int> LanguageIds()
    {
        // Ids run from 0 to LanguageSelector.Count - 1, so a newly counted language is tested
        // without a change here, but the table must then hold a record for it.
        var data = new TheoryData<int>();
        for (var id = 0; id < LanguageSelector.Count; id++) data.Add(id);
        return data;
    }

    [Fact]
    public void TheEnglishTextForLevelSevenIsTheMessageWithSevenThenTheSharingTextThenTheLink()
    {
        var english = fixture.Languages.languages[ENGLISH];
        Assert.Equal(
            "I solved level 7 in Calmora! Slide the blocks and connect the colours. Can you beat me? https://calmora.example/get",
            ShareText.Solved(english, ENGLISH, 7, LINK));
        Assert.Equal("Slide the blocks and connect the colours. Can you beat me? https://calmora.example/get", ShareText.Card(english, ENGLISH, LINK));
    }

    /// <summary>
    /// Null, empty and blank links count alike as no link. The comparison is exact, so a space left
    /// over from joining the link would fail it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void WithNoLinkTheTextEndsWithTheMessage(string? link)
    {
        var english = fixture.Languages.languages[ENGLISH];
        Assert.Equal("I solved level 7 in Calmora! Slide the blocks and connect the colours. Can you beat me?", ShareText.Solved(english, ENGLISH, 7, link!));
        Assert.Equal("Slide the blocks and connect the colours. Can you beat me?", ShareText.Card(english, ENGLISH, link!));
    }

    [Fact]
    public void EveryPlaceholderIsReplaced()
    {
        // With two placeholders, replacing only the first would give "12 of {{n}} go".
        var language = new Language { iSolved = "{{n}} of {{n}}", sharingText = "go" };
        Assert.Equal("12 of 12 go", ShareText.Solved(language, ENGLISH, 12, ""));
    }

    [Theory]
    [MemberData(nameof(LanguageIds))]
    public void InEveryLanguageTheNumberStandsWhereThePlaceholderWasAndTheLinkIsKeptAsItIs(int id)
    {
        var language = fixture.Languages.languages[id];
        var text = ShareText.Solved(language, id, 407, LINK);
        Assert.DoesNotContain("{{n}}", text, StringComparison.Ordinal);
        // Finding 407 exactly once shows that the number went in once and in these digits for each
        // language; the link holds no 407 that could be counted by mistake.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(text, "407"));
        // The link's digits and letters are never prepared as a right-to-left caption's are.
        Assert.EndsWith(" " + LINK, text, StringComparison.Ordinal);
        // The words before the placeholder are prepared by ForDisplay with the same id before they
        // are compared, as the raw record may differ from what is shown. A record without {{n}}
        // makes IndexOf return -1, and the slice then throws, so the test also requires the
        // placeholder.
        var before = language.iSolved[..language.iSolved.IndexOf("{{n}}", StringComparison.Ordinal)];
        Assert.StartsWith(LanguageText.ForDisplay(before, id), text, StringComparison.Ordinal);
    }

    [Fact]
    public void TheArabicTextIsInReadingOrderWithTheNumberInThePlaceholdersPlace()
    {
        var arabic = fixture.Languages.languages[ARABIC];
        var text = ShareText.Solved(arabic, ARABIC, 7, LINK);
        // The vowel marks are dropped, as on every Arabic caption; the number keeps the digits
        // every language's text gives it.
        Assert.Equal("لقد حللت المستوى 7 في Calmora! حرك المربعات وصل بين الألوان. هل يمكنك أن تتفوق علي؟ " + LINK, text);
    }

    [Fact]
    public void TheArabicNumberIsDrawnBetweenTheWordsAroundIt()
    {
        var arabic = fixture.Languages.languages[ARABIC];
        var text = ShareText.Solved(arabic, ARABIC, 7, "");
        var style = new TextStyle(40f, Language: LanguageTags.ForId(ARABIC));
        var layout = fixture.Engine.Layout(text, style);
        var glyphs = TextFixture.Glyphs(layout);
        // Glyph 0 is the font's missing-glyph box, so the fonts must cover each character of the
        // text, Latin and Arabic alike.
        Assert.DoesNotContain(glyphs, g => g.glyph == 0);
        float Left(string word) => GlyphsOf(word).Min(g => g.x);
        float Right(string word) => GlyphsOf(word).Max(g => g.x);
        // Finds a word's glyphs through their clusters, which are indexes into the text in reading
        // order, wherever the glyphs were placed. Only the first occurrence of the word is used.
        // Left and Right compare glyph positions, not the outer edges of the ink.
        IEnumerable<(int cluster, float x, ushort glyph)> GlyphsOf(string word)
        {
            var start = text.IndexOf(word, StringComparison.Ordinal);
            Assert.True(start >= 0, word);
            var inWord = glyphs.Where(g => g.cluster >= start && g.cluster < start + word.Length).ToList();
            Assert.NotEmpty(inWord);
            return inWord;
        }
        // Read right to left: "the level", then the number, then "in", then the game's name.
        var number = GlyphsOf("7").Single().x;
        // In a right-to-left line an earlier word has the larger x, so the word before the number
        // must lie at a greater x than the number and the word after it at a smaller one.
        // Comparing x alone works only while these words share one line.
        Assert.True(Left("المستوى") > number, $"\"the level\" starts at {Left("المستوى")}, left of the number at {number}");
        Assert.True(Right("في") < number, $"\"in\" ends at {Right("في")}, right of the number at {number}");
        Assert.True(Right("Calmora") < Left("في"), "the name is not left of \"in\"");
        Assert.True(Left("لقد") > Left("المستوى"), "the text does not open at the right");

        KeepPicture(fixture.Engine.Render(text, style), "share-text-ar.png");
        KeepPicture(fixture.Engine.Render(ShareText.Solved(fixture.Languages.languages[ENGLISH], ENGLISH, 7, LINK), new TextStyle(40f)), "share-text-en.png");
    }

    /// <summary>
    /// Halves go to the even neighbour: 12.5 gives 12, while 13.5 gives 14. NaN is shown as 0m, and
    /// large distances get no digit grouping.
    /// </summary>
    [Theory]
    [InlineData(12.5f, "12m")]
    [InlineData(13.5f, "14m")]
    [InlineData(0f, "0m")]
    [InlineData(2.49f, "2m")]
    [InlineData(1234567.6f, "1234568m")]
    [InlineData(float.NaN, "0m")]
    public void TheDistanceIsRoundedToWholeMetresHalvesToEven(float metres, string shown) => Assert.Equal(shown, ShareText.Distance(metres));

    /// <summary>Writes a rendered text, white on a dark ground, into the folder named by CALMORA_SHARE_PICTURES when it is set.</summary>
    private static void KeepPicture(TextBitmap bitmap, string name)
    {
        // The extra 40 pixels leave a margin of 20 on each side of the text.
        var image = new RgbaImage(bitmap.Width + 40, bitmap.Height + 40);
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var inside = x >= 20 && y >= 20 && x < bitmap.Width + 20 && y < bitmap.Height + 20;
                // Only the alpha byte, the fourth of each pixel, is used. The margin has no pixel
                // in the bitmap, so the inside test must come before the index is used.
                var a = inside ? bitmap.Pixels[((y - 20) * bitmap.Width + (x - 20)) * 4 + 3] : (byte)0;
                var ground = (byte)30;
                // Blends white over the ground by alpha: 0 gives 30, 255 gives 255, and 128 gives
                // 30 + 225 * 128 / 255 = 142 in whole numbers.
                var v = (byte)(ground + (255 - ground) * a / 255);
                image.SetPixel(x, y, v, v, v);
            }
        }
        SharePictures.Keep(image, name);
    }
}

/// <summary>Pictures the sharing tests make, kept for a look in the folder named by CALMORA_SHARE_PICTURES when it is set.</summary>
internal static class SharePictures
{
    public const string VARIABLE = "CALMORA_SHARE_PICTURES";

    /// <summary>
    /// An empty variable counts as unset. It is read anew at each use, and null turns both Keep
    /// methods into no-ops.
    /// </summary>
    public static string? Folder => Environment.GetEnvironmentVariable(VARIABLE) is { Length: > 0 } folder ? folder : null;

    public static void Keep(RgbaImage image, string name)
    {
        if (Folder is not { } folder) return;
        Directory.CreateDirectory(folder);
        PngFile.WriteRgb(image, Path.Combine(folder, name));
    }

    public static void Keep(string file, string name)
    {
        if (Folder is not { } folder) return;
        Directory.CreateDirectory(folder);
        // Overwriting lets a later run use the same folder; without it File.Copy throws when the
        // name is already there.
        File.Copy(file, Path.Combine(folder, name), overwrite: true);
    }
}
