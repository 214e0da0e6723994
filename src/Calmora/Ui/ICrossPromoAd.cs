namespace Calmora.Ui;

/// <summary>The cross-promotion panel, as far as the hub needs it.</summary>
public interface ICrossPromoAd
{
    void ShowAd();
}
