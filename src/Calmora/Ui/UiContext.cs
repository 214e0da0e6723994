using Calmora.Platform;
using Calmora.Shared;

namespace Calmora.Ui;

/// <summary>
/// What every part of one scene's screens shares: the progress they show, the captions, icons and
/// shapes they draw with, the feel of a press, the links they may open and the layout's look.
/// One per scene, held by its <see cref="UIController"/>.
/// </summary>
public sealed class UiContext
{
    public required IUiProgress Progress { get; init; }

    public ICaptions Captions { get; init; } = LayoutCaptions.Instance;

    public IUiIcons Icons { get; init; } = PlaceholderIcons.Shared;

    public IUiFeedback Feedback { get; init; } = SilentUiFeedback.Instance;

    public ILinkOpener Links { get; init; } = new RecordingLinkOpener();

    public ConsentAddresses Addresses { get; init; } = ConsentAddresses.Default;

    public UiSprites Sprites { get; init; } = UiSprites.Shared;

    public required UiLayout Layout { get; init; }

    public UiLook Look => Layout.look;

    /// <summary>The colour a role names in the current palette (see <see cref="UiColorRole"/>), with alpha 1.</summary>
    public Color Resolve(string role)
    {
        var palette = Progress.CurrentPalette;
        switch (role)
        {
            case "ink":
                return Color.FromHex(palette is { themeType: Palette.ThemeType.Light } ? Look.inkOnLight : Look.inkOnDark);
            case "background":
                return palette is null ? Color.FromHex("#23395B") : palette.gradient.Evaluate(0f).WithAlpha(1f);
        }
        if (role.StartsWith("block", StringComparison.Ordinal) && int.TryParse(role.AsSpan(5), out var k))
        {
            var colors = palette?.blockColors;
            if (colors is null || colors.Count == 0) return Color.FromHex("#E89F89");
            return colors[k % colors.Count].WithAlpha(1f);
        }
        return Color.FromHex(role);
    }

    /// <summary>Whether a role follows the palette (and so is set again each time its screen is shown).</summary>
    public static bool IsThemed(string role) => !role.StartsWith('#');

    /// <summary>The feel of every button press: a light haptic tap while "vibrations" is on, then the click sound.</summary>
    public void ButtonFeedback()
    {
        if (Progress.GetSetting(SettingsButton.VIBRATIONS_KEY) == 0) Feedback.LightImpact();
        Feedback.ButtonClick();
    }
}
