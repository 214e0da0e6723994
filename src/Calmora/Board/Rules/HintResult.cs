namespace Calmora.Board.Rules;

/// <summary>What a hint search found: the first move of a solution from the board it was given.</summary>
/// <param name="Found">Whether a solution was found at all.</param>
/// <param name="Move">The first move, its shift the short way round its line (−2 rather than +3 on a line of five).</param>
/// <param name="Proven">Whether the solution is a shortest one (else the best found within the time limit).</param>
/// <param name="Moves">How many moves the solution takes from that board.</param>
public readonly record struct HintResult(bool Found, BoardMove Move, bool Proven, int Moves);
