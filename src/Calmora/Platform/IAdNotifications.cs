namespace Calmora.Platform;

/// <summary>What an advertising layer announces to the rest of its scene: an advertisement starts, and it has closed.</summary>
public interface IAdNotifications
{
    event Action? AdStart;

    event Action? AdClosed;
}
