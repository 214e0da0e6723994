namespace Calmora.Sharing;

/// <summary>Which picture a share is of.</summary>
public enum ShareKind
{
    /// <summary>The solved board, from the level-complete panel.</summary>
    Puzzle,

    /// <summary>The progress card, from the home screen.</summary>
    Card,

    /// <summary>The whole window, saved with no text (the screenshot key).</summary>
    Screenshot,
}
