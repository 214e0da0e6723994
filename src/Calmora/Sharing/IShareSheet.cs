namespace Calmora.Sharing;

/// <summary>Hands a saved picture and its text to the player: the platform's share sheet.</summary>
public interface IShareSheet
{
    /// <summary>Shares the picture at <paramref name="picturePath"/> with <paramref name="text"/> (none for a plain screenshot).</summary>
    /// <exception cref="ShareException">the picture could not be handed over; nothing was shared.</exception>
    ShareSheetResult Share(string picturePath, string? text);
}
