namespace Calmora.Board;

/// <summary>Sorting layers of the world: the background first, then the board, then the completion tint.</summary>
public static class BoardLayers
{
    public const int BACKGROUND = -10;
    public const int BOARD = 0;
    public const int EFFECT = 10;

    // Orders within the board layer.
    public const int BLOCK = 0;
    public const int HELD_BLOCK = 1;
    public const int ENDPOINT = 2;
    public const int ENDPOINT_OUTLINE = 3;
    public const int HINT = 4;
}
