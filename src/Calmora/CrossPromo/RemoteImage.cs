using System.Collections;
using System.Numerics;
using Calmora.Platform;

namespace Calmora.CrossPromo;

/// <summary>
/// A UI image (a banner or an icon) that fills itself with a picture of a random promotion:
/// every 2 seconds of game time it asks for one until a picture is shown, and a press opens
/// that promotion's link. It starts without a picture and stays empty while nothing is cached.
/// </summary>
public sealed class RemoteImage : Component
{
    public enum ImageType
    {
        Large = 0,
        Small = 1,
        Icon = 2,
    }

    public enum ContentType
    {
        CrossPromo = 0,
    }

    /// <summary>Seconds of game time between two attempts to find a picture.</summary>
    public const float RETRY_SECONDS = 2f;

    /// <summary>Name of the routine that keeps trying.</summary>
    public const string ATTEMPT_UPDATE_BUTTON = nameof(AttemptUpdateButton);

    private static readonly WaitSeconds retry = new(RETRY_SECONDS);

    /// <summary>Which picture of the promotion to show.</summary>
    public ImageType imageType;

    /// <summary>Where the content comes from.</summary>
    public ContentType contentType;

    /// <summary>The link of the promotion shown; none until one is.</summary>
    public string? url;

    /// <summary>Where the picture goes: the UI image on the same object, taken at start.</summary>
    public Image? image;

    /// <summary>The promotions; the scene's manager when unset.</summary>
    public CrossPromoManager? manager;

    /// <summary>Opens the link.</summary>
    public ILinkOpener? linkOpener;

    /// <summary>The source of the random choice.</summary>
    public Random random = Random.Shared;

    /// <summary>
    /// Makes an image element of <paramref name="size"/> canvas units under <paramref name="parent"/>
    /// (a UI rectangle) whose press opens the shown promotion's link; place it with its
    /// <see cref="UiRect"/>. It shows nothing (fully transparent) until a picture arrives.
    /// </summary>
    public static RemoteImage Create(SceneObject parent, ImageType imageType, Vector2 size, CrossPromoManager? manager = null, ILinkOpener? linkOpener = null, string name = nameof(RemoteImage))
    {
        var obj = new SceneObject(parent.Scene, name, parent);
        obj.AddComponent(new UiRect { SizeDelta = size });
        obj.AddComponent(new Image { Color = Color.White.WithAlpha(0f), PreserveAspect = true, RaycastTarget = false });
        var element = obj.AddComponent(new RemoteImage { imageType = imageType, manager = manager, linkOpener = linkOpener });
        obj.AddComponent<Button>().AddListener(element.VisitURL);
        return element;
    }

    private Routine? attempts;
    private bool switchedOff;

    protected override void Start()
    {
        image = SceneObject.GetComponent<Image>();
        if (Manager is { } found) found.PromotionsMayChange += KeepTrying;
        KeepTrying();
    }

    // Switched off, the object's routines stop for good, as they always have.
    protected override void OnDisable() => switchedOff = true;

    protected override void OnDestroy()
    {
        if (manager is not null) manager.PromotionsMayChange -= KeepTrying;
    }

    /// <summary>Starts the attempts again, unless they run or the picture is there.</summary>
    private void KeepTrying()
    {
        if (!Started || switchedOff || Destroyed || image is not { Sprite: null } || attempts is { IsFinished: false }) return;
        attempts = StartRoutine(ATTEMPT_UPDATE_BUTTON, AttemptUpdateButton());
    }

    /// <summary>
    /// Until the image shows a picture: asks for a promotion, then waits 2 seconds. With no
    /// promotion in the table and no download running nothing can come, so the attempts stop
    /// until the manager says the promotions may change; the game then sleeps.
    /// </summary>
    public IEnumerator AttemptUpdateButton()
    {
        while (image is { Sprite: null })
        {
            var mayCome = Manager?.MayHavePictures ?? false;
            if (contentType == ContentType.CrossPromo) UpdateButton(Manager?.GetRandomCrossPromo(random));
            if (image.Sprite is not null || !mayCome) yield break;
            yield return retry;
        }
    }

    public void UpdateButton(RemoteImages? remoteData)
    {
        if (remoteData is null || image is null) return;
        var sprite = remoteData.GetSprite(imageType);
        image.Sprite = sprite;
        // An element made empty is see-through, and lets touches pass, until it has a picture.
        if (sprite is not null && image.Color.a == 0f) image.Color = Color.White;
        if (sprite is not null) image.RaycastTarget = true;
        url = remoteData.url;
    }

    /// <summary>Opens the link of the promotion shown, when the links' rule lets it through (a refused one is logged once); without one nothing happens.</summary>
    public void VisitURL()
    {
        if (string.IsNullOrEmpty(url)) return;
        if (!SystemLinkOpener.IsSafe(url, out _))
        {
            WebLink.ReportRefused(url);
            return;
        }
        (linkOpener ??= new SystemLinkOpener()).Open(url);
    }

    private CrossPromoManager? Manager => manager ??= Scene.FindComponent<CrossPromoManager>();
}
