namespace Calmora.Platform;

/// <summary>A data asset that is missing or cannot be read, with the file and the reason.</summary>
public sealed class DataAssetException(string file, string reason, Exception? inner = null)
    : Exception($"{file}: {reason}", inner)
{
    public string File { get; } = file;

    public string Reason { get; } = reason;
}
