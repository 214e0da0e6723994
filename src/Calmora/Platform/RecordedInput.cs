namespace Calmora.Platform;

/// <summary>An input session read whole: the pointer's events and the keys' changes, each in time order.</summary>
public sealed class RecordedInput
{
    public List<InputEvent> Pointer { get; } = [];

    public List<KeyEvent> Keys { get; } = [];

    /// <summary>The time of the last event of either kind; 0 for an empty session.</summary>
    public float LastTime => Math.Max(Pointer.Count > 0 ? Pointer[^1].t : 0f, Keys.Count > 0 ? Keys[^1].t : 0f);

    public bool IsEmpty => Pointer.Count == 0 && Keys.Count == 0;
}
