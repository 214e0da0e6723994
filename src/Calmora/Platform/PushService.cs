namespace Calmora.Platform;

/// <summary>How a notification that arrives while the game is in front is shown.</summary>
public enum PushDisplay
{
    None = 0,
    InAppAlert = 1,
    Notification = 2,
}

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

/// <summary>Push turned off: every call is accepted and nothing is sent.</summary>
public sealed class NullPushService : IPushService
{
    public static readonly NullPushService Instance = new();

    public void StartInit(string appId)
    {
    }

    public void HandleNotificationOpened(Action<string> handler)
    {
    }

    public void EndInit()
    {
    }

    public void SetInFocusDisplaying(PushDisplay display)
    {
    }

    public void SetLocationShared(bool shared)
    {
    }

    public void SendTags(IReadOnlyList<KeyValuePair<string, string>> tags)
    {
    }
}

/// <summary>Keeps every call in order (as "StartInit appId", "EndInit", ...) and every tag set sent; for tests.</summary>
public sealed class RecordingPushService : IPushService
{
    private readonly List<string> calls = [];
    private readonly List<KeyValuePair<string, string>[]> sent = [];

    public IReadOnlyList<string> Calls => calls;

    public IReadOnlyList<KeyValuePair<string, string>[]> Sent => sent;

    public Action<string>? OpenedHandler { get; private set; }

    public void StartInit(string appId) => calls.Add($"StartInit {appId}");

    public void HandleNotificationOpened(Action<string> handler)
    {
        OpenedHandler = handler;
        calls.Add("HandleNotificationOpened");
    }

    public void EndInit() => calls.Add("EndInit");

    public void SetInFocusDisplaying(PushDisplay display) => calls.Add($"SetInFocusDisplaying {display}");

    public void SetLocationShared(bool shared) => calls.Add($"SetLocationShared {shared}");

    public void SendTags(IReadOnlyList<KeyValuePair<string, string>> tags)
    {
        calls.Add("SendTags");
        sent.Add([.. tags]);
    }
}
