using Calmora.Platform;

namespace Calmora.Services;

/// <summary>
/// The advertising hooks. The game shows no advertisements: every operation does nothing and
/// no notification is raised in play; the sound listens to <see cref="AdStart"/> and
/// <see cref="AdClosed"/> all the same, so that an advertising layer needs only raise them.
/// The notifications belong to this controller's scene: a new scene starts with no listeners.
/// </summary>
public sealed class AdsController : Component, IAdNotifications
{
    public event Action? AdStart;

    public event Action? AdClosed;

    public event Action? RewardedAdAvailabilityChangedEvent;

    public event Action? RewardEvent;

    /// <summary>Never: there are no rewarded advertisements.</summary>
    public bool IsRewaredAdAvailable => false;

    public void SetConsent()
    {
    }

    public void Init()
    {
    }

    public void ShowInterstialAd()
    {
    }

    public void ShowRewardedAd()
    {
    }

    /// <summary>Makes the controller on its own object.</summary>
    public static AdsController Create(Scene scene, SceneObject? parent = null) =>
        new SceneObject(scene, "AdsController", parent).AddComponent<AdsController>();

    // What an advertising layer would raise; the tests raise them to check the listeners.
    internal void RaiseAdStart() => AdStart?.Invoke();

    internal void RaiseAdClosed() => AdClosed?.Invoke();

    internal void RaiseRewardedAdAvailabilityChanged() => RewardedAdAvailabilityChangedEvent?.Invoke();

    internal void RaiseReward() => RewardEvent?.Invoke();
}
