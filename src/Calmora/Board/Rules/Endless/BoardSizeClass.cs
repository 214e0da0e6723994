namespace Calmora.Board.Rules.Endless;

/// <summary>What a board code names: a generated board of a size class, or a shipped level.</summary>
public enum BoardSizeClass
{
    Small = 0,
    Medium = 1,
    Large = 2,

    /// <summary>A level of the shipped list; the code's number is the level number.</summary>
    Level = 3,
}
