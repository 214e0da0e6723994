/*
 * Lays real captions out with the real text engine and checks font sizes and line breaks in each
 * language. Most tests build the user interface for one language id, walk its canvas for captions,
 * and lay each text out again with its own size, spacing and width, because the rules are about
 * where lines start. The last tests skip the interface and give sentences straight to the engine.
 * Failures are mostly gathered in a list first, so that one run names every offending caption of a
 * language.
 */
using Calmora.Platform;
using Calmora.Platform.Typesetting;
using Calmora.Tests.Text;
using Calmora.Ui;

namespace Calmora.Tests.Ui;

/// <summary>
/// The captions of every screen in all 20 languages, measured with the shipped fonts: the
/// members of a group share one size, and a wrapped caption never leaves a word alone on its
/// last line where the language sets words apart with spaces.
/// </summary>
[Collection("Serial")]
public sealed class CaptionFitTests(TextFixture text) : IClassFixture<TextFixture>
{
    /// <summary>Chinese, Japanese and Thai do not set their words apart with spaces.</summary>
    private static readonly int[] unspaced = [2, 11, 18];

    /// <summary>
    /// Language ids run from 0 to 19, and each becomes a test case of its own. A further language
    /// needs the limit raised here, and its id in the unspaced list if it sets no spaces between
    /// words.
    /// </summary>
    public static TheoryData<int> Languages()
    {
        var data = new TheoryData<int>();
        for (var id = 0; id < 20; id++) data.Add(id);
        return data;
    }

    /// <summary>Every caption of every screen (shown or not), fitted for the language.</summary>
    private List<CaptionText> Captions(int languageId)
    {
        var f = new UiFixture(captions: new LanguageDataCaptions(text.Languages, () => languageId));
        // The measurer is set only after the fixture has built its screens, so the captions have
        // to be refreshed below to be fitted with the shipped fonts.
        f.Scene.TextMeasurer = text.Engine;
        // Both calls come before the walk, so that captions these two screens put on the canvas
        // are found as well.
        f.Hub.ShowConsent();
        f.Hub.ShowMoreLevelsComing();
        var found = new List<CaptionText>();
        // Walks the tree depth first without asking whether an object is active, which is how
        // captions of hidden screens get in.
        void Walk(SceneObject obj)
        {
            if (obj.GetComponent<CaptionText>() is { } caption) found.Add(caption);
            foreach (var child in obj.Children) Walk(child);
        }
        Walk(f.Scene.Canvas!.SceneObject);
        foreach (var caption in found) caption.Refresh();
        return found;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void TheCaptionsOfAGroupShareOneSizeAtWhichEachFits(int languageId)
    {
        var captions = Captions(languageId);
        // Captions without a group are free to have any size and are left out.
        var groups = captions.Where(c => c.group is not null).GroupBy(c => c.group!).ToList();
        // Guards against an empty pass: with no groups found, the loop below would check nothing.
        Assert.True(groups.Count >= 6, $"only {groups.Count} caption groups");
        foreach (var group in groups)
        {
            var sizes = group.Select(c => (c.key, c.text.FontSize)).ToList();
            // Sizes are compared exactly, since members are meant to be given the same number and
            // not merely close ones.
            Assert.True(sizes.All(s => s.FontSize == sizes[0].FontSize), $"language {languageId}: {string.Join(", ", sizes.Select(s => $"{s.key} {s.FontSize:0.0}"))}");
            // The shared size is the one the member that needs the most room fits at.
            Assert.Equal(group.Min(c => c.FittedSize()), sizes[0].FontSize);
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void NoWrappedCaptionEndsOnALoneWord(int languageId)
    {
        // A lone word cannot be recognised by spaces in these languages, so their cases pass
        // without a check.
        if (unspaced.Contains(languageId)) return;
        var lone = new List<string>();
        foreach (var caption in Captions(languageId).Where(c => c.text.WrapLines))
        {
            var t = caption.text;
            var width = t.SceneObject.GetComponent<UiRect>()!.Size.X;
            // The layout is made again with the caption's own settings, because the text component
            // is read here only for its content and style, while the check needs the start and
            // length of each line.
            var layout = text.Engine.Layout(t.Content, new TextStyle(t.FontSize, HorizontalAlignment.Center, t.LineSpacing, width));
            // Each paragraph's last line: the line before the next paragraph begins, and the very last one.
            for (var i = 0; i < layout.Lines.Count; i++)
            {
                var line = layout.Lines[i];
                var isLast = i == layout.Lines.Count - 1 || t.Content[layout.Lines[i + 1].Start - 1] == '\n';
                var isFirst = i == 0 || t.Content[line.Start - 1] == '\n';
                // Paragraphs of a single line are skipped, which also guarantees that there is a
                // line above to read below.
                if (!isLast || isFirst) continue;
                // A word alone under a line of several (a caption of two words may stand one a line).
                var words = t.Content.Substring(line.Start, line.Length).Split(' ', StringSplitOptions.RemoveEmptyEntries);
                var above = layout.Lines[i - 1];
                var wordsAbove = t.Content.Substring(above.Start, above.Length).Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // "one two" over "three" is reported; "one" over "two" is not, as the line above
                // has only one word.
                if (words.Length < 2 && wordsAbove.Length >= 2) lone.Add($"{caption.key}: \"{t.Content.Substring(line.Start, line.Length)}\"");
            }
        }
        Assert.True(lone.Count == 0, $"language {languageId}: {string.Join("; ", lone)}");
    }

    [Theory]
    [InlineData(0, 1)] // "Paste code" fits its pill
    [InlineData(1, 1)] // Arabic: one line a little smaller, rather than two
    [InlineData(7, 2)] // "Code einfügen" would need two thirds of the size on one line
    [InlineData(11, 2)]
    public void APillsLabelTakesTwoLinesOnlyWhereOneWouldShrinkItMuch(int languageId, int lines)
    {
        // Single also fails the test when the key is missing or used by two captions.
        var label = Captions(languageId).Single(c => c.key == "playCode").text;
        var width = label.SceneObject.GetComponent<UiRect>()!.Size.X;
        // A label that does not wrap is laid out with no width limit, so it counts as one line
        // unless its text holds a line feed; only a wrapping label is held to its box.
        var layout = text.Engine.Layout(label.Content, new TextStyle(label.FontSize, HorizontalAlignment.Center, label.LineSpacing, label.WrapLines ? width : null));
        Assert.Equal(lines, layout.Lines.Count);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void AWrappedCaptionNeverCutsAWord(int languageId)
    {
        // Where words are not set apart by spaces, a line may break between any two letters but
        // those of a katakana word.
        static bool IsKatakana(char c) => c is (>= '\u30A1' and <= '\u30FA') or '\u30FC';
        // Looks at the characters on both sides of a break. With spaces, a line has to start after
        // a space, line feed or hyphen, so "pla" over "yer" is a cut and "play-" over "code" is
        // not. Without spaces, only a break between two katakana characters counts. The start must
        // be above 0, which holds because callers pass no first line.
        bool CutsAWord(string content, int start) => unspaced.Contains(languageId)
            ? IsKatakana(content[start - 1]) && IsKatakana(content[start])
            : content[start - 1] is not (' ' or '\n' or '-' or '\u2010');
        var cut = new List<string>();
        foreach (var caption in Captions(languageId).Where(c => c.text.WrapLines))
        {
            var t = caption.text;
            var width = t.SceneObject.GetComponent<UiRect>()!.Size.X;
            var layout = text.Engine.Layout(t.Content, new TextStyle(t.FontSize, HorizontalAlignment.Center, t.LineSpacing, width));
            foreach (var line in layout.Lines.Skip(1))
            {
                // The message also carries the size of the text measured without a width, to
                // compare with the width of the box.
                if (CutsAWord(t.Content, line.Start)) cut.Add($"{caption.key}: a line starts inside a word at \"{t.Content.Substring(line.Start, line.Length)}\" (size {t.FontSize}, width {width}, whole {text.Engine.Measure(t.Content, t.FontSize, t.LineSpacing)})");
            }
        }
        Assert.True(cut.Count == 0, $"language {languageId}: {string.Join("; ", cut)}");
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void TheAboutPagesBannerStandsClearOfTheLicencesAndTheLinksAboveTheTabs(int languageId)
    {
        // A tall and a wide window, since the page has to keep its distances in both shapes.
        foreach (var (width, height) in new[] { (540, 1080), (1920, 1080) })
        {
            var f = new UiFixture(width: width, height: height, captions: new LanguageDataCaptions(text.Languages, () => languageId), measurer: text.Engine);
            var layout = f.Ui.MainMenu.aboutLayout!;
            // The banner is forced on before the menu is shown, so the page is laid out with room
            // for it.
            layout.bannerShown = static () => true;
            f.Hub.ShowMainMenu();
            // Time has to pass after showing the menu and again after the tap, so that the
            // positions are read once the page has had time to settle.
            f.Host.RunFor(0.6f);
            f.Tap("tab2");
            f.Host.RunFor(0.4f);
            // Canvas bounds (y up) of a rectangle.
            (float bottom, float top) Span(SceneObject obj)
            {
                // Taking the least and greatest y of the corners gives the span whatever order the
                // corners come in.
                var corners = obj.GetComponent<UiRect>()!.CanvasCorners();
                return (corners.Min(c => c.Y), corners.Max(c => c.Y));
            }
            var about = layout.text;
            var textTop = Span(about.SceneObject).top;
            // The height the wrapped lines really take, not that of their box, decides where the
            // licences end.
            var lines = text.Engine.Measure(about.Content, about.FontSize, about.LineSpacing, about.SceneObject.GetComponent<UiRect>()!.Size.X).height;
            var banner = Span(layout.banner.SceneObject);
            var links = Span(layout.buttons[0].SceneObject);
            var tabs = f.Ui.MainMenu.tabButtons.Min(t => Span(t.SceneObject).top);
            // As y points up, the lines end at their top minus their height. With a top of 900 and
            // 500 of text they end at 400, and a banner whose top is at 360 leaves a gap of 40.
            // One unit is allowed for rounding.
            Assert.True(textTop - lines - banner.top >= AboutPageLayout.MARGIN - 1f, $"{width}x{height}: the banner is {textTop - lines - banner.top:0} under the licences");
            Assert.True(banner.bottom - links.top >= AboutPageLayout.MARGIN - 1f, $"{width}x{height}: the links are {banner.bottom - links.top:0} under the banner");
            Assert.True(links.bottom > tabs, $"{width}x{height}: the links reach {tabs - links.bottom:0} into the tab bar");
        }
    }

    [Theory]
    [InlineData("ja", "レベルをクリアしました。新しいレベルはまもなく登場します。", "レベル")]
    [InlineData("ja", "スライドしてブロックをつなげよう", "ブロック")]
    public void JapaneseBreaksNeitherInsideAKatakanaWord(string language, string sentence, string word)
    {
        // Sweeps 60 widths from 180 to 593, so that the possible break falls at many places in the
        // sentence.
        for (var width = 180f; width < 600f; width += 7f)
        {
            var layout = text.Engine.Layout(sentence, new TextStyle(40f, HorizontalAlignment.Center, 1f, width, language));
            var lines = layout.Lines.Select(l => sentence.Substring(l.Start, l.Length)).ToList();
            var at = sentence.IndexOf(word, StringComparison.Ordinal);
            foreach (var line in layout.Lines)
            {
                // A line may start at the word or right after it, but not between. ブロック takes
                // characters 6 to 9 of its sentence, so starts at 7, 8 and 9 fail while 6 and 10
                // pass.
                Assert.False(line.Start > at && line.Start < at + word.Length, $"width {width}: {string.Join(" / ", lines)}");
            }
        }
    }

    [Theory]
    [InlineData("Picture saved to ~/Pictures/Calmora/Tolvane-Media/Tolvane-Share0.png", 300f)]
    [InlineData("Picture saved to /home/someone/.local/share/Calmora/Tolvane-Media/Tolvane-Share12.png", 340f)]
    public void APathBreaksOnlyAfterItsSeparators(string sentence, float width)
    {
        var layout = text.Engine.Layout(sentence, new TextStyle(30f, HorizontalAlignment.Left, 1f, width));
        // Without a break the loop would have nothing to check, so the width must force at least
        // two lines.
        Assert.True(layout.Lines.Count >= 2);
        foreach (var line in layout.Lines.Skip(1))
        {
            var before = sentence[line.Start - 1];
            // A hyphen is no place to break here, unlike in captions: the hyphens inside folder
            // and file names must stay within a line.
            Assert.True(before is ' ' or '/', $"a line starts after '{before}': {string.Join(" / ", layout.Lines.Select(l => sentence.Substring(l.Start, l.Length)))}");
        }
    }
}
