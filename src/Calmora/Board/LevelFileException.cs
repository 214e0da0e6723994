namespace Calmora.Board;

/// <summary>A level file that is missing, unreadable or malformed: the file and the reason.</summary>
public sealed class LevelFileException(string file, string reason, Exception? inner = null)
    : Exception($"{file}: {reason}", inner)
{
    public string File { get; } = file;

    public string Reason { get; } = reason;
}
