namespace Calmora.Shared;

/// <summary>One level's standing and the fewest moves the player has solved it in (none when unknown or not solved).</summary>
public readonly record struct LevelResult(LevelStanding Standing, int? Best);
