namespace Calmora.Sharing;

/// <summary>What became of a picture and its text handed to the share sheet.</summary>
/// <param name="PicturePath">Where the player finds the picture.</param>
/// <param name="TextCopied">Whether the text went to the clipboard (false also when there was no text).</param>
/// <param name="TextProblem">Why the text was not copied, when it was not.</param>
public readonly record struct ShareSheetResult(string PicturePath, bool TextCopied, string TextProblem);
