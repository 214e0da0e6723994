using Calmora.Platform;

namespace Calmora.Ui;

/// <summary>
/// Colours an image or a text by a role of the current palette (<see cref="UiColorRole"/>) each
/// time its object is switched on, keeping the alpha it has then.
/// </summary>
public sealed class UiPaletteColor : Component
{
    public UiContext context = null!;
    public string role = "ink";
    public Image? image;
    public Text? text;

    protected override void OnEnable() => Apply();

    public void Apply()
    {
        var color = context.Resolve(role);
        if (image is not null) image.Color = color.WithAlpha(image.Color.a);
        if (text is not null) text.Color = color.WithAlpha(text.Color.a);
    }
}
