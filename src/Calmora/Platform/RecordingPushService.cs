/*
 * Nothing here contacts a push service: calls only append to in-memory lists, and a test plays an
 * opened notification by invoking the stored handler itself.
 */
namespace Calmora.Platform;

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
        // A second registration replaces the first handler, while both calls stay in the list.
        OpenedHandler = handler;
        calls.Add("HandleNotificationOpened");
    }

    public void EndInit() => calls.Add("EndInit");

    public void SetInFocusDisplaying(PushDisplay display) => calls.Add($"SetInFocusDisplaying {display}");

    public void SetLocationShared(bool shared) => calls.Add($"SetLocationShared {shared}");

    public void SendTags(IReadOnlyList<KeyValuePair<string, string>> tags)
    {
        calls.Add("SendTags");
        // Copied into a new array, so a caller that reuses its list afterwards does not change
        // what was recorded.
        sent.Add([.. tags]);
    }
}
