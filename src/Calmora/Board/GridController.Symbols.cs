using Calmora.Shared;

namespace Calmora.Board;

// The colour symbols of the board's blocks and endpoints follow their setting: each piece reads
// it as it is built, and the board looks at it each frame, so that the drawer's toggle shows or
// hides them at once.
public sealed partial class GridController
{
    private bool symbolsShown;

    /// <summary>Whether the board's pieces show their colour symbols, as of this frame.</summary>
    public bool SymbolsShown => symbolsShown;

    /// <summary>The symbols setting as stored now; a piece being built reads it.</summary>
    public bool ReadSymbolsSetting()
    {
        symbolsShown = AccessSettings.Symbols(Scene);
        return symbolsShown;
    }

    private void UpdateSymbols()
    {
        var shown = symbolsShown;
        if (ReadSymbolsSetting() == shown) return;
        for (var i = 0; i < level.AllBlocks.Count; i++) level.AllBlocks[i].ShowSymbol(symbolsShown);
        for (var i = 0; i < level.Endpoints.Count; i++) level.Endpoints[i].ShowSymbol(symbolsShown);
    }
}
