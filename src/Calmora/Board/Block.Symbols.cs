using System.Numerics;
using Calmora.Platform;
using Calmora.Shared;

namespace Calmora.Board;

// The colour symbol: a shape per colour id drawn on the block in a near black or a white,
// whichever stands further from the block's colour, so that the board reads in greyscale.
// It sits in the middle of the block during play; when the solution is drawn, the connection
// shape is cut through the middle, and the symbol moves into the top-left corner, which no
// connection crosses.
public partial class Block
{
    /// <summary>Side of the symbol during play, as a share of the block size.</summary>
    public const float SYMBOL_SHARE = 0.44f;

    /// <summary>Side of the symbol on a solved block, as a share of the block size.</summary>
    public const float SYMBOL_CORNER_SHARE = 0.26f;

    /// <summary>How far the solved block's symbol stands from the centre along each axis, as a share of the block size.</summary>
    public const float SYMBOL_CORNER_OFFSET = 0.31f;

    /// <summary>The symbol's picture, a hidden child of the template; none on a block built without one.</summary>
    public SpriteRenderer? symbolSprite;

    private bool symbolCornered;
    private Color symbolColor;

    /// <summary>Whether the block shows its symbol.</summary>
    public bool IsSymbolShown => symbolSprite is { } s && s.SceneObject.ActiveSelf;

    /// <summary>Whether the symbol has moved to the corner of a solved block.</summary>
    public bool IsSymbolCornered => symbolCornered;

    /// <summary>Shows or hides the symbol of the block's colour.</summary>
    public void ShowSymbol(bool show)
    {
        if (symbolSprite is null || gridController is null) return;
        var obj = symbolSprite.SceneObject;
        if (!show)
        {
            obj.SetActive(false);
            return;
        }
        symbolSprite.Sprite = AccessArt.Shared.SymbolSprite(colorId, gridController.BlockSize * SYMBOL_SHARE);
        symbolColor = AccessArt.SymbolColor(RunTimeData.Of(Scene).CurrentPalette!.blockColors[colorId]);
        PlaceSymbol();
        obj.SetActive(true);
        UpdateSymbol();
    }

    /// <summary>A new use of the block: the symbol in the middle, shown as the board shows symbols now.</summary>
    private void ResetSymbol()
    {
        symbolCornered = false;
        ShowSymbol(gridController!.ReadSymbolsSetting());
    }

    /// <summary>The connection shape shows: the symbol makes way for it.</summary>
    private void SymbolToCorner()
    {
        symbolCornered = true;
        if (IsSymbolShown) PlaceSymbol();
    }

    private void PlaceSymbol()
    {
        var obj = symbolSprite!.SceneObject;
        var size = gridController!.BlockSize;
        if (symbolCornered)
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
    private void UpdateSymbol()
    {
        if (symbolSprite is not { } symbol || !symbol.SceneObject.ActiveSelf) return;
        symbol.Color = symbolColor.WithAlpha(symbolColor.a * blockSprite.Color.a);
        symbol.SortingOrder = blockSprite.SortingOrder + 1;
    }
}
