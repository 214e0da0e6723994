using Calmora.Platform;

namespace Calmora.Ui;

/// <summary>Opens a web address in the system's browser; handed only addresses that <see cref="LinkGate"/> let through.</summary>
public interface ILinkOpener
{
    void Open(Uri address);
}

/// <summary>An opener that opens nothing (a scene without a browser, or a test that records what was asked).</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    public List<Uri> Opened { get; } = [];

    public void Open(Uri address) => Opened.Add(address);
}

/// <summary>The addresses the consent dialog links to.</summary>
public sealed record ConsentAddresses(string TermsOfService, string PrivacyPolicy)
{
    public static readonly ConsentAddresses Default = new("https://calmora.example/terms", "https://calmora.example/privacy");
}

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
        opener.Open(uri);
        return true;
    }
}
