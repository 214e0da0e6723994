namespace Calmora.Game;

/// <summary>What the board in play comes from.</summary>
public enum PlayMode
{
    /// <summary>The level list, from the saved progress.</summary>
    Levels,

    /// <summary>Generated boards of one size, one after another.</summary>
    Endless,

    /// <summary>The board of the day, once.</summary>
    Daily,

    /// <summary>The board of a code the player gave, once.</summary>
    Code,
}
