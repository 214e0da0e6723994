namespace Calmora.Platform;

/// <summary>
/// HTTP GET of a text or of raw bytes. A request runs off the frame thread; the routine that
/// started it checks <see cref="HttpRequest.IsDone"/> once per frame and reads the outcome on
/// the main thread, so nothing is shared while it runs.
/// </summary>
public interface IHttp
{
    /// <summary>Starts fetching a document (a text) at <paramref name="address"/>.</summary>
    HttpRequest GetText(string? address);

    /// <summary>Starts fetching a file's bytes (a picture, say) at <paramref name="address"/>.</summary>
    HttpRequest GetBytes(string? address);
}
