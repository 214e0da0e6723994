using System.Net;
using System.Text;
using System.Text.Json;

namespace Calmora.Platform;

/// <summary>
/// Sends tags to a push endpoint over HTTP: one POST of the JSON object
/// <c>{"appId": "...", "tags": {"level": "3", ...}}</c> per request. The request is made on a
/// pool thread with a short timeout, so the frame that asks never waits; a failure (no answer,
/// a refused connection, an HTTP error, a redirect) is reported through <c>warn</c>, from that
/// thread, and never retried. At most one request is in flight: tags asked for meanwhile wait,
/// and only the newest of them is sent when it ends.
/// </summary>
public sealed class HttpPushService : IPushService, IDisposable
{
    /// <summary>How long one request may take before it counts as failed.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);

    private readonly Uri endpoint;
    private readonly HttpClient client;
    private readonly Action<string> warn;
    private readonly Lock gate = new();
    private string? appId;
    private byte[]? pending;
    private Task sending = Task.CompletedTask;
    private bool isSending;
    private bool warnedUninitialised;

    /// <param name="endpoint">An absolute http or https address (checked by the caller).</param>
    /// <param name="timeout">Per request; <see cref="DefaultTimeout"/> when none.</param>
    /// <param name="warn">Told of each failure, from the sending thread; the log's warning when none.</param>
    public HttpPushService(Uri endpoint, TimeSpan? timeout = null, Action<string>? warn = null)
    {
        if (!endpoint.IsAbsoluteUri || endpoint.Scheme is not ("http" or "https"))
        {
            throw new ArgumentException("the push endpoint must be an absolute http or https address", nameof(endpoint));
        }
        this.endpoint = endpoint;
        this.warn = warn ?? Log.Warning;
        var limit = timeout ?? DefaultTimeout;
        var handler = new SocketsHttpHandler
        {
            // The endpoint is the one configured; a redirect elsewhere is not followed.
            AllowAutoRedirect = false,
            UseCookies = false,
            ConnectTimeout = limit,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        client = new HttpClient(handler) { Timeout = limit };
    }

    public void StartInit(string appId) => this.appId = appId;

    public void HandleNotificationOpened(Action<string> handler)
    {
        // A desktop has no notifications to open.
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
        if (appId is null)
        {
            if (!warnedUninitialised) warn("push tags were not sent: the push service was not initialised");
            warnedUninitialised = true;
            return;
        }
        var body = Body(appId, tags);
        lock (gate)
        {
            pending = body;
            if (isSending) return;
            isSending = true;
            sending = Task.Run(SendPendingAsync);
        }
    }

    /// <summary>Completes when every request asked for so far has ended, sent or failed.</summary>
    public Task WhenIdle()
    {
        lock (gate) return sending;
    }

    /// <summary>The request's JSON body.</summary>
    public static byte[] Body(string appId, IReadOnlyList<KeyValuePair<string, string>> tags)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("appId", appId);
            writer.WriteStartObject("tags");
            foreach (var (key, value) in tags) writer.WriteString(key, value);
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private async Task SendPendingAsync()
    {
        while (true)
        {
            byte[] body;
            lock (gate)
            {
                if (pending is null)
                {
                    isSending = false;
                    return;
                }
                body = pending;
                pending = null;
            }
            await PostAsync(body).ConfigureAwait(false);
        }
    }

    private async Task PostAsync(byte[] body)
    {
        try
        {
            using var content = new ByteArrayContent(body);
            content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json") { CharSet = Encoding.UTF8.WebName };
            using var response = await client.PostAsync(endpoint, content).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                warn($"push tags were not accepted by the push endpoint (HTTP {(int)response.StatusCode} {Reason(response.StatusCode)})");
            }
        }
        catch (TaskCanceledException)
        {
            warn($"push tags were not sent: the push endpoint did not answer within {client.Timeout.TotalSeconds:0.###} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or ObjectDisposedException)
        {
            warn($"push tags were not sent: {e.Message}");
        }
    }

    private static string Reason(HttpStatusCode code) => Enum.IsDefined(code) ? code.ToString() : "";

    public void Dispose() => client.Dispose();
}
