namespace Calmora.Platform;

/// <summary>The system clipboard, for text.</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; false, with the reason, when it could not.</summary>
    bool TrySetText(string text, out string failure);
}
