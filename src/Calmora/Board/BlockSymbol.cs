using System.Numerics;
using Calmora.Platform;
using Calmora.Shared;

namespace Calmora.Board;

// The colour symbol: a shape per colour id drawn on the block in a near black or a white,
// whichever stands further from the block's colour, so that the board reads in greyscale.
// It sits in the middle of the block during play; when the solution is drawn, the connection
// shape is cut through the middle, and the symbol moves into the top-left corner, which no
// connection crosses.

/// <summary>A block's colour symbol: shown or hidden, in the middle or in the corner, fading and drawing with its block.</summary>
public sealed class BlockSymbol(Block block)
{
    /// <summary>Side of the symbol during play, as a share of the block size.</summary>
    public const float SYMBOL_SHARE = 0.44f;

    /// <summary>Side of the symbol on a solved block, as a share of the block size.</summary>
    public const float SYMBOL_CORNER_SHARE = 0.26f;

    /// <summary>How far the solved block's symbol stands from the centre along each axis, as a share of the block size.</summary>
    public const float SYMBOL_CORNER_OFFSET = 0.31f;

    private bool cornered;
    private Color color;

    /// <summary>Whether the block shows its symbol.</summary>
    public bool IsShown => block.symbolSprite is { } s && s.SceneObject.ActiveSelf;

    /// <summary>Whether the symbol has moved to the corner of a solved block.</summary>
    public bool IsCornered => cornered;

    /// <summary>Shows or hides the symbol of the block's colour, sized for the board's blocks.</summary>
    public void Show(bool show, float blockSize)
    {
        if (block.symbolSprite is not { } symbol) return;
        var obj = symbol.SceneObject;
        if (!show)
        {
            obj.SetActive(false);
            return;
        }
        symbol.Sprite = AccessArt.Shared.SymbolSprite(block.ColorId, blockSize * SYMBOL_SHARE);
        color = AccessArt.SymbolColor(RunTimeData.Of(block.Scene).CurrentPalette!.blockColors[block.ColorId]);
        Place(blockSize);
        obj.SetActive(true);
        Update();
    }

    /// <summary>A new use of the block: the symbol in the middle, shown as <paramref name="shown"/> says.</summary>
    public void Reset(bool shown, float blockSize)
    {
        cornered = false;
        Show(shown, blockSize);
    }

    /// <summary>The connection shape shows: the symbol makes way for it.</summary>
    public void ToCorner(float blockSize)
    {
        cornered = true;
        if (IsShown) Place(blockSize);
    }

    private void Place(float size)
    {
        var obj = block.symbolSprite!.SceneObject;
        if (cornered)
        {
            var d = SYMBOL_CORNER_OFFSET * size;
            obj.LocalPosition = new Vector3(-d, d, 0f);
            obj.LocalScale = new Vector3(SYMBOL_CORNER_SHARE * size, SYMBOL_CORNER_SHARE * size, 1f);
        }
        else
        {
            obj.LocalPosition = Vector3.Zero;
            obj.LocalScale = new Vector3(SYMBOL_SHARE * size, SYMBOL_SHARE * size, 1f);
        }
    }

    /// <summary>The symbol fades with the block (a wrap) and draws just over it, held or not.</summary>
    public void Update()
    {
        if (block.symbolSprite is not { } symbol || !symbol.SceneObject.ActiveSelf) return;
        var sprite = block.blockSprite;
        symbol.Color = color.WithAlpha(color.a * sprite.Color.a);
        symbol.SortingOrder = sprite.SortingOrder + 1;
    }
}
