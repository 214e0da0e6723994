namespace Calmora.Platform;

/// <summary>How one request ended: its body, or which kind of failure stopped it.</summary>
public sealed record HttpOutcome
{
    /// <summary>No answer came: the address was refused, the connection failed, the time limit passed or the body was too large.</summary>
    public bool IsNetworkError { get; init; }

    /// <summary>The server answered with a status outside 200 to 299.</summary>
    public bool IsHttpError { get; init; }

    /// <summary>The status the server answered with; 0 when none came.</summary>
    public int StatusCode { get; init; }

    /// <summary>What went wrong, for the log; empty on success.</summary>
    public string Error { get; init; } = "";

    /// <summary>The body; empty on any failure.</summary>
    public byte[] Body { get; init; } = [];

    public static HttpOutcome NetworkError(string error) => new() { IsNetworkError = true, Error = error };
}
