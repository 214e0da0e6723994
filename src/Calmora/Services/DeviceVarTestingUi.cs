using System.Globalization;
using System.Numerics;
using Calmora.Platform;
using Calmora.Shared;

namespace Calmora.Services;

/// <summary>
/// The tuning panel: two sliders, 0 to 1, that set the block speed (0 to 30) and the threshold
/// speed (0 to 3) while the game runs, each with a text showing its value. Opening the panel
/// shows the speeds as they are and changes neither; moving a slider changes its speed at once.
/// The values are the process's, not stored: the next start has the defaults again.
/// </summary>
public sealed class DeviceVarTestingUi : Component
{
    public const float BLOCK_SPEED_RANGE = 30f;
    public const float THRESHOLD_SPEED_RANGE = 3f;
    public const string BLOCK_SPEED_LABEL = "Block Speed - ";
    public const string THRESHOLD_SPEED_LABEL = "Threshold Speed - ";

    public Text text = null!;
    public Text thtext = null!;
    public Slider blockSpeed = null!;
    public Slider thSpeed = null!;

    /// <summary>Where the speeds are read and written.</summary>
    public IBoardTuning tuning = null!;

    // True while the panel puts its sliders where the speeds stand, so that doing so is not
    // taken for the player moving them (which would round the speeds through the slider).
    private bool isShowingSpeeds;

    protected override void OnEnable()
    {
        var culture = CultureInfo.InvariantCulture;
        isShowingSpeeds = true;
        try
        {
            blockSpeed.Value = tuning.BlocksLerpSpeed / BLOCK_SPEED_RANGE;
            text.Content = BLOCK_SPEED_LABEL + tuning.BlocksLerpSpeed.ToString(culture);
            thSpeed.Value = tuning.ThresholdDragSpeed / THRESHOLD_SPEED_RANGE;
            thtext.Content = THRESHOLD_SPEED_LABEL + tuning.ThresholdDragSpeed.ToString(culture);
        }
        finally
        {
            isShowingSpeeds = false;
        }
    }

    /// <summary>The block-speed slider moved.</summary>
    public void SliderValChanged(float value)
    {
        if (isShowingSpeeds) return;
        var speed = value * BLOCK_SPEED_RANGE;
        text.Content = BLOCK_SPEED_LABEL + speed.ToString("n", CultureInfo.InvariantCulture);
        tuning.BlocksLerpSpeed = speed;
    }

    /// <summary>The threshold slider moved.</summary>
    public void ThreshholdSliderValChanged(float value)
    {
        if (isShowingSpeeds) return;
        var speed = value * THRESHOLD_SPEED_RANGE;
        thtext.Content = THRESHOLD_SPEED_LABEL + speed.ToString("n", CultureInfo.InvariantCulture);
        tuning.ThresholdDragSpeed = speed;
    }

    // ---- the panel's layout, in canvas units ----------------------------------------------

    private const float PANEL_WIDTH = 860f;
    private const float PANEL_HEIGHT = 420f;
    private const float PANEL_TOP_MARGIN = 40f;
    private const float ROW_HEIGHT = 190f;
    private const float TRACK_WIDTH = 760f;
    private const float TRACK_HEIGHT = 56f;
    private const float HANDLE_SIZE = 72f;
    private const float LABEL_FONT_SIZE = 44f;

    private static readonly Color panelColor = new(0.08f, 0.10f, 0.16f, 0.88f);
    private static readonly Color trackColor = new(1f, 1f, 1f, 0.25f);
    private static readonly Color fillColor = new(0.45f, 0.80f, 0.78f, 1f);
    private static readonly Color handleColor = Color.White;

    /// <summary>
    /// Builds the panel at the top of <paramref name="canvas"/> (the canvas object), with its
    /// sliders bound to <see cref="SliderValChanged"/> and <see cref="ThreshholdSliderValChanged"/>.
    /// It shows the speeds of <paramref name="tuning"/> as soon as it is made, and each time it is shown.
    /// </summary>
    public static DeviceVarTestingUi Create(Scene scene, SceneObject canvas, IBoardTuning tuning)
    {
        var panel = new SceneObject(scene, "DeviceVarTestingUi", canvas);
        panel.SetActive(false);
        var rect = panel.AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(PANEL_WIDTH, PANEL_HEIGHT);
        rect.AnchoredPosition = new Vector2(0f, -PANEL_TOP_MARGIN);
        panel.AddComponent<Image>().Color = panelColor;

        var ui = panel.AddComponent<DeviceVarTestingUi>();
        ui.tuning = tuning;
        (ui.text, ui.blockSpeed) = Row(scene, panel, "BlockSpeed", 0);
        (ui.thtext, ui.thSpeed) = Row(scene, panel, "ThresholdSpeed", 1);
        ui.blockSpeed.AddListener(ui.SliderValChanged);
        ui.thSpeed.AddListener(ui.ThreshholdSliderValChanged);
        panel.SetActive(true);
        return ui;
    }

    /// <summary>Builds the panel over <paramref name="canvas"/> on the scene's own speeds (<see cref="GlobalData.Tuning"/>).</summary>
    public static DeviceVarTestingUi Open(SceneObject canvas) =>
        Create(canvas.Scene, canvas, new SceneBoardTuning(GlobalData.Tuning(canvas.Scene)));

    private static (Text label, Slider slider) Row(Scene scene, SceneObject panel, string name, int index)
    {
        var top = -30f - index * ROW_HEIGHT;
        var labelObject = new SceneObject(scene, name + "Text", panel);
        var labelRect = labelObject.AddComponent<UiRect>();
        labelRect.AnchorMin = labelRect.AnchorMax = labelRect.Pivot = new Vector2(0.5f, 1f);
        labelRect.SizeDelta = new Vector2(TRACK_WIDTH, 70f);
        labelRect.AnchoredPosition = new Vector2(0f, top);
        var label = labelObject.AddComponent<Text>();
        label.FontSize = LABEL_FONT_SIZE;
        label.Alignment = TextAlignment.MiddleLeft;
        label.Color = Color.White;

        var trackObject = new SceneObject(scene, name + "Slider", panel);
        var trackRect = trackObject.AddComponent<UiRect>();
        trackRect.AnchorMin = trackRect.AnchorMax = trackRect.Pivot = new Vector2(0.5f, 1f);
        trackRect.SizeDelta = new Vector2(TRACK_WIDTH, TRACK_HEIGHT);
        trackRect.AnchoredPosition = new Vector2(0f, top - 90f);
        trackObject.AddComponent<Image>().Color = trackColor;
        var slider = trackObject.AddComponent<Slider>();

        var fillObject = new SceneObject(scene, "Fill", trackObject);
        var fillRect = fillObject.AddComponent<UiRect>();
        fillRect.AnchorMin = Vector2.Zero;
        fillRect.AnchorMax = new Vector2(0f, 1f);
        fillRect.Pivot = Vector2.Zero;
        fillRect.SizeDelta = Vector2.Zero;
        var fill = fillObject.AddComponent<Image>();
        fill.Color = fillColor;
        fill.RaycastTarget = false;

        var handleObject = new SceneObject(scene, "Handle", trackObject);
        var handleRect = handleObject.AddComponent<UiRect>();
        handleRect.AnchorMin = handleRect.AnchorMax = new Vector2(0f, 0.5f);
        handleRect.SizeDelta = new Vector2(HANDLE_SIZE, HANDLE_SIZE);
        var handle = handleObject.AddComponent<Image>();
        handle.Color = handleColor;
        handle.RaycastTarget = false;

        slider.AddListener(value =>
        {
            fillRect.AnchorMax = new Vector2(value, 1f);
            handleRect.AnchorMin = handleRect.AnchorMax = new Vector2(value, 0.5f);
        });
        return (label, slider);
    }
}
