namespace Calmora.Board.Rules;

/// <summary>How much an evaluation works out beyond the connected set and the completion decision.</summary>
public enum ConnectionDetail
{
    /// <summary>Connections, their paths and the blocks' connection sides only when the board is complete.</summary>
    AtCompletion = 0,

    /// <summary>Connections, paths and sides at every evaluation.</summary>
    Always = 1,

    /// <summary>Only the connected set and the completion decision.</summary>
    None = 2,
}
