using System.Text;
using Calmora.Platform;
using Calmora.Platform.Typesetting;
using Calmora.Shared;

namespace Calmora.Localisation;

/// <summary>
/// Shows one text of the language table, in the run's language, in a UI text: the caption is
/// written when the component is first enabled, and again whenever the language (or the table)
/// differs from the one shown or <see cref="Type"/> changes. Right-to-left languages are written
/// in reading order, prepared for display, and start-aligned lines move to the right edge; the
/// text engine lays them out right to left and keeps wrapped lines in reading order, top to bottom.
/// </summary>
public sealed class LanguageText : Component
{
    /// <summary>Which text a caption shows; the numbers are those stored in layouts.</summary>
    public enum TextType
    {
        Calmora = 0,
        LevelsSolved = 1,
        DistanceSwiped = 2,
        EndConnected = 3,
        Accept = 4,
        Reject = 5,
        Yes = 6,
        No = 7,
        Later = 8,
        Close = 9,
        WeHaveUpdatedOurTerms = 10,
        TermsDesc = 11,
        TermsRejectDesc = 12,
        TermsOfService = 13,
        PrivacyPolicy = 14,
        NewLevelsComing = 16,
        SkipLevel = 18,
        HowToPlay = 19,
        HowToPlaySlide = 20,
        HowToPlayConnect = 21,
        AboutLicences = 22,
        PictureSaved = 23,
        ScreenshotSaved = 24,
        ShareTextCopied = 25,
        ShareTextNotCopied = 26,
        NothingShared = 27,
        NoScreenshotSaved = 28,
        Symbols = 29,
        LessMotion = 30,
    }

    /// <summary>Right-to-left mark: makes a paragraph read right to left when a Latin word opens it.</summary>
    private const char RIGHT_TO_LEFT_MARK = '\u200F';

    /// <summary>Left-to-right mark: keeps a path or a message put into right-to-left text in one piece.</summary>
    private const char LEFT_TO_RIGHT_MARK = '\u200E';

    private TextType textType;
    private int currentLanguageId = -1;
    private LanguageData? shownTable;
    private bool typeChanged;

    /// <summary>The alignment this component last gave the text, and the one the text had before.</summary>
    private (TextAlignment given, TextAlignment authored)? alignmentChange;

    /// <summary>Where the caption goes; when not set, the text on the same object.</summary>
    public Text? text;

    /// <summary>Which text to show; a change while enabled shows the new text at once.</summary>
    public TextType Type
    {
        get => textType;
        set
        {
            if (textType == value) return;
            textType = value;
            typeChanged = true;
            if (IsActiveAndEnabled) Refresh();
        }
    }

    /// <summary>The language whose text is shown now; -1 before the first display.</summary>
    public int CurrentLanguageId => currentLanguageId;

    /// <summary>Adds a caption for <paramref name="type"/> to an object that holds a UI text.</summary>
    public static LanguageText AddTo(SceneObject sceneObject, TextType type, Text? target = null)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        var caption = new LanguageText { textType = type, text = target };
        return sceneObject.AddComponent(caption);
    }

    protected override void OnEnable() => Refresh();

    /// <summary>Picks up a language or table that changed while the caption was in view.</summary>
    protected internal override void Update() => Refresh();

    /// <summary>Writes the caption when the language, the table or the type changed since it was written.</summary>
    private void Refresh()
    {
        var languageId = RunTimeData.Of(Scene).LanguageId;
        var table = RunTimeData.Of(Scene).GetLanguageData;
        if (currentLanguageId == languageId && ReferenceEquals(shownTable, table) && !typeChanged) return;
        currentLanguageId = languageId;
        shownTable = table;
        typeChanged = false;
        SetText();
    }

    /// <summary>
    /// Writes the selected text of the current language into the UI text. Without a UI text,
    /// a table, a record for the language or a text of that type, the text is left as it is.
    /// </summary>
    public void SetText()
    {
        text ??= SceneObject.GetComponent<Text>();
        if (text is null) return;
        var languages = RunTimeData.Of(Scene).GetLanguageData?.languages;
        if (languages is null || currentLanguageId < 0 || currentLanguageId >= languages.Count) return;
        if (TextOf(languages[currentLanguageId], textType) is not { } caption) return;

        var rightToLeft = LanguageTags.IsRightToLeft(currentLanguageId);
        // The engine stacks lines downward in reading order whatever the sign, so the spacing is
        // kept positive for every language (a negative one stored in a layout included).
        text.LineSpacing = Math.Abs(text.LineSpacing);
        text.Alignment = AlignmentFor(text.Alignment, rightToLeft);
        text.Content = ForDisplay(caption, currentLanguageId);
    }

    /// <summary>The field of <paramref name="language"/> that a caption of <paramref name="type"/> shows; null for no such type.</summary>
    public static string? TextOf(Language language, TextType type)
    {
        ArgumentNullException.ThrowIfNull(language);
        return type switch
        {
            TextType.Calmora => language.calmora,
            TextType.LevelsSolved => language.levelsSolved,
            TextType.DistanceSwiped => language.distanceSwiped,
            TextType.EndConnected => language.endsConnected,
            TextType.Accept => language.accept,
            TextType.Reject => language.reject,
            TextType.Yes => language.yes,
            TextType.No => language.no,
            TextType.Later => language.later,
            TextType.Close => language.close,
            TextType.WeHaveUpdatedOurTerms => language.weHaveUpdatedOurTerms,
            TextType.TermsDesc => language.termsDesc,
            TextType.TermsRejectDesc => language.termsRejectDesc,
            TextType.TermsOfService => language.termsOfService,
            TextType.PrivacyPolicy => language.privacyPolicy,
            TextType.NewLevelsComing => language.newLevelsComing,
            TextType.SkipLevel => language.skipLevel,
            TextType.HowToPlay => language.howToPlay,
            TextType.HowToPlaySlide => language.howToPlaySlide,
            TextType.HowToPlayConnect => language.howToPlayConnect,
            TextType.AboutLicences => language.aboutLicences,
            TextType.PictureSaved => language.pictureSaved,
            TextType.ScreenshotSaved => language.screenshotSaved,
            TextType.ShareTextCopied => language.shareTextCopied,
            TextType.ShareTextNotCopied => language.shareTextNotCopied,
            TextType.NothingShared => language.nothingShared,
            TextType.NoScreenshotSaved => language.noScreenshotSaved,
            TextType.Symbols => language.symbols,
            TextType.LessMotion => language.lessMotion,
            _ => null,
        };
    }

    /// <summary>
    /// A text of the language as it is shown: Arabic without its vowel marks and with
    /// Arabic-Indic digits, and each paragraph that holds right-to-left letters but opens with a
    /// left-to-right word (a name such as "Calmora") marked to read right to left. Other languages as they are.
    /// </summary>
    public static string ForDisplay(string caption, int languageId)
    {
        ArgumentNullException.ThrowIfNull(caption);
        if (!LanguageTags.IsRightToLeft(languageId)) return caption;
        var prepared = ArabicText.PrepareForDisplay(caption);
        StringBuilder? marked = null;
        var copied = 0;
        for (var start = 0; start <= prepared.Length;)
        {
            var end = prepared.IndexOf('\n', start);
            if (end < 0) end = prepared.Length;
            if (OpensLeftToRight(prepared.AsSpan(start, end - start)))
            {
                marked ??= new StringBuilder(prepared.Length + 4);
                marked.Append(prepared, copied, start - copied).Append(RIGHT_TO_LEFT_MARK);
                copied = start;
            }
            start = end + 1;
        }
        return marked is null ? prepared : marked.Append(prepared, copied, prepared.Length - copied).ToString();
    }

    /// <summary>
    /// A text of the language with every <paramref name="placeholder"/> replaced by
    /// <paramref name="value"/>, as it is shown. The text is prepared first
    /// (<see cref="ForDisplay"/>) and the value put in afterwards as it stands, so that a path
    /// or a count keeps its own digits; the line is ordered when it is laid out. In a
    /// right-to-left language the value is held between left-to-right marks, so that the slashes,
    /// dots and brackets at its ends stay with it instead of moving to the other side.
    /// </summary>
    public static string Fill(string caption, int languageId, string placeholder, string value)
    {
        ArgumentNullException.ThrowIfNull(caption);
        ArgumentException.ThrowIfNullOrEmpty(placeholder);
        ArgumentNullException.ThrowIfNull(value);
        var shown = ForDisplay(caption, languageId);
        var inserted = LanguageTags.IsRightToLeft(languageId) ? LEFT_TO_RIGHT_MARK + value + LEFT_TO_RIGHT_MARK : value;
        return shown.Replace(placeholder, inserted, StringComparison.Ordinal);
    }

    /// <summary>Whether the paragraph's first strong letter reads left to right while a later one reads right to left.</summary>
    private static bool OpensLeftToRight(ReadOnlySpan<char> paragraph)
    {
        var first = BidiClass.ON;
        for (var i = 0; i < paragraph.Length; i++)
        {
            var type = Bidi.Classify(Bidi.CodepointAt(paragraph, i, out var units));
            i += units - 1;
            if (type is not (BidiClass.L or BidiClass.R or BidiClass.AL)) continue;
            if (first == BidiClass.ON)
            {
                if (type != BidiClass.L) return false;
                first = type;
            }
            else if (type != BidiClass.L)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A start-aligned (left) text is right-aligned for a right-to-left language; centred and
    /// right-aligned texts keep their place, as the layouts are not mirrored. Going back to a
    /// left-to-right language restores the alignment this component replaced.
    /// </summary>
    private TextAlignment AlignmentFor(TextAlignment current, bool rightToLeft)
    {
        var authored = alignmentChange is { } change && change.given == current ? change.authored : current;
        var wanted = rightToLeft ? authored switch
        {
            TextAlignment.UpperLeft => TextAlignment.UpperRight,
            TextAlignment.MiddleLeft => TextAlignment.MiddleRight,
            TextAlignment.LowerLeft => TextAlignment.LowerRight,
            _ => authored,
        } : authored;
        alignmentChange = wanted == authored ? null : (wanted, authored);
        return wanted;
    }
}
