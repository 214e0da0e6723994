using System.Collections;
using System.Numerics;
using Calmora.Localisation;
using Calmora.Platform;

namespace Calmora.Sharing;

/// <summary>
/// The progress card: a square of the lifetime statistics (levels solved, metres swiped, ends
/// connected) over the current palette's gradient with a tinted pattern, shared with the
/// general sharing message. The home screen's share button switches this object on; it then
/// fills the card and starts "ShareScreenshot", which at the end of the frame shows the card
/// over the UI just long enough to capture it, reads the centred square, hands it on and
/// switches the object off again, whether the share went well or not, so that the next press
/// works. The card is never on screen: the window's picture of that frame was drawn before.
/// </summary>
public sealed class SharingController : Component
{
    public const string SHARE_SCREENSHOT = "ShareScreenshot";

    /// <summary>The card's side in the layout's own units; everything on it scales with the side it gets.</summary>
    public const float REFERENCE_SIDE = 1080f;

    /// <summary>Opacity of the pattern over the gradient.</summary>
    public const float PATTERN_ALPHA = 0.2f;

    /// <summary>How far the card reaches past the captured square on each side, in canvas units, so that no edge shows the screen beneath.</summary>
    public const float BLEED = 4f;

    /// <summary>Where the picture goes, and what the shares read of the game.</summary>
    public CameraShare sharing = null!;

    /// <summary>The camera that draws behind the card; the game camera when none.</summary>
    public Camera? cam;

    /// <summary>The card's square under the UI canvas, kept switched off except while it is captured.</summary>
    public UiRect card = null!;

    /// <summary>The card's background, filled with the palette's gradient from top to bottom.</summary>
    public Image background = null!;

    /// <summary>The pattern over the background, tinted with the gradient's bottom colour.</summary>
    public Image bgPattern = null!;

    public Text titleText = null!;

    public Text levelText = null!;

    public Text distanceText = null!;

    public Text endsConnectedText = null!;

    public Text levelCaption = null!;

    public Text distanceCaption = null!;

    public Text endsConnectedCaption = null!;

    private readonly Material gradientMaterial = new("share card gradient");
    private ShareProgress? prepared;

    /// <summary>What the card was filled from when its object was switched on.</summary>
    public ShareProgress? Prepared => prepared;

    protected override void OnEnable()
    {
        PrepareCard();
        StartRoutine(SHARE_SCREENSHOT, ShareScreenshot());
    }

    /// <summary>
    /// Fills the card from the game's progress: the gradient of the current palette as it is now
    /// (a reversal included), the statistics, the captions in the run's language, and the
    /// pattern tinted with the bottom colour at <see cref="PATTERN_ALPHA"/>.
    /// </summary>
    public void PrepareCard()
    {
        prepared = sharing?.progress?.Invoke();
        if (prepared is not { } facts) return;
        var top = facts.Palette?.gradient.Evaluate(0f) ?? Color.Black;
        var bottom = facts.Palette?.gradient.Evaluate(1f) ?? Color.Black;
        gradientMaterial.SetColor(Material.TopColor, top.WithAlpha(1f));
        gradientMaterial.SetColor(Material.BottomColor, bottom.WithAlpha(1f));
        background.Material = gradientMaterial;
        bgPattern.Color = bottom.WithAlpha(PATTERN_ALPHA);

        var textColor = CardArt.TextColorOver(top, bottom);
        var accent = CardArt.AccentOver(facts.Palette?.blockColors is { Count: > 0 } colors ? colors[0] : null, top, bottom, textColor);
        levelText.Content = ShareText.Count(facts.CurrentLevel);
        distanceText.Content = ShareText.Distance(facts.DistanceSwiped);
        endsConnectedText.Content = ShareText.Count(facts.EndsConnected);
        foreach (var value in new[] { levelText, distanceText, endsConnectedText }) value.Color = textColor;
        titleText.Color = accent;

        var language = facts.Language;
        titleText.Content = Caption(language?.calmora, facts.LanguageId, "Calmora");
        levelCaption.Content = Caption(language?.levelsSolved, facts.LanguageId, "");
        distanceCaption.Content = Caption(language?.distanceSwiped, facts.LanguageId, "");
        endsConnectedCaption.Content = Caption(language?.endsConnected, facts.LanguageId, "");
        foreach (var caption in new[] { levelCaption, distanceCaption, endsConnectedCaption }) caption.Color = textColor.WithAlpha(0.8f);
    }

    private static string Caption(string? text, int languageId, string missing) =>
        string.IsNullOrEmpty(text) ? missing : LanguageText.ForDisplay(text, languageId);

    /// <summary>At the end of the frame: captures the card, hands it on with the sharing message, and switches the object off.</summary>
    public IEnumerator ShareScreenshot()
    {
        yield return WaitEndOfFrame.Instance;
        try
        {
            TakeCard();
        }
        finally
        {
            card.SceneObject.SetActive(false);
            SceneObject.SetActive(false);
        }
    }

    private void TakeCard()
    {
        if (sharing is null)
        {
            Log.Warning("the progress card has no sharing to hand its picture to");
            return;
        }
        if (prepared?.Language is not { } language)
        {
            sharing.Fail(ShareKind.Card, CameraShare.NoLanguage(prepared));
            return;
        }
        if (Scene.Canvas is not { IsActiveAndEnabled: true } canvas)
        {
            sharing.Fail(ShareKind.Card, "there is no UI to draw the card in");
            return;
        }
        ShowCard(canvas);
        RgbaImage picture;
        string problem;
        bool captured;
        try
        {
            captured = sharing.TryCapture(cam ?? sharing.cam, includeUi: true, out picture, out problem);
        }
        finally
        {
            card.SceneObject.SetActive(false);
        }
        if (!captured)
        {
            sharing.Fail(ShareKind.Card, problem);
            return;
        }
        var (x, y, side) = ShareFiles.CardSquare(picture.Width, picture.Height);
        var square = picture.Width == side && picture.Height == side ? picture : picture.Crop(x, y, side, side);
        sharing.Share(ShareKind.Card, square, ShareText.Card(language, prepared.Value.LanguageId, sharing.sharingLink));
    }

    /// <summary>Puts the card over everything else in the UI, centred and as big as the screen's shorter side, and switches it on.</summary>
    private void ShowCard(Canvas canvas)
    {
        var cardObject = card.SceneObject;
        // Last under the canvas, so it is drawn over every panel; moved while switched off.
        cardObject.SetActive(false);
        if (cardObject.Parent != canvas.SceneObject || canvas.SceneObject.Children[^1] != cardObject)
        {
            cardObject.SetParent(null);
            cardObject.SetParent(canvas.SceneObject);
        }
        var size = canvas.Size;
        Layout(MathF.Min(size.X, size.Y));
        cardObject.SetActive(true);
    }

    /// <summary>Sizes the card to a square of <paramref name="side"/> canvas units and its texts to match.</summary>
    public void Layout(float side)
    {
        var k = side / REFERENCE_SIDE;
        card.AnchorMin = card.AnchorMax = card.Pivot = new Vector2(0.5f, 0.5f);
        card.AnchoredPosition = Vector2.Zero;
        card.SizeDelta = new Vector2(side + 2f * BLEED, side + 2f * BLEED);
        titleText.FontSize = 120f * k;
        foreach (var value in new[] { levelText, distanceText, endsConnectedText }) value.FontSize = 150f * k;
        foreach (var caption in new[] { levelCaption, distanceCaption, endsConnectedCaption }) caption.FontSize = 46f * k;
    }

    /// <summary>
    /// Builds the card's pieces: the controller on an object of its own, switched off until the
    /// share button switches it on, and the card's square under <paramref name="canvas"/>.
    /// </summary>
    public static SharingController Create(Canvas canvas, CameraShare sharing)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(sharing);
        var scene = canvas.Scene;
        var owner = new SceneObject(scene, "Sharing");
        owner.SetActive(false);

        var cardObject = new SceneObject(scene, "Share Card", canvas.SceneObject);
        cardObject.SetActive(false);
        var cardRect = cardObject.AddComponent<UiRect>();
        var background = cardObject.AddComponent<Image>();
        background.RaycastTarget = false;

        Image Picture(string name, Sprite sprite)
        {
            var obj = new SceneObject(scene, name, cardObject);
            obj.AddComponent<UiRect>().Stretch();
            var image = obj.AddComponent<Image>();
            image.Sprite = sprite;
            image.RaycastTarget = false;
            return image;
        }

        Text Label(string name, float bottom, float top)
        {
            var obj = new SceneObject(scene, name, cardObject);
            var rect = obj.AddComponent<UiRect>();
            rect.AnchorMin = new Vector2(0.05f, bottom);
            rect.AnchorMax = new Vector2(0.95f, top);
            rect.SizeDelta = Vector2.Zero;
            var text = obj.AddComponent<Text>();
            text.Alignment = TextAlignment.MiddleCenter;
            return text;
        }

        var pattern = Picture("Pattern", CardArt.Pattern);
        var controller = owner.AddComponent<SharingController>();
        controller.sharing = sharing;
        controller.card = cardRect;
        controller.background = background;
        controller.bgPattern = pattern;
        controller.titleText = Label("Title", 0.80f, 0.95f);
        controller.levelText = Label("Levels Solved", 0.58f, 0.74f);
        controller.levelCaption = Label("Levels Solved Caption", 0.52f, 0.58f);
        controller.distanceText = Label("Distance Swiped", 0.34f, 0.50f);
        controller.distanceCaption = Label("Distance Swiped Caption", 0.28f, 0.34f);
        controller.endsConnectedText = Label("Ends Connected", 0.10f, 0.26f);
        controller.endsConnectedCaption = Label("Ends Connected Caption", 0.04f, 0.10f);
        controller.Layout(REFERENCE_SIDE);
        return controller;
    }
}
