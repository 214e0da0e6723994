using System.Numerics;
using Calmora.Platform;
using Calmora.Shared;

namespace Calmora.Board;

// The colour symbol on an endpoint, upright whatever the endpoint's turn. During play it takes
// the place of the endpoint's hole, in the middle of the diamond; on the completed square it
// shrinks and moves to the half away from the board, clear of the line into the board.
public sealed partial class Endpoint
{
    /// <summary>Side of the symbol during play, in the endpoint's units (its diamond is 1.4 across a side).</summary>
    public const float SYMBOL_SIZE = 0.9f;

    /// <summary>Side of the symbol on the completed square, in the endpoint's units.</summary>
    public const float COMPLETED_SYMBOL_SIZE = 0.4f;

    /// <summary>How far the completed square's symbol stands from its centre, away from the board, in the endpoint's units.</summary>
    public const float COMPLETED_SYMBOL_SHIFT = 0.22f;

    /// <summary>The symbol's picture, a hidden child of the template kept upright by its mark; none on an endpoint built without one.</summary>
    public SpriteRenderer? symbolSprite;

    public UprightMark? symbolMark;

    /// <summary>Whether the endpoint shows its symbol.</summary>
    public bool IsSymbolShown => symbolSprite is { } s && s.SceneObject.ActiveSelf;

    /// <summary>Shows or hides the symbol of the endpoint's colour; while it shows, the hole of the playing shape is left out.</summary>
    public void ShowSymbol(bool show)
    {
        if (symbolSprite is null || symbolMark is null || gridController is null) return;
        var playing = outerMask.SceneObject.ActiveSelf;
        if (playing) innerDefaultMask.SceneObject.SetActive(!show);
        var obj = symbolSprite.SceneObject;
        if (!show)
        {
            obj.SetActive(false);
            return;
        }
        // Drawn for the completed size, the larger one.
        var shown = SYMBOL_SIZE * BaseScale * COMPLETED_SCALE;
        symbolSprite.Sprite = AccessArt.Shared.SymbolSprite(colorId, shown);
        symbolSprite.Color = AccessArt.SymbolColor(RunTimeData.Of(Scene).CurrentPalette!.blockColors[colorId]);
        PlaceSymbol(playing);
        obj.SetActive(true);
    }

    private void ResetSymbol() => ShowSymbol(gridController!.Symbols.ReadSymbolsSetting());

    /// <summary>The completed shape shows: the symbol moves clear of its line.</summary>
    private void SymbolToCompleted()
    {
        if (IsSymbolShown) PlaceSymbol(playing: false);
    }

    private void PlaceSymbol(bool playing)
    {
        var size = playing ? SYMBOL_SIZE : COMPLETED_SYMBOL_SIZE;
        symbolSprite!.SceneObject.LocalScale = new Vector3(size, size, 1f);
        symbolMark!.offset = playing ? Vector2.Zero : Block.GetDirectionPos(direction, Vector2.Zero, COMPLETED_SYMBOL_SHIFT);
        symbolMark.Place();
    }
}

// With reduced motion the completion has no dip, swell or turn: the completed shape shows at once.
public sealed partial class Endpoint
{
    private void CompleteAtOnce()
    {
        EndPointScaledDown();
        scaleTween?.AbortTween();
        scaleTween = null;
        rotateTween?.AbortTween();
        rotateTween = null;
        var m = BaseScale * COMPLETED_SCALE;
        SceneObject.LocalScale = new Vector3(m, m, m);
        SceneObject.LocalRotation = Quaternion.Identity;
        symbolMark?.Place();
    }
}
