using System.Collections.Concurrent;

namespace Calmora.Platform;

/// <summary>Says that a refused link was not opened, once for each address, so that a button pressed again adds nothing to the log.</summary>
public sealed class RefusedLinks
{
    private readonly ConcurrentDictionary<string, bool> reported = new(StringComparer.Ordinal);

    public void Report(string? address)
    {
        var shown = WebLink.Shorten(address);
        if (reported.TryAdd(shown, true)) Log.Warning($"a link that is not an http or https address, or that carries a user name or password, was not opened: {shown}");
    }
}
