namespace Calmora.Platform;

/// <summary>Opens a web address in the player's browser.</summary>
public interface ILinkOpener
{
    /// <summary>Opens <paramref name="address"/> when it is a safe web address; false (and a warning) when it is refused or cannot be opened.</summary>
    bool Open(string address);
}
