namespace Calmora.Game;

/// <summary>The sound effects the game asks for; the numbers are those of the effect table.</summary>
public enum GameEffect
{
    ButtonClick = 0,
    PuzzleComplete = 1,
    BlockClick = 2,
}
