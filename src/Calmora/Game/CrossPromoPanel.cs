using Calmora.CrossPromo;
using Calmora.Platform;
using Calmora.Ui;

namespace Calmora.Game;

/// <summary>
/// The cross-promotion panel as the hub shows it: an overlay that holds the keys while it is up
/// (Tab reaches its close button and its picture, Enter presses them) and that Esc, B or Back
/// close as its close button does.
/// </summary>
public sealed class CrossPromoPanel : ICrossPromoAd, IUiOverlay
{
    private readonly CrossPromoAd ad;

    public CrossPromoPanel(CrossPromoAd ad)
    {
        this.ad = ad;
        // The picture and the close button are buttons of the screens: listed, focusable, pressed by Enter.
        foreach (var obj in new[] { ad.adImage.SceneObject, ad.adPanel.SceneObject.FindChild(CrossPromoAd.CLOSE_BUTTON)! })
        {
            obj.AddComponent(new UiButton { button = obj.GetComponent<Button>()!, catcher = obj.GetComponent<Image>()! });
        }
    }

    public void ShowAd() => ad.ShowAd();

    public SceneObject Root => ad.SceneObject;

    public bool IsOpen => ad.isShowingAd;

    public bool IsModal => true;

    public void Dismiss()
    {
        ad.GenericButtonClick();
        ad.CloseClick();
    }
}
