using Calmora.Platform;
using Calmora.Shared;
using Calmora.Ui;

namespace Calmora.Tests.Ui;

[Collection("Serial")]
public sealed class CaptionTests
{
    private static readonly LanguageData shipped = LanguageData.Load(new DataAssets(DataAssets.FindRoot()));

    [Theory]
    [InlineData(0, "accept", "Accept")]
    [InlineData(1, "accept", "قبول")]
    [InlineData(0, "noSuchText", null)]
    [InlineData(99, "accept", null)]
    [InlineData(-1, "accept", null)]
    public void CaptionsAreReadByKeyForTheLanguage(int languageId, string key, string? expected)
    {
        var captions = new LanguageDataCaptions(shipped, () => languageId);
        Assert.Equal(expected, captions.Get(key));
    }

    [Fact]
    public void AnEmptyTextKeepsTheLayoutsText()
    {
        var table = new LanguageData { languages = [new Language { accept = "" }] };
        Assert.Null(new LanguageDataCaptions(table, () => 0).Get("accept"));
        Assert.Null(new LanguageDataCaptions(null, () => 0).Get("accept"));
    }

    [Fact]
    public void TheScreensShowTheRunsLanguage()
    {
        var f = new UiFixture(captions: new LanguageDataCaptions(shipped, () => 1));
        f.Hub.ShowMainMenu();
        f.Host.RunFor(0.6f);
        var texts = f.Hub.VisibleTexts().ToDictionary(t => t.Name, t => t.Text);
        Assert.Equal(shipped.languages[1].levelsSolved, texts["levelsCaption"]);
        Assert.Equal(shipped.languages[1].calmora, texts["gameLogo"]);
        f.Hub.ShowConsent();
        f.Host.RunFor(0.4f);
        texts = f.Hub.VisibleTexts().ToDictionary(t => t.Name, t => t.Text);
        Assert.Equal(shipped.languages[1].termsOfService, texts["terms"]);
        Assert.DoesNotContain("levelsCaption", texts.Keys);
    }

    [Fact]
    public void WithoutATableTheLayoutsTextsShow()
    {
        var f = new UiFixture();
        f.Hub.ShowMainMenu();
        f.Host.RunFor(0.6f);
        Assert.Equal("Levels Solved", f.TextOf("levelsCaption"));
    }
}
