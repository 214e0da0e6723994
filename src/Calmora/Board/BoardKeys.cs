using Calmora.Platform;

namespace Calmora.Board;

/// <summary>
/// What the rest of the scene needs to know of the board's keys: whether a block is held from
/// the keyboard. While one is, the keys that slide and let go of it are the board's, and the
/// screens leave them alone. One per board, kept in the scene's state.
/// </summary>
public sealed class BoardKeys
{
    /// <summary>A block is held from the keyboard (or a gamepad).</summary>
    public bool IsHolding { get; internal set; }

    /// <summary>The scene's board keys; none in a scene without a board.</summary>
    public static BoardKeys? Of(Scene scene) => scene.State.Find<BoardKeys>();
}
