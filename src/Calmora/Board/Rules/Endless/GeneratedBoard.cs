using Calmora.Board.Rules.Design;

namespace Calmora.Board.Rules.Endless;

/// <summary>A board made from a code, with its proven fewest drags and one solution of that length.</summary>
public sealed record GeneratedBoard(BoardCode Code, LevelData Level, int Fewest, IReadOnlyList<Drag> Solution);
