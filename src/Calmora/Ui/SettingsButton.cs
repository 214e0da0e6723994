using Calmora.Platform;
using Calmora.Shared;
using SilkolySmooth;

namespace Calmora.Ui;

/// <summary>
/// One on/off toggle of the settings face, bound to one integer setting (0 on, 1 off; a missing
/// one reads 0) and showing it by the opacity of its fill: opaque when on, faded when off. The
/// stored value changes at the tap, before the fade; a tap during the fade is ignored. A caption
/// beside the fill (Symbols, Less motion) is not faded: off is a choice the player reads, not a
/// control that is unavailable.
/// </summary>
public sealed class SettingsButton : Component
{
    public const string MUSIC_KEY = "music";
    public const string EFFECTS_KEY = "effects";
    public const string VIBRATIONS_KEY = "vibrations";
    public const string SYMBOLS_KEY = GlobalData.SYMBOLS;
    public const string REDUCED_MOTION_KEY = GlobalData.REDUCED_MOTION;
    public const string MOVE_COUNT_KEY = GlobalData.MOVE_COUNT;

    public enum ButtonType
    {
        Music = 0,
        Effects = 1,
        Vibrations = 2,

        /// <summary>No setting: the toggle is inert.</summary>
        Sync = 3,

        /// <summary>The colour symbols; unlike the three above, its setting is 1 when on.</summary>
        Symbols = 4,

        /// <summary>Reduced motion; its setting is 1 when on.</summary>
        ReducedMotion = 5,

        /// <summary>The move count in the bar; 0 when shown, as music.</summary>
        MoveCount = 6,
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
        ButtonType.Symbols => SYMBOLS_KEY,
        ButtonType.ReducedMotion => REDUCED_MOTION_KEY,
        ButtonType.MoveCount => MOVE_COUNT_KEY,
        _ => "",
    };

    /// <summary>Whether the type's setting is on when stored as 1 (the two added for access), rather than when 0 (music, effects, vibrations).</summary>
    public static bool IsOnFlag(ButtonType type) => type is ButtonType.Symbols or ButtonType.ReducedMotion;

    /// <summary>Whether a stored value of the type's setting means on.</summary>
    public static bool IsOn(ButtonType type, int stored) => IsOnFlag(type) ? stored != 0 : stored == 0;

    /// <summary>The value to store for the type's setting on or off.</summary>
    public static int StoredValue(ButtonType type, bool on) => on == IsOnFlag(type) ? 1 : 0;

    protected override void Awake() => sliderKey = KeyOf(buttonType);

    /// <summary>Shows the stored state at once each time the settings face is shown.</summary>
    protected override void OnEnable()
    {
        if (buttonType == ButtonType.Sync) return;
        SetSlider(IsOn(buttonType, uIController.Context.Progress.GetSetting(sliderKey)), true);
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
        var isOn = !IsOn(buttonType, progress.GetSetting(sliderKey));
        progress.SetSetting(sliderKey, StoredValue(buttonType, isOn));
        SetSlider(isOn, false);
        if (buttonType == ButtonType.Music) uIController.RaiseMusicButtonClick();
    }
}
