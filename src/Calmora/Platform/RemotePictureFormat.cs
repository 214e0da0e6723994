namespace Calmora.Platform;

/// <summary>The formats a downloaded picture may come in.</summary>
public enum RemotePictureFormat
{
    Png,
    Jpeg,
    WebP,
    Gif,
}
