namespace Calmora.Platform;

/// <summary>
/// Something in front of the world that may take input before the world sees it: the UI, and
/// whatever is later put in front of it. Offered each touch as it begins and each key as it
/// goes down, front first; the first that takes one owns it until it ends.
/// </summary>
public interface IInputReceiver
{
    /// <summary>A touch began; true takes it, with all its later frames, from everything behind.</summary>
    bool TakeTouch(in Touch touch);

    /// <summary>A later frame (moved, held still, ended or cancelled) of a touch this receiver took.</summary>
    void OnTouch(in Touch touch);

    /// <summary>A key went down; true takes it from everything behind until it is released.</summary>
    bool TakeKey(Key key);

    /// <summary>A key this receiver took was released.</summary>
    void OnKeyUp(Key key);
}
