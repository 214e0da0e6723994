/*
 * Fills IPushService with empty methods, so calls may come in any order, a handler passed for
 * opened notifications is never invoked, and the one stateless Instance can be shared.
 */
namespace Calmora.Platform;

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
