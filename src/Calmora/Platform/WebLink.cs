namespace Calmora.Platform;

/// <summary>
/// The one rule for every address the game opens or fetches, the first one and each a server
/// redirects to: an absolute http or https address with a host, no longer than
/// <see cref="MAX_LENGTH"/>, free of spaces and control characters (so nothing can read as an
/// option or a second argument), and with no user name or password in it (which would hand
/// credentials to a page, or disguise where a link leads). A refused link is logged once.
/// </summary>
public static class WebLink
{
    /// <summary>The longest address taken.</summary>
    public const int MAX_LENGTH = 2048;

    /// <summary>The refused links the screens and the promotions have logged in this run.</summary>
    public static readonly RefusedLinks Refused = new();

    /// <summary>The address as it will be used, or null when the rule refuses it.</summary>
    public static Uri? Check(string? address)
    {
        if (string.IsNullOrWhiteSpace(address) || address.Length > MAX_LENGTH) return null;
        foreach (var c in address)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c)) return null;
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return null;
        return IsSafe(uri) ? uri : null;
    }

    /// <summary>Whether an address already parsed passes the rule (the form of a redirect's target).</summary>
    public static bool IsSafe(Uri uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        if (!uri.IsAbsoluteUri) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host) || !string.IsNullOrEmpty(uri.UserInfo)) return false;
        return uri.AbsoluteUri.Length <= MAX_LENGTH;
    }

    /// <summary>Logs, once in the run for each address, that a link was not opened because the rule refuses it.</summary>
    public static void ReportRefused(string? address) => Refused.Report(address);

    /// <summary>An outside address as a log line may show it: cut, its control characters shown as "?".</summary>
    public static string Shorten(string? text)
    {
        if (text is null) return "(none)";
        var cut = text.Length <= 80 ? text : text[..77] + "...";
        return string.Create(cut.Length, cut, static (span, source) =>
        {
            for (var i = 0; i < span.Length; i++) span[i] = char.IsControl(source[i]) ? '?' : source[i];
        });
    }
}
