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
/// The one way the screens open a link: only an absolute http or https address with a host,
/// free of spaces and control characters, reaches the opener; anything else is refused.
/// </summary>
public static class LinkGate
{
    /// <summary>The address as the opener will get it, or null when it is refused.</summary>
    public static Uri? Check(string? address)
    {
        if (string.IsNullOrEmpty(address)) return null;
        foreach (var c in address)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return null;
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (string.IsNullOrEmpty(uri.Host) || !string.IsNullOrEmpty(uri.UserInfo)) return null;
        return uri;
    }

    /// <summary>Opens the address when it passes the check; false when it was refused.</summary>
    public static bool TryOpen(string? address, ILinkOpener opener)
    {
        ArgumentNullException.ThrowIfNull(opener);
        if (Check(address) is not { } uri) return false;
        opener.Open(uri);
        return true;
    }
}
