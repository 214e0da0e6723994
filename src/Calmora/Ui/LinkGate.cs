using Calmora.Platform;

namespace Calmora.Ui;

/// <summary>
/// The one way the screens open a link: only what the links' rule (<see cref="WebLink"/>) lets
/// through reaches the opener; anything else is refused, and logged once.
/// </summary>
public static class LinkGate
{
    /// <summary>The address as the opener will get it, or null when it is refused.</summary>
    public static Uri? Check(string? address) => WebLink.Check(address);

    /// <summary>Opens the address when it passes the check; false (and a line in the log, once) when it was refused.</summary>
    public static bool TryOpen(string? address, ILinkOpener opener)
    {
        ArgumentNullException.ThrowIfNull(opener);
        if (Check(address) is not { } uri)
        {
            WebLink.ReportRefused(address);
            return false;
        }
        return opener.Open(uri.AbsoluteUri);
    }
}
