namespace Calmora.Platform;

/// <summary>
/// An opener that opens nothing and keeps what it was asked to open (a scene without a browser,
/// or a test): as the system's opener, only what the links' rule (<see cref="WebLink"/>) lets
/// through is taken.
/// </summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    public List<Uri> Opened { get; } = [];

    public bool Open(string address)
    {
        if (WebLink.Check(address) is not { } uri) return false;
        Opened.Add(uri);
        return true;
    }
}
