namespace Calmora.Sharing;

/// <summary>How a share ended.</summary>
/// <param name="Index">The picture's number; −1 when it stopped before it had one.</param>
/// <param name="DataPath">The picture in the data folder, when it was written.</param>
/// <param name="PicturePath">Where the player finds the picture (the pictures folder's copy, or the data folder's).</param>
/// <param name="Text">The text handed over with the picture, if any.</param>
/// <param name="Problem">Why the share stopped, or why the text was not copied.</param>
public sealed record ShareOutcome(ShareKind Kind, bool Succeeded, int Index, string? DataPath, string? PicturePath, string? Text, bool TextCopied, string Problem, string Message);
