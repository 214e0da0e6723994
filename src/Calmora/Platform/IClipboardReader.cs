namespace Calmora.Platform;

/// <summary>Reads text from the system clipboard.</summary>
public interface IClipboardReader
{
    /// <summary>The clipboard's text, cut at <paramref name="maxChars"/>; null when there is none or it could not be read.</summary>
    string? TryGetText(int maxChars);
}
