using System.Net.Http.Headers;

namespace Calmora.Platform;

/// <summary>
/// Requests through <see cref="HttpClient"/>. Outside servers are not trusted: only addresses
/// the links' rule lets through (<see cref="WebLink"/>) are fetched; redirects are followed here,
/// not by the handler, at most <see cref="MAX_REDIRECTS"/> of them, each address checked as the
/// first one is and never from https down to http; every request has a time limit that covers
/// connecting, every redirect, the headers and the whole body; and a body larger than its cap
/// is refused as soon as the cap is passed, without reading the rest.
/// </summary>
public sealed class SystemHttp : IHttp, IDisposable
{
    /// <summary>How long one request may take from start to its last byte.</summary>
    public static readonly TimeSpan DefaultTimeLimit = TimeSpan.FromSeconds(10);

    /// <summary>The largest document (a text) taken.</summary>
    public const long DEFAULT_MAX_TEXT_BYTES = 1L << 20;

    /// <summary>The largest file (a picture) taken.</summary>
    public const long DEFAULT_MAX_BYTES = 8L << 20;

    /// <summary>The most redirects one request follows.</summary>
    public const int MAX_REDIRECTS = 5;

    private readonly HttpClient client;
    private readonly CancellationTokenSource disposed = new();

    public SystemHttp(TimeSpan? timeLimit = null, long maxTextBytes = DEFAULT_MAX_TEXT_BYTES, long maxBytes = DEFAULT_MAX_BYTES)
    {
        TimeLimit = timeLimit ?? DefaultTimeLimit;
        if (TimeLimit <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(timeLimit), "a request needs a time limit above zero");
        if (maxTextBytes <= 0 || maxBytes <= 0) throw new ArgumentOutOfRangeException(nameof(maxBytes), "a size cap must be above zero");
        MaxTextBytes = maxTextBytes;
        MaxBytes = maxBytes;
        var handler = new SocketsHttpHandler
        {
            // Redirects are followed by the request itself, which checks every address.
            AllowAutoRedirect = false,
            ConnectTimeout = TimeLimit,
            AutomaticDecompression = System.Net.DecompressionMethods.None,
        };
        // The limit is kept per request (below), which also bounds reading the body.
        client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Calmora", "1.0"));
    }

    public TimeSpan TimeLimit { get; }

    public long MaxTextBytes { get; }

    public long MaxBytes { get; }

    public HttpRequest GetText(string? address) => Get(address, MaxTextBytes);

    public HttpRequest GetBytes(string? address) => Get(address, MaxBytes);

    private HttpRequest Get(string? address, long cap)
    {
        var shown = address ?? "";
        if (disposed.IsCancellationRequested) return HttpRequest.Done(shown, HttpOutcome.NetworkError("the HTTP client has been closed"));
        if (!SystemLinkOpener.IsSafe(address, out var uri))
        {
            return HttpRequest.Done(shown, HttpOutcome.NetworkError("not an http or https address"));
        }
        // Run from the pool, so that not even the start of the request (name lookup, say) is on the frame thread.
        return new HttpRequest(shown, Task.Run(() => FetchAsync(uri!, cap)));
    }

    private async Task<HttpOutcome> FetchAsync(Uri uri, long cap)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(disposed.Token);
        limit.CancelAfter(TimeLimit);
        try
        {
            using var response = await FollowAsync(uri, limit.Token).ConfigureAwait(false);
            if (response.Refused is { } refused) return HttpOutcome.NetworkError(refused);
            var status = (int)response.Message!.StatusCode;
            if (!response.Message.IsSuccessStatusCode)
            {
                return new HttpOutcome { IsHttpError = true, StatusCode = status, Error = $"HTTP {status} {response.Message.ReasonPhrase}".TrimEnd() };
            }
            if (response.Message.Content.Headers.ContentLength is { } length && length > cap)
            {
                return TooLarge(status, cap);
            }
            await using var body = await response.Message.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            // A body of a told length is read straight into an array of that length; one more byte
            // read at its end tells whether the server sends more than it said.
            var buffer = new byte[response.Message.Content.Headers.ContentLength is { } told ? told : 81920];
            var probe = new byte[1];
            var done = 0;
            while (true)
            {
                if (done == buffer.Length)
                {
                    if (await body.ReadAsync(probe, limit.Token).ConfigureAwait(false) == 0) break;
                    if (done + 1 > cap) return TooLarge(status, cap);
                    Array.Resize(ref buffer, (int)Math.Min(cap + 1, Math.Max(buffer.Length * 2L, 81920)));
                    buffer[done++] = probe[0];
                    continue;
                }
                var read = await body.ReadAsync(buffer.AsMemory(done), limit.Token).ConfigureAwait(false);
                if (read == 0) break;
                done += read;
                if (done > cap) return TooLarge(status, cap);
            }
            if (done != buffer.Length) Array.Resize(ref buffer, done);
            return new HttpOutcome { StatusCode = status, Body = buffer };
        }
        catch (OperationCanceledException) when (disposed.IsCancellationRequested)
        {
            return HttpOutcome.NetworkError("the HTTP client has been closed");
        }
        catch (OperationCanceledException)
        {
            return HttpOutcome.NetworkError($"no answer within {TimeLimit.TotalSeconds:0.###} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or System.Net.Sockets.SocketException or InvalidOperationException or NotSupportedException)
        {
            return HttpOutcome.NetworkError(e.Message);
        }
        catch (Exception e)
        {
            // Whatever else goes wrong off the frame thread is a failed request, never a fault of the frame.
            return HttpOutcome.NetworkError($"{e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>
    /// Sends the GET and follows the redirects it meets, each target checked before it is
    /// asked for; the answer that is not a redirect, or why the chain was refused.
    /// </summary>
    private async Task<Followed> FollowAsync(Uri first, CancellationToken limit)
    {
        var uri = first;
        for (var redirects = 0; ; redirects++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit).ConfigureAwait(false);
            if (!IsRedirect((int)response.StatusCode) || response.Headers.Location is not { } location) return new Followed(response, null);
            response.Dispose();
            if (redirects == MAX_REDIRECTS) return new Followed(null, $"more than {MAX_REDIRECTS} redirects");
            var next = location.IsAbsoluteUri ? location : Uri.TryCreate(uri, location, out var joined) ? joined : null;
            if (next is null || !WebLink.IsSafe(next))
            {
                return new Followed(null, $"redirected to an address that is not a plain http or https address: {WebLink.Shorten(location.OriginalString)}");
            }
            if (uri.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
            {
                return new Followed(null, $"redirected from https down to http: {WebLink.Shorten(next.AbsoluteUri)}");
            }
            uri = next;
        }
    }

    private static bool IsRedirect(int status) => status is 301 or 302 or 303 or 307 or 308;

    /// <summary>The answer a chain of redirects ended at, or why it was refused.</summary>
    private sealed record Followed(HttpResponseMessage? Message, string? Refused) : IDisposable
    {
        public void Dispose() => Message?.Dispose();
    }

    private static HttpOutcome TooLarge(int status, long cap) =>
        new() { IsNetworkError = true, StatusCode = status, Error = $"the answer is larger than {cap} bytes" };

    /// <summary>Ends every request still in flight (each ends as a network error) and refuses new ones.</summary>
    public void Dispose()
    {
        if (disposed.IsCancellationRequested) return;
        disposed.Cancel();
        client.Dispose();
    }
}
