namespace Calmora.Platform;

/// <summary>
/// A push-notification service: initialised once at start-up in the order the calls are listed,
/// then sent the player's tags (text keys and values) whenever the game asks.
/// </summary>
public interface IPushService
{
    /// <summary>Begins the initialisation with the application id the service knows the game by.</summary>
    void StartInit(string appId);

    /// <summary>Sets what runs when the player opens a notification (given its text).</summary>
    void HandleNotificationOpened(Action<string> handler);

    void EndInit();

    void SetInFocusDisplaying(PushDisplay display);

    void SetLocationShared(bool shared);

    /// <summary>Sends the tags together. Returns at once; nothing waits for the service.</summary>
    void SendTags(IReadOnlyList<KeyValuePair<string, string>> tags);
}
