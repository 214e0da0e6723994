namespace Calmora.Ui;

/// <summary>Something the home screen starts the first time it arrives: the animated game logo.</summary>
public interface ILogoAnimation
{
    void AnimateLogo();
}
