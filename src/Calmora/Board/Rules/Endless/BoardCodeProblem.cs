namespace Calmora.Board.Rules.Endless;

/// <summary>Why a text is not a board code; each has its own message for the player.</summary>
public enum BoardCodeProblem
{
    None = 0,
    Empty,
    TooLong,
    BadCharacter,
    BadShape,
    UnknownSize,
    UnknownVersion,
    WrongCheck,
    NoSuchLevel,
}
