namespace Calmora.Platform;

/// <summary>A clipboard that keeps what it was given, for tests; it can be told to refuse.</summary>
public sealed class RecordingClipboard : IClipboard
{
    private readonly List<string> texts = [];

    /// <summary>When set, every copy fails with this reason.</summary>
    public string? Refusal { get; set; }

    /// <summary>Every text taken, oldest first.</summary>
    public IReadOnlyList<string> Texts
    {
        get
        {
            lock (texts) return texts.ToList();
        }
    }

    public bool TrySetText(string text, out string failure)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (Refusal is { } refusal)
        {
            failure = refusal;
            return false;
        }
        lock (texts) texts.Add(text);
        failure = "";
        return true;
    }
}
