using Calmora.Shared;

namespace Calmora.Board;

// The colour symbols of the board's blocks and endpoints follow their setting: each piece reads
// it as it is built, and the board looks at it each frame, so that the drawer's toggle shows or
// hides them at once.

/// <summary>Whether the board's pieces show their colour symbols, kept in step with the setting.</summary>
public sealed class BoardSymbols(GridController board)
{
    private bool symbolsShown;

    /// <summary>Whether the board's pieces show their colour symbols, as of this frame.</summary>
    public bool SymbolsShown => symbolsShown;

    /// <summary>The symbols setting as stored now; a piece being built reads it.</summary>
    public bool ReadSymbolsSetting()
    {
        symbolsShown = AccessSettings.Symbols(board.Scene);
        return symbolsShown;
    }

    /// <summary>A frame: when the setting has changed, every piece shows or hides its symbol.</summary>
    public void Update()
    {
        var shown = symbolsShown;
        if (ReadSymbolsSetting() == shown) return;
        var blocks = board.AllBlocks;
        for (var i = 0; i < blocks.Count; i++) blocks[i].ShowSymbol(symbolsShown);
        var endpoints = board.Endpoints;
        for (var i = 0; i < endpoints.Count; i++) endpoints[i].ShowSymbol(symbolsShown);
    }
}
