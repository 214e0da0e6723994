namespace Calmora.Shared;

/// <summary>
/// Sorting layers of the world: the background first, then the board, then the completion tint.
/// Shared because the camera draws the background under the board.
/// </summary>
public static class BoardLayers
{
    public const int BACKGROUND = -10;
    public const int BOARD = 0;
    public const int EFFECT = 10;

    // Orders within the board layer. A block's colour symbol draws just over its block, so the
    // held block covers its neighbours' symbols as it covers them.
    public const int BLOCK = 0;
    public const int BLOCK_SYMBOL = 1;
    public const int HELD_BLOCK = 2;
    public const int HELD_BLOCK_SYMBOL = 3;
    public const int ENDPOINT = 4;
    public const int ENDPOINT_SYMBOL = 5;
    public const int ENDPOINT_OUTLINE = 6;
    public const int HINT = 7;
    public const int CURSOR = 8;
}
