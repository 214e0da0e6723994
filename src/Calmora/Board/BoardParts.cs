namespace Calmora.Board;

/// <summary>
/// The board's parts, each a class with its own state, as the board makes them: the one part
/// that runs a level's life (<see cref="BoardLevel"/>) resets and puts away the others through
/// their operations.
/// </summary>
public sealed record BoardParts(
    BoardPieces Pieces,
    BoardDrag Drag,
    BoardKeyboard Keyboard,
    BoardHint Hint,
    BoardHistory History,
    BoardEvaluation Evaluation,
    BoardTutorial Tutorial,
    BoardPlacement Placement,
    BoardSymbols Symbols);
