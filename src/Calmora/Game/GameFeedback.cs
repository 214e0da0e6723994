using Calmora.Platform;
using Calmora.Ui;

namespace Calmora.Game;

/// <summary>The feel of a press on the screens: the light haptic and the button-click effect request.</summary>
public sealed class GameFeedback(IHaptics haptics, IGameAudio audio) : IUiFeedback
{
    public void LightImpact() => haptics.LightImpact();

    public void ButtonClick() => audio.PlayAudioEffect(GameEffect.ButtonClick);
}
