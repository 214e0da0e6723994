using Calmora.CrossPromo;
using Calmora.Ui;

namespace Calmora.Game;

/// <summary>The cross-promotion panel as the hub shows it.</summary>
public sealed class CrossPromoPanel(CrossPromoAd ad) : ICrossPromoAd
{
    public void ShowAd() => ad.ShowAd();
}
