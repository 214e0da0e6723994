using Calmora.Platform;
using SilkolySmooth;

namespace Calmora.Ui;

/// <summary>
/// One on/off toggle of the settings face, bound to one integer setting (0 on, 1 off; a missing
/// one reads 0) and showing it by the opacity of its fill: opaque when on, faded when off. The
/// stored value changes at the tap, before the fade; a tap during the fade is ignored.
/// </summary>
public sealed class SettingsButton : Component
{
    public const string MUSIC_KEY = "music";
    public const string EFFECTS_KEY = "effects";
    public const string VIBRATIONS_KEY = "vibrations";

    public enum ButtonType
    {
        Music = 0,
        Effects = 1,
        Vibrations = 2,

        /// <summary>No setting: the toggle is inert.</summary>
        Sync = 3,
    }

    public ButtonType buttonType;
    public Image sliderFill = null!;
    public UIController uIController = null!;

    /// <summary>The setting's key, chosen at creation from <see cref="buttonType"/>; empty for <see cref="ButtonType.Sync"/>.</summary>
    public string sliderKey = "";

    public bool isAnimating;

    private BaseTween? fade;

    public static string KeyOf(ButtonType type) => type switch
    {
        ButtonType.Music => MUSIC_KEY,
        ButtonType.Effects => EFFECTS_KEY,
        ButtonType.Vibrations => VIBRATIONS_KEY,
        _ => "",
    };

    protected override void Awake() => sliderKey = KeyOf(buttonType);

    /// <summary>Shows the stored state at once each time the settings face is shown.</summary>
    protected override void OnEnable()
    {
        if (buttonType == ButtonType.Sync) return;
        SetSlider(uIController.Context.Progress.GetSetting(sliderKey) == 0, true);
    }

    public void SetSlider(bool isOn, bool isImmediate)
    {
        var alpha = isOn ? UiConstants.TOGGLE_ON_ALPHA : UiConstants.TOGGLE_OFF_ALPHA;
        fade?.AbortTween();
        fade = null;
        if (isImmediate)
        {
            isAnimating = false;
            sliderFill.Color = sliderFill.Color.WithAlpha(alpha);
            return;
        }
        isAnimating = true;
        fade = sliderFill.SilkoColorAlpha(alpha, UiConstants.SHORT_ANIM_TIME, Silkoly.EaseType.EaseInOut, 0f, FadeDone);
    }

    private void FadeDone()
    {
        fade = null;
        isAnimating = false;
    }

    public void ButtonClick()
    {
        if (isAnimating || buttonType == ButtonType.Sync) return;
        var progress = uIController.Context.Progress;
        var isOn = progress.GetSetting(sliderKey) != 0;
        progress.SetSetting(sliderKey, isOn ? 0 : 1);
        SetSlider(isOn, false);
        if (buttonType == ButtonType.Music) uIController.RaiseMusicButtonClick();
    }
}
