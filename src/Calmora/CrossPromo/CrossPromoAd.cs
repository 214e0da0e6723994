using System.Collections;
using System.Numerics;
using Calmora.Platform;
using Calmora.Shared;
using SilkolySmooth;

namespace Calmora.CrossPromo;

/// <summary>
/// The full-screen cross-promotion panel: it slides in from below with the large picture of a
/// random promotion, opens the promoted app's link when the picture is pressed, and slides out
/// upwards when closed, telling its listeners at once. With nothing to show it tells them
/// straight away and stays hidden.
/// </summary>
/// <remarks>
/// States: hidden, shown (sliding in; <see cref="isShowingAd"/>), closing (sliding out; the
/// event already raised), hidden. A close during the slide-out does nothing; a show during it
/// takes the panel back without the slide-out hiding it afterwards.
/// </remarks>
public sealed class CrossPromoAd : Component
{
    /// <summary>The names of the picture's and the close button's objects.</summary>
    public const string PICTURE = "AdImage";

    public const string CLOSE_BUTTON = "CloseButton";

    /// <summary>Seconds of each slide.</summary>
    public const float SLIDE_TIME = GlobalData.SHORT_ANIM_TIME;

    /// <summary>How far below and above the screen the panel rests, in canvas units.</summary>
    public const float OFF_SCREEN = RunTimeData.CANVAS_HEIGHT;

    /// <summary>The picture's box: this share of the UI's reference width, and <see cref="PICTURE_MAX_HEIGHT"/> high.</summary>
    public const float PICTURE_WIDTH_SHARE = 0.8f;

    public const float PICTURE_MAX_HEIGHT = 1400f;

    /// <summary>How much wider and taller than the picture its outline is.</summary>
    public const float OUTLINE_MARGIN = 14f;

    /// <summary>Preference key of the vibration off-flag (0 on, 1 off).</summary>
    public const string VIBRATIONS = GlobalData.VIBRATIONS;

    /// <summary>Raised when the panel is closed, or has nothing to show.</summary>
    public event Action? CloseClickEvent;

    /// <summary>The panel is shown or sliding in.</summary>
    public bool isShowingAd;

    /// <summary>The promotion on screen.</summary>
    public RemoteImages? currentRemoteImage;

    /// <summary>The sliding panel.</summary>
    public UiRect adPanel = null!;

    /// <summary>The frame the picture sits in; sized to the picture.</summary>
    public UiRect adMask = null!;

    /// <summary>The border behind the picture.</summary>
    public UiRect adOutline = null!;

    /// <summary>Shows the large picture.</summary>
    public Image adImage = null!;

    /// <summary>The promotions; the scene's manager when unset.</summary>
    public CrossPromoManager? manager;

    /// <summary>Opens the promoted app's link.</summary>
    public ILinkOpener? linkOpener;

    /// <summary>Read for the vibration setting; vibration counts as on without one.</summary>
    public PreferenceStore? preferences;

    /// <summary>The source of the random choice.</summary>
    public Random random = Random.Shared;

    /// <summary>The UI's reference width in canvas units; the canvas's width when unset.</summary>
    public Func<float>? referenceWidth;

    /// <summary>The light-impact haptic of a button press; none where the device has none.</summary>
    public Action? lightImpact;

    /// <summary>Requests the button-click sound; none plays nothing.</summary>
    public Action? buttonClickSound;

    private BaseTween? slide;

    /// <summary>Whether a promotion has been put on screen in this run.</summary>
    public bool WasShown { get; private set; }

    /// <summary>
    /// Makes the panel under <paramref name="parent"/> (the canvas, or a full-screen rectangle
    /// on it), hidden: a dimmed full-screen backing, the outline, the picture in its frame with
    /// the picture as a button, and a close button in the upper right corner.
    /// </summary>
    public static CrossPromoAd Create(SceneObject parent, CrossPromoManager? manager = null, Layout? layout = null)
    {
        layout ??= new Layout();
        var scene = parent.Scene;
        var root = new SceneObject(scene, nameof(CrossPromoAd), parent);
        root.AddComponent<UiRect>().Stretch();
        var ad = root.AddComponent(new CrossPromoAd { manager = manager });

        var panel = new SceneObject(scene, "AdPanel", root);
        ad.adPanel = panel.AddComponent<UiRect>().Stretch();
        panel.AddComponent(new Image { Color = layout.BackingColor });

        var outline = new SceneObject(scene, "AdOutline", panel);
        ad.adOutline = outline.AddComponent(new UiRect { SizeDelta = layout.RestingPictureSize + new Vector2(OUTLINE_MARGIN) });
        outline.AddComponent(new Image { Color = layout.OutlineColor, RaycastTarget = false });

        var mask = new SceneObject(scene, "AdMask", panel);
        ad.adMask = mask.AddComponent(new UiRect { SizeDelta = layout.RestingPictureSize });
        mask.AddComponent(new Image { Color = layout.PictureBackingColor, RaycastTarget = false });

        var picture = new SceneObject(scene, PICTURE, mask);
        picture.AddComponent<UiRect>().Stretch();
        ad.adImage = picture.AddComponent<Image>();
        var pictureButton = picture.AddComponent<Button>();
        pictureButton.AddListener(ad.GenericButtonClick);
        pictureButton.AddListener(ad.AdClick);

        var close = new SceneObject(scene, CLOSE_BUTTON, panel);
        close.AddComponent(new UiRect
        {
            AnchorMin = Vector2.One,
            AnchorMax = Vector2.One,
            AnchoredPosition = layout.CloseButtonPosition,
            SizeDelta = new Vector2(layout.CloseButtonSize),
        });
        close.AddComponent(new Image { Color = layout.CloseButtonColor });
        var closeButton = close.AddComponent<Button>();
        closeButton.AddListener(ad.GenericButtonClick);
        closeButton.AddListener(ad.CloseClick);
        // The cross: two bars turned either way, so no font is needed for it.
        foreach (var angle in new[] { 45f, -45f })
        {
            var bar = new SceneObject(scene, "Cross", close) { LocalAngle = angle };
            bar.AddComponent(new UiRect { SizeDelta = new Vector2(layout.CloseButtonSize * 0.6f, layout.CloseButtonSize * 0.1f) });
            bar.AddComponent(new Image { Color = layout.CrossColor, RaycastTarget = false });
        }

        panel.SetActive(false);
        return ad;
    }

    /// <summary>
    /// The picture's size on the panel: (w, h) fitted into a box <paramref name="boxWidth"/>
    /// wide and 1400 high, keeping its aspect ratio.
    /// </summary>
    public static Vector2 PictureSize(float w, float h, float boxWidth) =>
        w / h > boxWidth / PICTURE_MAX_HEIGHT
            ? new Vector2(boxWidth, h * boxWidth / w)
            : new Vector2(w * PICTURE_MAX_HEIGHT / h, PICTURE_MAX_HEIGHT);

    /// <summary>Slides the panel in with the large picture of a random promotion; with none to show, raises <see cref="CloseClickEvent"/> and stays hidden.</summary>
    public void ShowAd()
    {
        // A slide-out still running would hide the panel again when it ends.
        slide?.AbortTween();
        slide = null;
        isShowingAd = true;
        adPanel.AnchoredPosition = new Vector2(0f, -OFF_SCREEN);
        adPanel.SceneObject.SetActive(true);
        currentRemoteImage = Manager?.GetRandomCrossPromo(random, RemoteImage.ImageType.Large);
        var sprite = currentRemoteImage?.GetSprite(RemoteImage.ImageType.Large);
        if (sprite is null)
        {
            CloseClickEvent?.Invoke();
            isShowingAd = false;
            AdHidden();
            return;
        }
        adImage.Sprite = sprite;
        var size = PictureSize(sprite.Width, sprite.Height, PICTURE_WIDTH_SHARE * ReferenceWidth);
        adMask.SizeDelta = size;
        adOutline.SizeDelta = size + new Vector2(OUTLINE_MARGIN);
        slide = adPanel.SilkoRtMove(Vector2.Zero, SLIDE_TIME, Silkoly.EaseType.EaseInOut);
        WasShown = true;
    }

    /// <summary>Waits until no download is running, then <see cref="ShowAd"/>.</summary>
    public Routine ShowAdWhenDownloaded() => StartRoutine(WaitForDownloads());

    private IEnumerator WaitForDownloads()
    {
        while (Manager is { IsDownloading: true }) yield return null;
        ShowAd();
    }

    /// <summary>Opens the link of the promotion shown; the panel stays. Without one nothing happens; a link the links' rule refuses is logged once and not opened.</summary>
    public void AdClick()
    {
        var link = currentRemoteImage?.url;
        if (link is null) return;
        if (!SystemLinkOpener.IsSafe(link, out _))
        {
            WebLink.ReportRefused(link);
            return;
        }
        (linkOpener ??= new SystemLinkOpener()).Open(link);
    }

    /// <summary>Slides the panel out upwards and raises <see cref="CloseClickEvent"/> at once; does nothing unless the panel is showing.</summary>
    public void CloseClick()
    {
        if (!isShowingAd) return;
        slide?.AbortTween();
        slide = adPanel.SilkoRtMove(new Vector2(0f, OFF_SCREEN), SLIDE_TIME, Silkoly.EaseType.EaseInOut, 0f, AdHidden);
        // Cleared before the listeners run, so that one that shows the panel again keeps it showing.
        isShowingAd = false;
        CloseClickEvent?.Invoke();
    }

    /// <summary>The slide-out has ended: the panel goes.</summary>
    public void AdHidden()
    {
        slide = null;
        adPanel.SceneObject.SetActive(false);
    }

    /// <summary>The press feedback of the panel's buttons: a light haptic while vibration is on, then the click sound.</summary>
    public void GenericButtonClick()
    {
        if ((preferences?.GetInt(VIBRATIONS) ?? 0) == 0) lightImpact?.Invoke();
        buttonClickSound?.Invoke();
    }

    private float ReferenceWidth => referenceWidth?.Invoke() ?? Scene.Canvas?.Size.X ?? 960f;

    private CrossPromoManager? Manager => manager ??= Scene.FindComponent<CrossPromoManager>();

    /// <summary>The panel's look.</summary>
    public sealed record Layout
    {
        public Color BackingColor { get; init; } = new(0.05f, 0.06f, 0.09f, 0.92f);

        public Color OutlineColor { get; init; } = Color.White;

        /// <summary>Behind the picture, for pictures with see-through parts.</summary>
        public Color PictureBackingColor { get; init; } = new(0.12f, 0.13f, 0.17f, 1f);

        public Color CloseButtonColor { get; init; } = new(1f, 1f, 1f, 0.9f);

        public Color CrossColor { get; init; } = new(0.1f, 0.1f, 0.12f, 1f);

        /// <summary>The close button's side, in canvas units.</summary>
        public float CloseButtonSize { get; init; } = 120f;

        /// <summary>The close button's centre from the panel's upper right corner.</summary>
        public Vector2 CloseButtonPosition { get; init; } = new(-100f, -130f);

        /// <summary>The frame's size before the first picture.</summary>
        public Vector2 RestingPictureSize { get; init; } = new(768f, 1400f);
    }
}
