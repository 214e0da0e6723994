using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading.Channels;

namespace Calmora.Tests.Net;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 at a free port. It reads each request (headers and a
/// body of Content-Length bytes) and keeps it; each path answers with a set status and body
/// (with or without its length), or never answers at all, and a path nothing was set for
/// answers 404. While <see cref="Hold"/> is set, each answer waits for one release of it, which
/// makes a slow endpoint. Every connection is closed after one answer; disposing stops the
/// server, whatever is waiting.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    // The longest request head read; a longer one is dropped unanswered.
    private const int MAX_HEAD_BYTES = 65536;

    private static readonly Answer notServed = new(404, "not here"u8.ToArray(), "text/plain", SendLength: true, Hang: false);

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentDictionary<string, Answer> answers = new(StringComparer.Ordinal);
    private readonly Channel<Request> arrived = Channel.CreateUnbounded<Request>();
    private readonly List<Request> requests = [];
    private readonly ConcurrentBag<TcpClient> held = [];
    private readonly CancellationTokenSource stop = new();
    private readonly Task accepting;

    public sealed record Request(string Method, string Path, IReadOnlyDictionary<string, string> Headers, string Body);

    private sealed record Answer(int Status, byte[] Body, string ContentType, bool SendLength, bool Hang, string? Location = null);

    public LoopbackHttpServer()
    {
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        accepting = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>The absolute address of <paramref name="path"/> on this server.</summary>
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public void Serve(string path, byte[] body, int status = 200, string contentType = "application/octet-stream", bool sendLength = true) =>
        answers[path] = new Answer(status, body, contentType, sendLength, Hang: false);

    public void ServeText(string path, string text, int status = 200) =>
        Serve(path, Encoding.UTF8.GetBytes(text), status, "application/json");

    /// <summary>Answers with a redirect to <paramref name="location"/>, as given (absolute, relative or of any scheme).</summary>
    public void Redirect(string path, string location, int status = 302) =>
        answers[path] = new Answer(status, [], "text/plain", SendLength: true, Hang: false, Location: location);

    /// <summary>Takes the request and never answers.</summary>
    public void Hang(string path) => answers[path] = new Answer(0, [], "", false, Hang: true);

    /// <summary>While set, each answer waits for one release of it.</summary>
    public SemaphoreSlim? Hold { get; set; }

    /// <summary>Every request read so far, in the order they arrived.</summary>
    public IReadOnlyList<Request> Requests
    {
        get
        {
            lock (requests) return [.. requests];
        }
    }

    /// <summary>How many requests came for <paramref name="path"/>.</summary>
    public int Hits(string path) => Requests.Count(r => r.Path == path);

    public int TotalHits => Requests.Count;

    /// <summary>The next request to arrive; fails the test when none comes within <paramref name="seconds"/>.</summary>
    public async Task<Request> NextRequest(double seconds = 10)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        try
        {
            return await arrived.Reader.ReadAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            throw new TimeoutException($"no request reached the loopback server within {seconds} s");
        }
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            _ = Task.Run(() => Handle(client));
        }
    }

    private async Task Handle(TcpClient client)
    {
        var keep = false;
        try
        {
            var stream = client.GetStream();
            var request = await ReadRequest(stream);
            if (request is null) return;
            lock (requests) requests.Add(request);
            arrived.Writer.TryWrite(request);
            var answer = answers.GetValueOrDefault(request.Path, notServed);
            if (answer.Hang)
            {
                keep = true;
                held.Add(client);
                return;
            }
            if (Hold is { } hold) await hold.WaitAsync(stop.Token);
            var head = new StringBuilder()
                .Append("HTTP/1.1 ").Append(answer.Status).Append(' ').Append(Reason(answer.Status)).Append("\r\n")
                .Append("Content-Type: ").Append(answer.ContentType).Append("\r\n");
            if (answer.Location is { } location) head.Append("Location: ").Append(location).Append("\r\n");
            if (answer.SendLength) head.Append("Content-Length: ").Append(answer.Body.Length).Append("\r\n");
            head.Append("Connection: close\r\n\r\n");
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), stop.Token);
            await stream.WriteAsync(answer.Body, stop.Token);
            await stream.FlushAsync(stop.Token);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The test is over or the client went away (a refused body, say); nothing to answer.
        }
        finally
        {
            if (!keep) client.Dispose();
        }
    }

    /// <summary>The request on <paramref name="stream"/>; none when it ends early, has no path or its head is too long.</summary>
    private async Task<Request?> ReadRequest(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!EndsHead(head))
        {
            if (head.Count >= MAX_HEAD_BYTES || await stream.ReadAsync(one, stop.Token) == 0) return null;
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString([.. head]).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var first = lines[0].Split(' ');
        if (first.Length < 2) return null;
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        var length = headers.TryGetValue("Content-Length", out var text) && int.TryParse(text, out var n) ? n : 0;
        var body = new byte[length];
        await stream.ReadExactlyAsync(body, stop.Token);
        return new Request(first[0], first[1], headers, Encoding.UTF8.GetString(body));
    }

    private static bool EndsHead(List<byte> head) =>
        head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n';

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        301 => "Moved Permanently",
        302 => "Found",
        303 => "See Other",
        307 => "Temporary Redirect",
        308 => "Permanent Redirect",
        404 => "Not Found",
        500 => "Internal Server Error",
        _ => "Status",
    };

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        foreach (var client in held) client.Dispose();
        try
        {
            accepting.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // The loop ends with the listener.
        }
        stop.Dispose();
    }
}
