namespace Calmora.Board.Rules.Design;

/// <summary>A level made by the generator, with its proven fewest drags.</summary>
public sealed record GeneratedLevel(LevelData Level, IReadOnlyList<Drag> Solution, int Attempts);
