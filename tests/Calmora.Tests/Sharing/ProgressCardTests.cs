/*
 * Runs the progress card inside a ShareScene, a test scene with a settable progress record and a
 * capture that tests can hook into. Activating the card's scene object fills it, so the progress
 * and the palette are set first. During a share the card is visible just while the capture runs,
 * so tests of its place and size read it in the Capture.Looking callback and assert on the saved
 * values afterwards. The last two tests need no scene and call CardArt directly for the text
 * colour and the background pattern.
 */
using System.Numerics;
using Calmora.Platform;
using Calmora.Sharing;
using Calmora.Theme;

namespace Calmora.Tests.Sharing;

/// <summary>The progress card: what it is filled with, that only the capture ever sees it, and where it sits.</summary>
public sealed class ProgressCardTests
{
    [Fact]
    public void TheCardShowsTheStatisticsOverThePalettesGradientAsItIsNow()
    {
        using var s = new ShareScene();
        // A level completion has swapped the palette's colours: the card shows them swapped.
        CamController.SwapColorKeys(s.Palette.gradient);
        // Sampled after the swap, so top and bottom are the ends the card must show; values taken
        // before it would be the wrong way round.
        var top = s.Palette.gradient.Evaluate(0f);
        var bottom = s.Palette.gradient.Evaluate(1f);
        s.Progress = s.Progress with { CurrentLevel = 42, DistanceSwiped = 13.5f, EndsConnected = 118 };
        s.Card.SceneObject.SetActive(true);

        var card = s.Card;
        Assert.Equal(top, card.background.Material!.GetColor(Material.TopColor));
        Assert.Equal(bottom, card.background.Material!.GetColor(Material.BottomColor));
        Assert.Equal(bottom.WithAlpha(0.2f), card.bgPattern.Color);
        Assert.NotNull(card.bgPattern.Sprite);
        // A distance of 13.5 must read 14m: the figure is rounded, not cut to 13.
        Assert.Equal(("42", "14m", "118"), (card.levelText.Content, card.distanceText.Content, card.endsConnectedText.Content));
        Assert.Equal(("Calmora", "Levels solved", "Distance swiped", "Ends connected"), (card.titleText.Content, card.levelCaption.Content, card.distanceCaption.Content, card.endsConnectedCaption.Content));
        // Over this dark gradient the figures are light.
        Assert.Equal(CardArt.LightText, card.levelText.Color);
    }

    [Fact]
    public void TheCardIsNeverInTheWindowsPictureOnlyInTheCapture()
    {
        using var s = new ShareScene();
        bool? shownWhenDrawn = null;
        // Both hooks must be in place before the press. The ??= keeps the answer of the first
        // draw, and Assert.False also fails on null, so the test cannot pass without a draw.
        s.Host.Draw = () =>
        {
            s.Capture.DrawnFrame = s.Host.Scene.Clock.FrameCount;
            shownWhenDrawn ??= s.Card.card.SceneObject.ActiveInHierarchy;
        };
        (bool active, bool last, Vector2 size)? atCapture = null;
        s.Capture.Looking = _ => atCapture = (s.Card.card.SceneObject.ActiveInHierarchy, s.Canvas.SceneObject.Children[^1] == s.Card.card.SceneObject, s.Card.card.Size);

        s.PressCardShare();
        Assert.False(shownWhenDrawn);
        Assert.NotNull(atCapture);
        Assert.True(atCapture.Value.active);
        Assert.True(atCapture.Value.last, "the card is not drawn over every panel");
        // The canvas is 886 units wide on 1080 x 2340; the card covers that square and a little more.
        var side = s.Canvas.Size.X;
        // BLEED is added on both sides, hence twice, and the one-number Vector2 makes width and
        // height equal.
        Assert.Equal(new Vector2(side + 2f * SharingController.BLEED), atCapture.Value.size);
        Assert.False(s.Card.card.SceneObject.ActiveSelf);
        Assert.False(s.Card.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1080, 2340)]
    [InlineData(2340, 1080)]
    public void TheCardCoversTheCapturedSquareOnEitherShapeOfScreen(int width, int height)
    {
        using var s = new ShareScene(width, height);
        float[]? covered = null;
        s.Capture.Looking = _ =>
        {
            var corners = s.Card.card.CanvasCorners();
            var scale = s.Canvas.Scale;
            // Canvas heights grow upwards and window pixels downwards, so each Y is taken from
            // ReferenceHeight before scaling: a corner at the very top gives 0. Corner 0 supplies
            // left and bottom, corner 1 the top, corner 2 the right.
            covered = [corners[0].X * scale, (s.Canvas.ReferenceHeight - corners[1].Y) * scale, corners[2].X * scale, (s.Canvas.ReferenceHeight - corners[0].Y) * scale];
        };
        s.PressCardShare();
        var (x, y, side) = ShareFiles.CardSquare(width, height);
        Assert.NotNull(covered);
        // Left, top, right and bottom edges in window pixels, each at or beyond the square's.
        Assert.True(covered[0] <= x && covered[1] <= y && covered[2] >= x + side && covered[3] >= y + side, string.Join(", ", covered));
    }

    [Fact]
    public void ArabicCaptionsArePreparedAsEveryArabicCaptionIs()
    {
        var languages = ShareScene.Languages();
        languages.languages[1].levelsSolved = "المستويات المحلولة";
        using var s = new ShareScene(languages: languages);
        s.Progress = s.Progress with { LanguageId = 1 };
        s.Card.SceneObject.SetActive(true);
        // The expected caption comes from the same ForDisplay call, so this checks that the card
        // uses it, not what it produces.
        Assert.Equal(Calmora.Localisation.LanguageText.ForDisplay("المستويات المحلولة", 1), s.Card.levelCaption.Content);
        s.Host.Step();
        // No button is pressed here: activating the card is enough to start the share. The shared
        // text is expected as plain Arabic, without the ForDisplay step.
        Assert.Equal("حرك المربعات وصل بين الألوان. هل يمكنك أن تتفوق علي؟ " + ShareScene.LINK, s.Settle().Text);
    }

    [Theory]
    [InlineData("#1A1830", "#2D2A4A", false)]
    [InlineData("#F3EBDD", "#E3D5BF", true)]
    public void TheTextsAreDarkOverALightGradientAndLightOverADarkOne(string top, string bottom, bool dark)
    {
        var text = CardArt.TextColorOver(Color.FromHex(top), Color.FromHex(bottom));
        Assert.Equal(dark ? CardArt.DarkText : CardArt.LightText, text);
        Assert.True(CardArt.Contrast(text, Color.FromHex(top)) >= 4.5);
    }

    [Fact]
    public void ThePatternIsOutlinedCellsOnAClearGround()
    {
        // Two cells across 120 pixels make each 60 wide. Pixels hold four bytes each, so (y * 120
        // + x) * 4 + 3 is the alpha of (x, y); the middle of the first cell, (30, 30), is at
        // 14523.
        var pattern = CardArt.MakePattern(120, 2);
        // The middle of a cell and the gap between cells are clear; the outline is white and opaque.
        Assert.Equal(0, pattern.Pixels[(30 * 120 + 30) * 4 + 3]);
        Assert.Equal(0, pattern.Pixels[(1 * 120 + 1) * 4 + 3]);
        // Taking the maximum along row 30 finds the outline without fixing its position or
        // thickness.
        var outline = Enumerable.Range(0, 60).Select(x => pattern.Pixels[(30 * 120 + x) * 4 + 3]).Max();
        Assert.Equal(255, outline);
        // Mirror-true: each cell the same both ways.
        for (var x = 0; x < 60; x++) Assert.Equal(pattern.Pixels[(30 * 120 + x) * 4 + 3], pattern.Pixels[(30 * 120 + 59 - x) * 4 + 3]);
    }
}
