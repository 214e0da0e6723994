using System.Numerics;
using Calmora.Platform;

namespace Calmora.Ui;

/// <summary>
/// Lays the about page out from its licences down: the text as tall as its lines, then the
/// promotion banner with a clear margin above and below it while it shows a picture, then the row
/// of link buttons; with no picture in the banner the buttons follow the text, leaving no empty
/// place where the banner would be. The text is anchored at the page's top and drawn from its
/// top; the banner and the buttons are anchored at the page's bottom, their pivots at their centres.
/// </summary>
public sealed class AboutPageLayout : Component
{
    /// <summary>The clear space between the text, the banner and the buttons, in canvas units.</summary>
    public const float MARGIN = 28f;

    public Text text = null!;
    public UiRect banner = null!;
    public List<UiRect> buttons = [];

    /// <summary>Whether the banner shows a picture now; none means it never does.</summary>
    public Func<bool>? bannerShown;

    private float laidTextHeight = -1f;
    private bool laidBanner;
    private float laidPageHeight = -1f;

    // What the text's height was last measured for: measuring it again every frame made garbage.
    private readonly record struct Measured(string Content, float Size, float Spacing, float? Width, ITextMeasurer Measurer);

    private Measured? measuredFor;
    private float measuredHeight;

    /// <summary>Where the text's lines end, from the page's top.</summary>
    public float TextBottom { get; private set; }

    protected override void OnEnable() => Place(force: true);

    protected internal override void Update() => Place(force: false);

    private void Place(bool force)
    {
        var page = SceneObject.GetComponent<UiRect>();
        var textRect = text.SceneObject.GetComponent<UiRect>();
        if (page is null || textRect is null) return;
        var shown = bannerShown?.Invoke() ?? false;
        var height = TextHeight(textRect);
        var pageHeight = page.Size.Y;
        if (!force && height == laidTextHeight && shown == laidBanner && pageHeight == laidPageHeight) return;
        laidTextHeight = height;
        laidBanner = shown;
        laidPageHeight = pageHeight;

        var textTop = -textRect.AnchoredPosition.Y - textRect.Size.Y / 2f;
        // A text of more lines of its own than its rectangle holds runs on below it; the rest follows its last line.
        TextBottom = textTop + height;
        var below = TextBottom + MARGIN;
        if (shown)
        {
            banner.AnchoredPosition = new Vector2(banner.AnchoredPosition.X, pageHeight - below - banner.Size.Y / 2f);
            below += banner.Size.Y + MARGIN;
        }
        foreach (var button in buttons) button.AnchoredPosition = new Vector2(button.AnchoredPosition.X, pageHeight - below - button.Size.Y / 2f);
    }

    private float TextHeight(UiRect textRect)
    {
        var key = new Measured(text.Content, text.FontSize, text.LineSpacing, text.WrapLines ? textRect.Size.X : null, Scene.TextMeasurer);
        if (measuredFor == key) return measuredHeight;
        measuredFor = key;
        measuredHeight = key.Measurer.Measure(key.Content, key.Size, key.Spacing, key.Width).height;
        return measuredHeight;
    }
}
