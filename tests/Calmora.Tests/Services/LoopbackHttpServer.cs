using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading.Channels;

namespace Calmora.Tests.Services;

/// <summary>
/// A small HTTP server on 127.0.0.1 at a free port: it reads each request (headers and a body
/// of Content-Length bytes), keeps it, and answers with <see cref="Status"/> and an empty body,
/// closing the connection. While <see cref="Hold"/> is set, each answer waits for one release
/// of it, which makes a slow endpoint. Disposing stops it, whatever is waiting.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Channel<Request> arrived = Channel.CreateUnbounded<Request>();
    private readonly List<Request> requests = [];
    private readonly Task accepting;

    public sealed record Request(string Method, string Path, IReadOnlyDictionary<string, string> Headers, string Body);

    public LoopbackHttpServer()
    {
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        accepting = Task.Run(AcceptAsync);
    }

    public int Port { get; }

    public Uri Address => new($"http://127.0.0.1:{Port}/tags");

    public int Status { get; set; } = 200;

    public SemaphoreSlim? Hold { get; set; }

    public IReadOnlyList<Request> Requests
    {
        get
        {
            lock (requests) return [.. requests];
        }
    }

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

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                var one = new byte[1];
                while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
                {
                    if (await stream.ReadAsync(one, stop.Token) == 0) return;
                    head.Append((char)one[0]);
                }
                var lines = head.ToString().Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
                var first = lines[0].Split(' ');
                var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (var line in lines.Skip(1))
                {
                    var colon = line.IndexOf(':');
                    headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
                }
                var length = headers.TryGetValue("Content-Length", out var text) ? int.Parse(text) : 0;
                var body = new byte[length];
                await stream.ReadExactlyAsync(body, stop.Token);
                var request = new Request(first[0], first[1], headers, Encoding.UTF8.GetString(body));
                lock (requests) requests.Add(request);
                arrived.Writer.TryWrite(request);
                if (Hold is { } hold) await hold.WaitAsync(stop.Token);
                var answer = $"HTTP/1.1 {Status} {(HttpStatusCode)Status}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(answer), stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
                // The test is over or the client gave up.
            }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        try
        {
            accepting.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        stop.Dispose();
    }
}
