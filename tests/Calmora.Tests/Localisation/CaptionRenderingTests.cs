/*
 * Draws the localised captions through the real text engine and inspects glyphs, lines and pixels.
 * Shown installs a language in the headless scene and lets a LanguageText component write its
 * caption into a UI text; StyleOf turns that text's alignment and spacing into a style, and the
 * engine lays out or renders the result. The fixture holding the engine and the language table is
 * shared by the class, while xUnit gives each test its own instance and so its own host. The
 * installed language must be in place before a caption is enabled.
 */
using Calmora.Localisation;
using Calmora.Platform;
using Calmora.Platform.Typesetting;
using Calmora.Shared;
using Calmora.Tests.Board.Controller;
using Calmora.Tests.Text;
using UiText = Calmora.Platform.Text;

namespace Calmora.Tests.Localisation;

/// <summary>The shipped captions as <see cref="LanguageText"/> writes them, laid out and drawn by the text engine.</summary>
public sealed class CaptionRenderingTests : IClassFixture<TextFixture>
{
    /// <summary>
    /// Must stay the id that LanguageTags maps to "ar", since it picks both the language record and
    /// the shaping language.
    /// </summary>
    private const int ARABIC = 1;

    private readonly TextFixture fixture;
    private readonly HeadlessHost host = new();

    public CaptionRenderingTests(TextFixture fixture)
    {
        this.fixture = fixture;
    }

    /// <summary>The UI text after a caption of <paramref name="type"/> was shown in <paramref name="languageId"/>.</summary>
    private UiText Shown(int languageId, LanguageText.TextType type, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        RunTimeData.Install(host.Scene, new RunTimeData(BoardFixtures.Colors(1), fixture.Languages, 0, 0f, 0, languageId));
        var obj = new SceneObject(host.Scene, $"{languageId}.{type}");
        // The caption is written when its object is enabled, so the object stays inactive until
        // the alignment is set. Enabled earlier, an Arabic caption would adjust the default
        // alignment and not the one asked for.
        obj.SetActive(false);
        var text = obj.AddComponent<UiText>();
        text.Alignment = alignment;
        LanguageText.AddTo(obj, type);
        obj.SetActive(true);
        return text;
    }

    /// <summary>The style the window draws a UI text with, at <paramref name="sizePx"/> pixels.</summary>
    private static TextStyle StyleOf(UiText text, int languageId, float sizePx, float? wrapWidth) => new(
        sizePx,
        ((int)text.Alignment % 3) switch
        {
            0 => HorizontalAlignment.Left,
            1 => HorizontalAlignment.Center,
            _ => HorizontalAlignment.Right,
        },
        text.LineSpacing,
        wrapWidth,
        LanguageTags.ForId(languageId));

    [Fact]
    public void EveryCaptionOfEveryLanguageIsDrawnWithoutAMissingGlyph()
    {
        var missing = new List<string>();
        var blank = new List<string>();
        for (var id = 0; id < fixture.Languages.languages.Count; id++)
        {
            foreach (var type in Enum.GetValues<LanguageText.TextType>())
            {
                var text = Shown(id, type);
                Assert.NotEqual("", text.Content);
                // Each caption is drawn once unbroken and once wrapped at 420 pixels, because
                // breaking lines shapes the text in different runs.
                foreach (var wrap in new float?[] { null, 420f })
                {
                    var style = StyleOf(text, id, 48f, wrap);
                    var layout = fixture.Engine.Layout(text.Content, style);
                    foreach (var (cluster, _, glyph) in TextFixture.Glyphs(layout))
                    {
                        // Glyph 0 is a font's own "missing" glyph. The cluster is an index into
                        // the content, so it leads back to the character that had no glyph.
                        if (glyph == 0) missing.Add($"{LanguageSelector.IdString(id)}.{type} at {cluster}: U+{(int)text.Content[cluster]:X4}");
                    }
                    var bitmap = fixture.Engine.Render(text.Content, style);
                    // A caption can have valid glyphs and still leave no ink, so one non-zero byte
                    // in the bitmap is asked for as well.
                    if (!bitmap.Pixels.Any(b => b != 0)) blank.Add($"{LanguageSelector.IdString(id)}.{type}");
                }
            }
        }
        Assert.Empty(missing);
        Assert.Empty(blank);
    }

    [Fact]
    public void WrappedArabicReadsTopToBottomAndRightToLeftAgainstTheRightEdge()
    {
        // UpperLeft is moved to the right side when the Arabic caption is enabled, and the style
        // built from the text then aligns the lines right.
        var text = Shown(ARABIC, LanguageText.TextType.TermsDesc, TextAlignment.UpperLeft);
        var layout = fixture.Engine.Layout(text.Content, StyleOf(text, ARABIC, 40f, 520f));
        // At least three lines are needed for the comparisons between neighbouring lines to mean
        // anything.
        Assert.True(layout.Lines.Count >= 3, $"{layout.Lines.Count} lines");
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            if (i > 0)
            {
                Assert.True(line.Start > layout.Lines[i - 1].Start, $"line {i} starts before line {i - 1}");
                Assert.True(line.Baseline > layout.Lines[i - 1].Baseline, $"line {i} is not below line {i - 1}");
            }
            // Lines differ in width, but the left offset plus the width must come to the layout's
            // right edge for each, within half a pixel.
            Assert.Equal(layout.Width, line.Left + line.Width, 0.5f);

            // The line's first letter in reading order is its rightmost glyph.
            var glyphs = line.Runs.SelectMany(run => run.Clusters.Select((cluster, g) => (cluster, x: run.X[g]))).ToList();
            // A cluster may have several glyphs, such as a letter with a mark, so the rightmost
            // one stands for the first letter.
            var first = glyphs.Where(g => g.cluster == line.Start).Max(g => g.x);
            Assert.Equal(glyphs.Max(g => g.x), first);
        }
    }

    [Fact]
    public void AnArabicCaptionOpeningWithTheGamesNameKeepsTheNameAtTheRight()
    {
        RunTimeData.Install(host.Scene, new RunTimeData(BoardFixtures.Colors(1), fixture.Languages, 0, 0f, 0, ARABIC));
        var shown = LanguageText.ForDisplay("Calmora لعبة الألوان", ARABIC);
        var layout = fixture.Engine.Layout(shown, new TextStyle(40f, Language: LanguageTags.ForId(ARABIC)));
        var glyphs = TextFixture.Glyphs(layout);
        Assert.DoesNotContain(glyphs, g => g.glyph == 0);
        // Searched for because ForDisplay puts an invisible right-to-left mark in front, which
        // shifts the name from index 0.
        var name = shown.IndexOf("Calmora", StringComparison.Ordinal);
        var nameLeft = glyphs.Where(g => g.cluster >= name && g.cluster < name + 7).Min(g => g.x);
        // The name takes 7 characters and the space after it one more, so Arabic begins at name +
        // 8.
        var arabicRight = glyphs.Where(g => g.cluster >= name + 8).Max(g => g.x);
        Assert.True(nameLeft > arabicRight, $"the name starts at {nameLeft}, left of Arabic at {arabicRight}");
    }
}
