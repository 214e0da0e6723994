using Calmora.Platform;

namespace Calmora.Game;

/// <summary>
/// Ctrl+C copies the code of the board in play (or just solved); Ctrl+V on the home screen plays
/// the code on the clipboard, as the paste button does (opening the dialog where a code is typed
/// when there is none; while that is up, Ctrl+V is its own).
/// </summary>
public sealed class BoardCodeKeys : Component
{
    public GameController game = null!;

    protected internal override void Update()
    {
        var input = Scene.Input;
        if (!input.GetModifier(Key.Control)) return;
        if (input.GetKeyDown(Key.C) && game.BoardCodeInPlay is { } code) game.CopyCode(code.ToString());
        else if (input.GetKeyDown(Key.V) && game.State == GameController.GameState.MainMenu) game.PlayPastedCode();
    }
}
