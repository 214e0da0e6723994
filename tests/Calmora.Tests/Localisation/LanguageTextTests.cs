/*
 * Exercises LanguageText in a headless scene: which field each caption type shows, when a caption
 * is rewritten, and how Arabic is prepared for display. Run installs a language and a table as the
 * scene's runtime data, Caption builds an inactive object whose text reads "editor", and enabling
 * that object or stepping the host lets the caption write. The made-up table gives each text the
 * value "tag.fieldName", so one comparison shows both the language and the field used. ForDisplay
 * and Fill are also called directly, without a scene.
 */
using Calmora.Localisation;
using Calmora.Platform;
using Calmora.Shared;
using Calmora.Tests.Board.Controller;
using UiText = Calmora.Platform.Text;

namespace Calmora.Tests.Localisation;

public sealed class LanguageTextTests
{
    /// <summary>
    /// These ids are positions in the list built by Table. Only Arabic's also has to match the real
    /// id, because the right-to-left handling goes by the number; Japanese sits at 2 here though
    /// its shipped id is 11.
    /// </summary>
    private const int ENGLISH = 0;
    private const int ARABIC = 1;
    private const int JAPANESE = 2;

    /// <summary>
    /// xUnit creates the class anew for each test, so runtime data installed by one test does not
    /// reach another.
    /// </summary>
    private readonly HeadlessHost host = new();

    /// <summary>A record whose every text is "<paramref name="tag"/>.fieldName".</summary>
    private static Language Record(string tag)
    {
        var language = new Language();
        // Filling by reflection covers a newly added text without a change here, as long as each
        // public field is a writable string.
        foreach (var field in typeof(Language).GetFields()) field.SetValue(language, $"{tag}.{field.Name}");
        return language;
    }

    /// <summary>Three languages at the ids 0, 1 and 2; the one at 1 is read as Arabic.</summary>
    private static LanguageData Table()
    {
        // Only the fields set below hold chosen text; the rest keep their "ar." values.
        var arabic = Record("ar");
        arabic.yes = "نعم";
        arabic.weHaveUpdatedOurTerms = "لقد حدّثنا شروطنا";
        arabic.skipLevel = "تخطي المستوى 12؟";
        arabic.calmora = "Calmora";
        arabic.termsDesc = "Calmora لعبة هادئة";
        // The position in this list is the language id, so the order must follow the constants
        // above.
        return new LanguageData { languages = [Record("en"), arabic, Record("ja")] };
    }

    /// <summary>
    /// Installing alone rewrites no caption. One in view follows at the next host step, an inactive
    /// one when it is enabled.
    /// </summary>
    private void Run(int languageId, LanguageData? table = null) =>
        RunTimeData.Install(host.Scene, new RunTimeData(BoardFixtures.Colors(1), table ?? Table(), 0, 0f, 0, languageId));

    /// <summary>An inactive object with a UI text holding "editor" and a caption of <paramref name="type"/>.</summary>
    private (SceneObject obj, UiText text, LanguageText caption) Caption(LanguageText.TextType type)
    {
        var obj = new SceneObject(host.Scene, "caption");
        // Keeps the caption from being written before a test has set its text target, alignment or
        // spacing.
        obj.SetActive(false);
        var text = obj.AddComponent<UiText>();
        // A known starting value: finding "editor" later proves that nothing was written.
        text.Content = "editor";
        var caption = LanguageText.AddTo(obj, type);
        return (obj, text, caption);
    }

    /// <summary>
    /// Each row gives a type, its number and the Language field it shows. The numbers skip 15 and
    /// 17, and a new type needs a row here.
    /// </summary>
    public static TheoryData<LanguageText.TextType, int, string> TypesAndFields => new()
    {
        { LanguageText.TextType.Calmora, 0, nameof(Language.calmora) },
        { LanguageText.TextType.LevelsSolved, 1, nameof(Language.levelsSolved) },
        { LanguageText.TextType.DistanceSwiped, 2, nameof(Language.distanceSwiped) },
        { LanguageText.TextType.EndConnected, 3, nameof(Language.endsConnected) },
        { LanguageText.TextType.Accept, 4, nameof(Language.accept) },
        { LanguageText.TextType.Reject, 5, nameof(Language.reject) },
        { LanguageText.TextType.Yes, 6, nameof(Language.yes) },
        { LanguageText.TextType.No, 7, nameof(Language.no) },
        { LanguageText.TextType.Later, 8, nameof(Language.later) },
        { LanguageText.TextType.Close, 9, nameof(Language.close) },
        { LanguageText.TextType.WeHaveUpdatedOurTerms, 10, nameof(Language.weHaveUpdatedOurTerms) },
        { LanguageText.TextType.TermsDesc, 11, nameof(Language.termsDesc) },
        { LanguageText.TextType.TermsRejectDesc, 12, nameof(Language.termsRejectDesc) },
        { LanguageText.TextType.TermsOfService, 13, nameof(Language.termsOfService) },
        { LanguageText.TextType.PrivacyPolicy, 14, nameof(Language.privacyPolicy) },
        { LanguageText.TextType.NewLevelsComing, 16, nameof(Language.newLevelsComing) },
        { LanguageText.TextType.SkipLevel, 18, nameof(Language.skipLevel) },
        { LanguageText.TextType.HowToPlay, 19, nameof(Language.howToPlay) },
        { LanguageText.TextType.HowToPlaySlide, 20, nameof(Language.howToPlaySlide) },
        { LanguageText.TextType.HowToPlayConnect, 21, nameof(Language.howToPlayConnect) },
        { LanguageText.TextType.AboutLicences, 22, nameof(Language.aboutLicences) },
        { LanguageText.TextType.PictureSaved, 23, nameof(Language.pictureSaved) },
        { LanguageText.TextType.ScreenshotSaved, 24, nameof(Language.screenshotSaved) },
        { LanguageText.TextType.ShareTextCopied, 25, nameof(Language.shareTextCopied) },
        { LanguageText.TextType.ShareTextNotCopied, 26, nameof(Language.shareTextNotCopied) },
        { LanguageText.TextType.NothingShared, 27, nameof(Language.nothingShared) },
        { LanguageText.TextType.NoScreenshotSaved, 28, nameof(Language.noScreenshotSaved) },
        { LanguageText.TextType.Symbols, 29, nameof(Language.symbols) },
        { LanguageText.TextType.LessMotion, 30, nameof(Language.lessMotion) },
    };

    [Theory]
    [MemberData(nameof(TypesAndFields))]
    public void EachTypeHasItsStoredNumberAndShowsItsTextOfTheCurrentLanguage(LanguageText.TextType type, int stored, string field)
    {
        // Pins the number itself, so reordering or inserting enum members without explicit values
        // fails.
        Assert.Equal(stored, (int)type);
        Run(JAPANESE);
        var (obj, text, caption) = Caption(type);
        // An id of -1 marks a caption that has not shown a language yet.
        Assert.Equal(-1, caption.CurrentLanguageId);
        obj.SetActive(true);
        // For Accept this is "ja.accept"; a type wired to a neighbouring field would show that
        // field's name.
        Assert.Equal($"ja.{field}", text.Content);
        Assert.Equal(JAPANESE, caption.CurrentLanguageId);
    }

    [Fact]
    public void TheTypesAreExactlyThoseOfTheTable()
    {
        // Both sides are sorted, so the order of rows is free, but a type left out or listed twice
        // makes the sequences differ.
        var listed = TypesAndFields.Select(row => (LanguageText.TextType)row[0]).Order();
        Assert.Equal(listed, Enum.GetValues<LanguageText.TextType>().Order());
        // The gaps must remain undefined; another test uses 15 as its unknown type.
        Assert.False(Enum.IsDefined((LanguageText.TextType)15));
        Assert.False(Enum.IsDefined((LanguageText.TextType)17));
    }

    [Fact]
    public void ACaptionEnabledDisabledAndEnabledAgainIsWrittenOnce()
    {
        Run(ENGLISH);
        var (obj, text, _) = Caption(LanguageText.TextType.Accept);
        obj.SetActive(true);
        Assert.Equal("en.accept", text.Content);
        // Acts as a probe: any second write would bring "en.accept" back.
        text.Content = "changed since";
        obj.SetActive(false);
        obj.SetActive(true);
        // Steps a few frames because a caption in view also checks for a change of language as
        // frames pass.
        host.Steps(3);
        Assert.Equal("changed since", text.Content);
    }

    [Fact]
    public void TheCaptionGoesToTheTextItNamesOrElseToTheTextOnItsObject()
    {
        Run(ENGLISH);
        var (own, ownText, _) = Caption(LanguageText.TextType.Yes);
        var other = new SceneObject(host.Scene, "other");
        var otherText = other.AddComponent<UiText>();
        var named = Caption(LanguageText.TextType.No);
        // The target is named before the object is enabled, since enabling is what writes the
        // caption.
        named.caption.text = otherText;

        own.SetActive(true);
        named.obj.SetActive(true);
        Assert.Equal("en.yes", ownText.Content);
        Assert.Equal("en.no", otherText.Content);
        // The text on the caption's own object is left alone once another text is named.
        Assert.Equal("editor", named.text.Content);
    }

    [Fact]
    public void WithoutATextATableARecordOrAKnownTypeTheEditorTextStays()
    {
        // No table yet: the editor's text stays until one is loaded, then the caption follows.
        var (early, earlyText, _) = Caption(LanguageText.TextType.Close);
        // No runtime data is installed yet, so enabling must cope with there being no table at
        // all.
        early.SetActive(true);
        Assert.Equal("editor", earlyText.Content);

        // Table holds only ids 0 to 2, so the lookup at 5 finds nothing.
        Run(5); // no record at id 5
        var (missing, missingText, _) = Caption(LanguageText.TextType.Close);
        missing.SetActive(true);
        host.Step();
        Assert.Equal("editor", missingText.Content);
        Assert.Equal("editor", earlyText.Content);

        Run(ENGLISH);
        var (unknown, unknownText, _) = Caption((LanguageText.TextType)15);
        unknown.SetActive(true);
        var bare = new SceneObject(host.Scene, "bare");
        // This object is active from the start and has no UI text, so the caption meets the
        // missing target as it is added and again on the step.
        var lonely = LanguageText.AddTo(bare, LanguageText.TextType.Yes);
        host.Step();
        Assert.Equal("editor", unknownText.Content);
        Assert.Null(lonely.text);
        // Captions that could not be written earlier are not given up: both are filled on the
        // first step after a usable language is installed.
        Assert.Equal("en.close", earlyText.Content);
        Assert.Equal("en.close", missingText.Content);
    }

    [Fact]
    public void ANewTypeIsShownAtOnceWhenInViewAndAtTheNextEnableOtherwise()
    {
        Run(ENGLISH);
        var (obj, text, caption) = Caption(LanguageText.TextType.TermsDesc);
        obj.SetActive(true);
        caption.Type = LanguageText.TextType.TermsRejectDesc;
        // No step lies between the assignment and this check, so setting Type on an enabled
        // caption writes at once.
        Assert.Equal("en.termsRejectDesc", text.Content);

        obj.SetActive(false);
        caption.Type = LanguageText.TextType.Later;
        // While the object is inactive only the type changes; the text waits for the next enable,
        // although the language is the same as before.
        Assert.Equal("en.termsRejectDesc", text.Content);
        obj.SetActive(true);
        Assert.Equal("en.later", text.Content);
    }

    [Fact]
    public void ALanguageChosenAnewReachesCaptionsInViewByTheNextFrame()
    {
        Run(ENGLISH);
        var (obj, text, caption) = Caption(LanguageText.TextType.Reject);
        obj.SetActive(true);
        host.Step();
        Run(JAPANESE);
        // The old text remains until a frame passes, because captions notice the new data while
        // stepping and are not called by the install.
        Assert.Equal("en.reject", text.Content);
        host.Step();
        Assert.Equal("ja.reject", text.Content);
        Assert.Equal(JAPANESE, caption.CurrentLanguageId);

        // A new table for the same language counts as a change too.
        var table = Table();
        // Only the table differs here while the id stays the same, so comparing language ids alone
        // would miss this change.
        table.languages[JAPANESE].reject = "拒否";
        Run(JAPANESE, table);
        host.Step();
        Assert.Equal("拒否", text.Content);
    }

    [Theory]
    [InlineData(LanguageText.TextType.Yes, "نعم")]
    [InlineData(LanguageText.TextType.WeHaveUpdatedOurTerms, "لقد حدثنا شروطنا")] // the shadda is dropped
    [InlineData(LanguageText.TextType.SkipLevel, "تخطي المستوى ١٢؟")] // Arabic-Indic digits
    [InlineData(LanguageText.TextType.Calmora, "Calmora")] // no right-to-left letter: left as it is
    [InlineData(LanguageText.TextType.TermsDesc, "\u200FCalmora لعبة هادئة")] // reads right to left from its first word
    public void ArabicCaptionsArePreparedForDisplayInReadingOrder(LanguageText.TextType type, string shown)
    {
        // The expected strings keep their characters in reading order; none are reversed, as
        // placing them from right to left is left to the text layout.
        Run(ARABIC);
        var (obj, text, _) = Caption(type);
        obj.SetActive(true);
        Assert.Equal(shown, text.Content);
    }

    [Theory]
    [InlineData("Calmora لعبة\nهادئة", "\u200FCalmora لعبة\nهادئة")]
    [InlineData("لعبة\nCalmora هادئة", "لعبة\n\u200FCalmora هادئة")]
    [InlineData("Calmora ١\nCalmora لعبة\nCalmora", "Calmora ١\n\u200FCalmora لعبة\nCalmora")]
    [InlineData("١٢ Calmora لعبة", "\u200F١٢ Calmora لعبة")] // digits are not letters
    [InlineData("", "")]
    public void EachParagraphOpeningWithALatinWordIsMarkedOnItsOwn(string caption, string shown)
    {
        // A paragraph gets a right-to-left mark when its first letter is Latin and a right-to-left
        // letter follows. In the third case only the middle line qualifies: the first has just a
        // digit besides the name, and the last is Latin alone.
        Assert.Equal(shown, LanguageText.ForDisplay(caption, ARABIC));
        // The language id decides, not the content: under English even Arabic text comes back
        // unchanged.
        Assert.Equal(caption, LanguageText.ForDisplay(caption, ENGLISH));
    }

    [Theory]
    [InlineData(ARABIC, 1.25f)]
    [InlineData(ARABIC, -1.25f)]
    [InlineData(ENGLISH, 1.25f)]
    [InlineData(ENGLISH, -1.25f)]
    [InlineData(JAPANESE, -1.25f)]
    public void TheLineSpacingIsPositiveInEveryLanguageWhateverTheStoredSign(int languageId, float stored)
    {
        Run(languageId);
        var (obj, text, _) = Caption(LanguageText.TextType.NewLevelsComing);
        // Set before enabling, as the sign is put right when the caption is written: -1.25 becomes
        // 1.25, and 1.25 stays.
        text.LineSpacing = stored;
        obj.SetActive(true);
        Assert.Equal(1.25f, text.LineSpacing);
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, TextAlignment.UpperRight)]
    [InlineData(TextAlignment.MiddleLeft, TextAlignment.MiddleRight)]
    [InlineData(TextAlignment.LowerLeft, TextAlignment.LowerRight)]
    [InlineData(TextAlignment.UpperCenter, TextAlignment.UpperCenter)]
    [InlineData(TextAlignment.MiddleCenter, TextAlignment.MiddleCenter)]
    [InlineData(TextAlignment.MiddleRight, TextAlignment.MiddleRight)]
    [InlineData(TextAlignment.LowerRight, TextAlignment.LowerRight)]
    public void ArabicCaptionsAlignedAtTheStartMoveToTheRightAndComeBackForOtherLanguages(TextAlignment authored, TextAlignment arabic)
    {
        Run(ARABIC);
        var (obj, text, _) = Caption(LanguageText.TextType.TermsDesc);
        // The authored alignment has to be on the text before the first write, which is when it is
        // taken for Arabic.
        text.Alignment = authored;
        obj.SetActive(true);
        Assert.Equal(arabic, text.Alignment);

        Run(ENGLISH);
        host.Step();
        // The way back cannot be worked out from the Arabic value alone: MiddleRight may come from
        // MiddleLeft or have been authored so, and each must return to its own.
        Assert.Equal(authored, text.Alignment);
        Run(ARABIC);
        host.Step();
        Assert.Equal(arabic, text.Alignment);
    }

    [Fact]
    public void AnAlignmentSetByTheLayoutWhileArabicIsShownIsKept()
    {
        Run(ARABIC);
        var (obj, text, _) = Caption(LanguageText.TextType.TermsDesc);
        text.Alignment = TextAlignment.UpperLeft;
        obj.SetActive(true);
        // Enabling moved UpperLeft to UpperRight; this then replaces the caption's value as a
        // layout pass would.
        text.Alignment = TextAlignment.MiddleCenter;
        Run(ENGLISH);
        host.Step();
        // Going back to UpperLeft would undo the layout's choice, so the authored alignment is
        // restored only where the caption's own change still stands.
        Assert.Equal(TextAlignment.MiddleCenter, text.Alignment);
    }

    /// <summary>
    /// Columns are the language id, the caption, the value for {{path}} and the expected text. They
    /// include a caption without the placeholder, which drops the value, and one holding it twice,
    /// where both are filled.
    /// </summary>
    public static TheoryData<int, string, string, string> Fills => new()
    {
        // The value goes in as it stands, after the text is prepared: its digits stay Western in Arabic,
        // and it is held between left-to-right marks so that its slashes and dots stay at its ends.
        { ARABIC, "تم حفظ الصورة في {{path}}.", "~/Pictures/Share12.png", "تم حفظ الصورة في \u200E~/Pictures/Share12.png\u200E." },
        { ARABIC, "حُفظت {{path}} في 3 ثوانٍ", "a-1", "حفظت \u200Ea-1\u200E في ٣ ثوان" },
        { ARABIC, "لا شيء", "~/a.png", "لا شيء" },
        { ENGLISH, "Picture saved to {{path}}.", "~/Pictures/Share12.png", "Picture saved to ~/Pictures/Share12.png." },
        { ENGLISH, "{{path}} and {{path}}", "x", "x and x" },
        { JAPANESE, "画像を {{path}} に保存しました。", "/tmp/1.png", "画像を /tmp/1.png に保存しました。" },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void APlaceholderIsFilledAfterTheTextIsPreparedForDisplay(int languageId, string caption, string value, string shown)
    {
        // Filling first would let the Arabic preparation alter the value: in the second case the
        // caption's 3 becomes ٣, while the 1 in "a-1" must stay as it is.
        Assert.Equal(shown, LanguageText.Fill(caption, languageId, "{{path}}", value));
    }
}
