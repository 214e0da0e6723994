using System.Text;

namespace Calmora.Platform;

/// <summary>One GET in flight, or done. Read the outcome only once <see cref="IsDone"/> is true.</summary>
public sealed class HttpRequest
{
    private readonly Task<HttpOutcome> outcome;
    private string? text;

    internal HttpRequest(string address, Task<HttpOutcome> outcome)
    {
        Address = address;
        this.outcome = outcome;
    }

    public string Address { get; }

    public bool IsDone => outcome.IsCompleted;

    /// <summary>Completes when the request has ended, however it ended; it never faults.</summary>
    public Task Completion => outcome;

    private HttpOutcome Outcome => IsDone
        ? outcome.Result
        : throw new InvalidOperationException($"the request for {Address} has not finished yet");

    public bool IsNetworkError => Outcome.IsNetworkError;

    public bool IsHttpError => Outcome.IsHttpError;

    /// <summary>Either kind of failure.</summary>
    public bool Failed => IsNetworkError || IsHttpError;

    public int StatusCode => Outcome.StatusCode;

    public string Error => Outcome.Error;

    public byte[] Bytes => Outcome.Body;

    /// <summary>The body read as UTF-8 (a byte-order mark is dropped; bytes that are not UTF-8 read as U+FFFD).</summary>
    public string Text => text ??= DecodeText(Outcome.Body);

    /// <summary>A request that has already ended with <paramref name="outcome"/>.</summary>
    public static HttpRequest Done(string address, HttpOutcome outcome) => new(address, Task.FromResult(outcome));

    private static string DecodeText(byte[] body)
    {
        var span = body.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }
}
