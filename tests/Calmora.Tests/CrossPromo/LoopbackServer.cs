/*
 * Accepts connections on a background loop and hands each to its own task, which reads the request
 * head, counts the path and sends the answer registered for it. Tests register answers from their
 * own thread while those tasks look them up, so the tables are concurrent collections. A path
 * marked as hanging keeps its connection open in a held list until Dispose. One cancellation
 * source ends the loop and the pending reads and writes.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Calmora.Tests.CrossPromo;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 at a free port: each path answers with a set status
/// and body (with or without its length), or never answers at all. It counts the requests per
/// path and closes every connection after one answer.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentDictionary<string, Answer> answers = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> hits = new(StringComparer.Ordinal);
    /// <summary>
    /// Owns the connections that were left unanswered; Dispose closes them.
    /// </summary>
    private readonly ConcurrentBag<TcpClient> held = [];
    private readonly CancellationTokenSource stop = new();
    private readonly Task accepting;

    public LoopbackServer()
    {
        listener.Start();
        // Read after Start, because port 0 is replaced by a real number only once the socket is
        // bound.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        accepting = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>The absolute address of <paramref name="path"/> on this server.</summary>
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>
    /// Registering a path again replaces its earlier answer. With sendLength false the head has no
    /// Content-Length, so the client learns the size only when the connection closes.
    /// </summary>
    public void Serve(string path, byte[] body, int status = 200, string contentType = "application/octet-stream", bool sendLength = true) =>
        answers[path] = new Answer(status, body, contentType, sendLength, Hang: false);

    public void ServeText(string path, string text, int status = 200) =>
        Serve(path, Encoding.UTF8.GetBytes(text), status, "application/json");

    /// <summary>Takes the request and never answers.</summary>
    public void Hang(string path) => answers[path] = new Answer(0, [], "", false, Hang: true);

    /// <summary>How many requests came for <paramref name="path"/>.</summary>
    public int Hits(string path) => hits.GetValueOrDefault(path);

    /// <summary>
    /// Includes paths with no registered answer, since a request is counted before its answer is
    /// looked up.
    /// </summary>
    public int TotalHits => hits.Values.Sum();

    private sealed record Answer(int Status, byte[] Body, string ContentType, bool SendLength, bool Hang);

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
                // Cancelling the token or stopping the listener ends the pending accept with one
                // of these exceptions, which is the normal way out of the loop.
                return;
            }
            // Not awaited, so a slow or silent client doesn't hold up the next connection.
            _ = Task.Run(() => Handle(client));
        }
    }

    private async Task Handle(TcpClient client)
    {
        // Tells the finally block whether the connection now belongs to the held list and must
        // stay open.
        var keep = false;
        try
        {
            var stream = client.GetStream();
            var path = await ReadRequestPath(stream);
            if (path is null) return;
            // Counted before the answer is chosen, so hanging and unknown paths are counted as
            // well.
            hits.AddOrUpdate(path, 1, static (_, n) => n + 1);
            if (!answers.TryGetValue(path, out var answer)) answer = new Answer(404, "not here"u8.ToArray(), "text/plain", true, false);
            if (answer.Hang)
            {
                // Must be set before returning, or the finally block would close the connection
                // and the client would see it end when it should see silence.
                keep = true;
                held.Add(client);
                return;
            }
            var head = new StringBuilder()
                .Append("HTTP/1.1 ").Append(answer.Status).Append(' ').Append(Reason(answer.Status)).Append("\r\n")
                .Append("Content-Type: ").Append(answer.ContentType).Append("\r\n");
            if (answer.SendLength) head.Append("Content-Length: ").Append(answer.Body.Length).Append("\r\n");
            // The blank line ends the head. Closing the connection afterwards also marks the end
            // of a body sent without a length.
            head.Append("Connection: close\r\n\r\n");
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), stop.Token);
            await stream.WriteAsync(answer.Body, stop.Token);
            await stream.FlushAsync(stop.Token);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client went away (a refused body, say); nothing to answer.
        }
        finally
        {
            if (!keep) client.Dispose();
        }
    }

    /// <summary>
    /// Reads up to the blank line that ends the request head and returns the second word of the
    /// first line: "GET /doc HTTP/1.1" gives "/doc". A query string stays part of the path. Null
    /// means that the client closed early, the first line had fewer than two words, or 65536 bytes
    /// came without a blank line; the caller then closes the connection without counting it.
    /// </summary>
    private async Task<string?> ReadRequestPath(NetworkStream stream)
    {
        var request = new List<byte>();
        var buffer = new byte[4096];
        while (request.Count < 65536)
        {
            var read = await stream.ReadAsync(buffer, stop.Token);
            if (read == 0) return null;
            request.AddRange(buffer.AsSpan(0, read));
            // Decodes everything received so far, not just the last read, because the blank line
            // may be split between two reads.
            var text = Encoding.ASCII.GetString([.. request]);
            var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end < 0) continue;
            var parts = text[..text.IndexOf("\r\n", StringComparison.Ordinal)].Split(' ');
            return parts.Length >= 2 ? parts[1] : null;
        }
        return null;
    }

    /// <summary>
    /// A status without its own phrase still gets a word, so 503 is sent as "HTTP/1.1 503 Status".
    /// </summary>
    private static string Reason(int status) => status switch
    {
        200 => "OK",
        404 => "Not Found",
        500 => "Internal Server Error",
        _ => "Status",
    };

    public void Dispose()
    {
        // Cancelled first so that the loop and the open reads and writes start to end before their
        // sockets are closed.
        stop.Cancel();
        listener.Stop();
        foreach (var client in held) client.Dispose();
        try
        {
            // Waits for the loop, but no longer than five seconds, before the cancellation source
            // it uses is disposed.
            accepting.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // The loop ends with the listener.
        }
        stop.Dispose();
    }
}
