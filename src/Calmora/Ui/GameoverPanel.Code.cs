using System.Globalization;

namespace Calmora.Ui;

/// <summary>The level-complete panel's board code, with its copy button, and a generated board's proven fewest moves.</summary>
public sealed partial class GameoverPanel
{
    /// <summary>The row of the board's code and its copy button, shown only with a code.</summary>
    public BoardCodeRow codeRow = null!;

    /// <summary>Caption key of a generated board's proven fewest moves ("Fewest {{n}}").</summary>
    public const string FEWEST_OF = "fewestOf";

    /// <summary>
    /// Shows the board's code, and for a board whose fewest moves are proven but were not met,
    /// says the fewest beside the move count ("5 moves · Fewest 3").
    /// </summary>
    public void SetBoard(string? code, int moves, int? fewest)
    {
        codeRow.Show(code);
        if (fewest is { } f && f >= 0 && moves != f)
        {
            var pattern = uIController.Context.Captions.Get(FEWEST_OF) ?? "Fewest {{n}}";
            movesText.Content += "  ·  " + pattern.Replace("{{n}}", f.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
            FitMovesWidth();
        }
    }
}
