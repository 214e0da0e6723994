using System.Numerics;
using Calmora.Platform;
using Calmora.Ui;

namespace Calmora.Tests.Ui;

[Collection("Serial")]
public sealed class DialogTests
{
    private const float FRAME = 1f / 60f;

    /// <summary>Measures a text as 11 units a character, so that widths differ by text.</summary>
    private sealed class ElevenPerCharacter : ITextMeasurer
    {
        public (float width, float height) Measure(string text, float fontSize, float lineSpacing, float? maxWidth) => (text.Length * 11f, fontSize);
    }

    private sealed class Captions(Dictionary<string, string> texts) : ICaptions
    {
        public string? Get(string key) => texts.GetValueOrDefault(key);
    }

    [Fact]
    public void HomeDuringTheEndOfLevelsEntranceDoesNothingAndAfterItLeadsHomeOnce()
    {
        var f = new UiFixture();
        var start = f.Time;
        f.Hub.ShowMoreLevelsComing();
        var dialog = f.Hub.newLevelsComingPanel!;
        Assert.Equal(new Vector2(0f, -1920f), dialog.Rt.AnchoredPosition);
        f.RunUntil(start + 0.2f);
        dialog.HomeClick();
        Assert.Equal(0, f.Count("endHome"));
        f.RunUntil(start + 0.3f + 2f * FRAME);
        Assert.Equal(Vector2.Zero, dialog.Rt.AnchoredPosition);
        Assert.Equal(UiScreen.EndOfLevels, f.Hub.ScreenInView);
        var heard = 0;
        dialog.HomeClickEvent += () => heard++;
        Assert.True(f.Tap("endHome"));
        f.Tap("endHome");
        Assert.Equal(1, f.Count("endHome"));
        Assert.Equal(1, heard);
        f.Host.RunFor(0.3f + 2f * FRAME);
        Assert.Equal(new Vector2(0f, 1920f), dialog.Rt.AnchoredPosition);
        Assert.False(dialog.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheEndOfLevelsDialogCoversTheScreensBehindIt()
    {
        var f = new UiFixture();
        f.Hub.ShowMainMenu();
        f.Host.RunFor(0.6f);
        f.Hub.ShowMoreLevelsComing();
        f.Host.RunFor(0.4f);
        Assert.Equal(["endLevels", "endHome", "endEndless"], f.Buttons().Select(b => b.Name));
        Assert.DoesNotContain(f.Hub.VisibleTexts(), t => t.Name == "levelsValue");
    }

    [Fact]
    public void AcceptOrRejectDuringTheConsentEntranceDoesNothing()
    {
        var f = new UiFixture();
        f.Hub.ShowConsent();
        var dialog = f.Hub.gDPRConscent!;
        f.Host.Step();
        Assert.Equal(new Vector2(0f, -1920f), dialog.rejectPanel.AnchoredPosition);
        f.Host.RunFor(0.15f);
        dialog.AcceptClick();
        dialog.RejectClick();
        Assert.Empty(f.Events);
        f.Host.RunFor(0.2f);
        Assert.Equal(Vector2.Zero, dialog.termsPanel.AnchoredPosition);
        Assert.True(dialog.isInteractable);
        Assert.True(f.Interactable("accept"));
    }

    [Fact]
    public void AcceptSendsTheTermsUpAndSwitchesTheDialogOff()
    {
        var f = new UiFixture();
        f.Hub.ShowConsent();
        f.Host.RunFor(0.4f);
        var dialog = f.Hub.gDPRConscent!;
        Assert.True(f.Tap("accept"));
        Assert.Equal(["accept"], f.Events.Select(e => e.name));
        f.Tap("reject");
        f.Host.RunFor(0.3f + 2f * FRAME);
        Assert.Equal(new Vector2(0f, 1920f), dialog.termsPanel.AnchoredPosition);
        Assert.False(dialog.SceneObject.ActiveSelf);
        Assert.Equal(["accept"], f.Events.Select(e => e.name));
    }

    [Fact]
    public void AfterRejectOnlyCloseAndTheLinksAct()
    {
        var f = new UiFixture();
        f.Hub.ShowConsent();
        f.Host.RunFor(0.4f);
        var dialog = f.Hub.gDPRConscent!;
        Assert.True(f.Tap("reject"));
        f.Host.RunFor(0.3f + 2f * FRAME);
        Assert.Equal(new Vector2(0f, 1920f), dialog.termsPanel.AnchoredPosition);
        Assert.Equal(Vector2.Zero, dialog.rejectPanel.AnchoredPosition);
        dialog.AcceptClick();
        dialog.RejectClick();
        Assert.Equal(["reject"], f.Events.Select(e => e.name));
        Assert.Equal(["close"], f.Buttons().Select(b => b.Name));
        dialog.TermsClick();
        Assert.Single(f.Links.Opened);
        Assert.True(f.Tap("close"));
        f.Host.RunFor(0.3f + 2f * FRAME);
        Assert.Equal(["reject", "close"], f.Events.Select(e => e.name));
        Assert.False(dialog.SceneObject.ActiveSelf);
    }

    [Fact]
    public void LinkUnderlinesMatchTheWidthsOfTheLocalisedLinkTexts()
    {
        var captions = new Captions(new() { ["termsOfService"] = "Nutzungsbedingungen", ["privacyPolicy"] = "Datenschutz" });
        var f = new UiFixture(captions: captions);
        f.Scene.TextMeasurer = new ElevenPerCharacter();
        f.Hub.ShowConsent();
        f.Host.Step();
        var dialog = f.Hub.gDPRConscent!;
        Assert.Equal("Nutzungsbedingungen", dialog.termsText.Content);
        Assert.Equal(19 * 11f, dialog.termsTextUnderline.SizeDelta.X);
        Assert.Equal(11 * 11f, dialog.privacyTextUnderline.SizeDelta.X);
        Assert.Equal(dialog.termsTextUnderline.SizeDelta.Y, dialog.privacyTextUnderline.SizeDelta.Y);
    }

    [Fact]
    public void TheLinksOpenTheirAddresses()
    {
        var f = new UiFixture();
        f.Hub.ShowConsent();
        f.Host.RunFor(0.4f);
        Assert.True(f.Tap("terms"));
        Assert.True(f.Tap("privacy"));
        Assert.Equal([ConsentAddresses.Default.TermsOfService, ConsentAddresses.Default.PrivacyPolicy], f.Links.Opened.Select(u => u.AbsoluteUri));
    }

    [Theory]
    [InlineData("https://calmora.example/terms", true)]
    [InlineData("http://calmora.example/privacy?lang=en#top", true)]
    [InlineData("HTTPS://CALMORA.EXAMPLE/", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://calmora.example/terms", false)]
    [InlineData("/terms", false)]
    [InlineData("calmora.example/terms", false)]
    [InlineData("https://calmora.example/a b", false)]
    [InlineData("https://calmora.example/\n--x", false)]
    [InlineData("https://user:secret@calmora.example/", false)]
    [InlineData("https:///nohost", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyWebAddressesReachTheOpener(string? address, bool opened)
    {
        var opener = new RecordingLinkOpener();
        Assert.Equal(opened, LinkGate.TryOpen(address, opener));
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
    }

    [Fact]
    public void ARefusedConsentAddressOpensNothing()
    {
        var links = new RecordingLinkOpener();
        var ui = UiScene.Build(new HeadlessHost().Scene, new UiSceneOptions
        {
            Layout = UiFixture.Layout,
            Links = links,
            Addresses = new ConsentAddresses("file:///etc/passwd", "javascript:void(0)"),
        });
        ui.Controller.ShowConsent();
        ui.Controller.gDPRConscent!.TermsClick();
        ui.Controller.gDPRConscent.PrivacyClick();
        Assert.Empty(links.Opened);
    }
}
