/*
 * Checks the shipped language table, its loader and the language tags that go with its ids. Most
 * tests load the JSON from the assets folder beside the test binaries and look for a rule broken
 * by some language, collecting or naming the offenders. The loader's faults and defaults are tried
 * on small files in temporary folders that are deleted afterwards. Ids are positions in the table,
 * so the order of the languages matters as much as their texts.
 */
using Calmora.Localisation;
using Calmora.Platform;
using Calmora.Shared;

namespace Calmora.Tests.Localisation;

public sealed class LanguageDataTests
{
    private static readonly string assetsRoot = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>
    /// Reads the file anew at each call, so no test sees a record another one has changed.
    /// </summary>
    private static LanguageData Shipped() => LanguageData.Load(new DataAssets(assetsRoot));

    /// <summary>The language of each id, as the locale match assigns them.</summary>
    private static readonly string[] names =
    [
        "English", "العربية", "简体中文", "Dansk", "Nederlands", "Suomi", "Français", "Deutsch", "हिन्दी",
        "Bahasa Indonesia", "Italiano", "日本語", "한국어", "Português", "Português (Brasil)", "Русский",
        "Español", "Türkçe", "ไทย", "Tiếng Việt",
    ];

    [Fact]
    public void TheTableHoldsTheTwentyLanguagesInIdOrder()
    {
        var table = Shipped();
        Assert.Equal(20, table.languages.Count);
        // Compares position by position: a language inserted in the middle shifts the id of each
        // one after it and fails here.
        Assert.Equal(names, table.languages.Select(l => l.langaugeRefName));
        Assert.Equal(20, LanguageTags.Count);
    }

    [Fact]
    public void EveryLanguageHasEveryText()
    {
        // Yields one "language.field" entry for each blank text, so a failure lists all the gaps
        // at once.
        var empty = Shipped().languages
            .SelectMany(l => l.Texts().Where(t => string.IsNullOrWhiteSpace(t.text)).Select(t => $"{l.langaugeRefName}.{t.field}"));
        Assert.Empty(empty);
    }

    // The how-to-play page names every key the game reads, in each language (German writes Strg for Ctrl).
    [Fact]
    public void EveryHowToPlayPageNamesTheKeys()
    {
        // The modified keys start at the plus sign, so "Ctrl+Z" and "Strg+Z" both satisfy "+Z".
        string[] keys = ["+Z", "+Y", "H", "R", "+C", "+V"];
        var missing = Shipped().languages
            .SelectMany(l => keys.Where(k => !l.howToPlayKeys.Contains(k, StringComparison.Ordinal)).Select(k => $"{l.langaugeRefName} {k}"));
        Assert.Empty(missing);
    }

    [Fact]
    public void EverySolvedLevelMessageHasTheLevelPlaceholder()
    {
        Assert.All(Shipped().languages, l => Assert.Contains("{{n}}", l.iSolved));
    }

    [Fact]
    public void TheEndOfLevelsTextHasSeveralLinesInEveryLanguage()
    {
        Assert.All(Shipped().languages, l => Assert.Contains('\n', l.newLevelsComing));
    }

    [Fact]
    public void TheRecordHasTheSixtyOneTextsInDeclarationOrder()
    {
        // GetFields returns public fields, static ones included, so Texts() has to yield a pair
        // for each of them, in the same order.
        var fields = typeof(Language).GetFields().Select(f => f.Name);
        Assert.Equal(fields, new Language().Texts().Select(t => t.field));
        // A text added to or removed from Language needs this count changed too.
        Assert.Equal(61, fields.Count());
    }

    /// <summary>
    /// A null content means that no file is written. In the last case the empty record at index 0
    /// is accepted, because absent texts are no fault, and the explicit null at index 1 is the one
    /// reported.
    /// </summary>
    [Theory]
    [InlineData(null, "the file is missing")]
    [InlineData("{ \"languages\": [ { \"calmora\": ", "malformed JSON")]
    [InlineData("{ \"languages\": null }", "\"languages\" is null")]
    [InlineData("{ \"languages\": [ null ] }", "language 0 is null")]
    [InlineData("{ \"languages\": [ {}, { \"skipLevel\": null } ] }", "language 1 has no text \"skipLevel\"")]
    public void ALoadFaultNamesTheFileAndTheReason(string? content, string reason)
    {
        var root = Directory.CreateTempSubdirectory("calmora-assets-");
        try
        {
            // Load looks for the file in a "data" folder under the assets root, so that folder
            // exists even when the file is to be missing.
            Directory.CreateDirectory(Path.Combine(root.FullName, "data"));
            var path = Path.Combine(root.FullName, "data", "LanguageData.json");
            if (content is not null) File.WriteAllText(path, content);
            var error = Assert.Throws<DataAssetException>(() => LanguageData.Load(new DataAssets(root.FullName)));
            Assert.Equal(path, error.File);
            Assert.Contains(reason, error.Reason);
            Assert.Contains("LanguageData.json", error.Message);
        }
        finally
        {
            root.Delete(true);
        }
    }

    [Fact]
    public void TextsMissingFromTheFileStayEmpty()
    {
        var root = Directory.CreateTempSubdirectory("calmora-assets-");
        try
        {
            // ReadFile takes the path itself, so no "data" folder is needed here.
            var path = Path.Combine(root.FullName, "LanguageData.json");
            File.WriteAllText(path, "{ \"languages\": [ { \"yes\": \"Ja\" } ] }");
            var language = LanguageData.ReadFile(path).languages.Single();
            Assert.Equal("Ja", language.yes);
            // An absent text keeps its empty default, whereas a text given as null is refused by
            // the loader.
            Assert.Equal("", language.no);
        }
        finally
        {
            root.Delete(true);
        }
    }

    [Theory]
    [InlineData(0, "en", false)]
    [InlineData(1, "ar", true)]
    [InlineData(2, "zh-Hans", false)]
    [InlineData(11, "ja", false)]
    [InlineData(14, "pt-BR", false)]
    [InlineData(19, "vi", false)]
    [InlineData(20, "en", false)]
    [InlineData(-1, "en", false)]
    public void EachLanguageIdHasAShapingTag(int id, string tag, bool rightToLeft)
    {
        // Valid ids run from 0 to 19; 20 and -1 lie just outside and fall back to English, read
        // left to right.
        Assert.Equal(tag, LanguageTags.ForId(id));
        Assert.Equal(rightToLeft, LanguageTags.IsRightToLeft(id));
    }

    /// <summary>
    /// Pairs each note with the placeholder it must hold; null means that it must hold none.
    /// </summary>
    public static TheoryData<string, string?> NotePlaceholders => new()
    {
        { nameof(Language.pictureSaved), "{{path}}" },
        { nameof(Language.screenshotSaved), "{{path}}" },
        { nameof(Language.shareTextCopied), null },
        { nameof(Language.shareTextNotCopied), "{{reason}}" },
        { nameof(Language.nothingShared), "{{reason}}" },
        { nameof(Language.noScreenshotSaved), "{{reason}}" },
    };

    [Theory]
    [MemberData(nameof(NotePlaceholders))]
    public void EveryShareNoteHoldsItsPlaceholderOnceInEveryLanguage(string field, string? placeholder)
    {
        var info = typeof(Language).GetField(field)!;
        Assert.All(Shipped().languages, l =>
        {
            var text = (string)info.GetValue(l)!;
            // Splitting gives one piece more than there are matches: "Saved to {{path}}." falls
            // into 2 pieces, which counts as 1.
            var count = placeholder is null ? 0 : text.Split(placeholder).Length - 1;
            Assert.True(count == (placeholder is null ? 0 : 1), $"{l.langaugeRefName}.{field}: {text}");
            // With the expected placeholder taken out, a remaining "{{" belongs to another one,
            // such as {{reason}} in a note that is only filled with a path. Replace does not
            // accept null, hence the substitute search string.
            Assert.DoesNotContain("{{", text.Replace(placeholder ?? "{{}}", "", StringComparison.Ordinal), StringComparison.Ordinal);
        });
    }

    [Fact]
    public void TheAboutPageNamesEveryLicenceInEveryLanguage()
    {
        string[] licences = ["SIL Open Font License 1.1", "Microsoft Public License", "GNU LGPL", "zlib License", "MIT License"];
        Assert.All(Shipped().languages, l =>
        {
            Assert.Contains('\n', l.aboutLicences);
            // Licence names are matched exactly, so they have to stay untranslated in each
            // language.
            foreach (var licence in licences) Assert.Contains(licence, l.aboutLicences, StringComparison.Ordinal);
        });
    }
}
