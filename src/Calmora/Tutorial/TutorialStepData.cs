using Calmora.Board;

namespace Calmora.Tutorial;

/// <summary>
/// One tutorial step: the block to move (from <see cref="blockStartIndex"/> to
/// <see cref="blockEndIndex"/>), the two endpoints the hint joins, and the one axis the step allows.
/// </summary>
public sealed class TutorialStepData
{
    /// <summary>Cell id of the block to move; the outline starts here.</summary>
    public int blockStartIndex;

    /// <summary>Cell id the block must reach; the outline glides here.</summary>
    public int blockEndIndex;

    /// <summary>Where the hint's first endpoint stands; its side also orients the connection.</summary>
    public EndpointData startEndpoint = new();

    /// <summary>Where the hint's second endpoint stands.</summary>
    public EndpointData endEndpoint = new();

    /// <summary>While this step runs only row slides are allowed.</summary>
    public bool isOnlyRowMove;

    /// <summary>While this step runs only column slides are allowed.</summary>
    public bool isOnlyColumnMove;
}
