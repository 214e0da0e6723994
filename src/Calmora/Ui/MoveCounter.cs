using System.Globalization;
using Calmora.Platform;

namespace Calmora.Ui;

/// <summary>
/// The move count in the in-level bar: small and faint beside the level number, "3 moves", and
/// "3 / 5 moves" while a solved level is played again and its fewest is known. The text is
/// written only when what it says changes, so a frame that changes nothing allocates nothing.
/// </summary>
public sealed class MoveCounter : Component
{
    public UIController uIController = null!;
    public Text text = null!;

    private int shownMoves = -1;
    private int shownFewest = -1;
    private bool isShown;

    /// <summary>Whether the count is in view.</summary>
    public bool IsShown => isShown;

    /// <summary>
    /// Shows <paramref name="moves"/>, with <paramref name="fewest"/> after it when given, or
    /// hides the count when <paramref name="show"/> is false (the tutorial, or the player's setting).
    /// </summary>
    public void Show(int moves, int? fewest, bool show)
    {
        if (show != isShown)
        {
            isShown = show;
            text.SceneObject.SetActive(show);
        }
        if (!show) return;
        var f = fewest ?? -1;
        if (moves == shownMoves && f == shownFewest) return;
        shownMoves = moves;
        shownFewest = f;
        var number = moves.ToString(CultureInfo.InvariantCulture);
        if (f >= 0) number += " / " + f.ToString(CultureInfo.InvariantCulture);
        // With a fewest after it the count reads as the fewest's plural ("1 / 2 moves").
        text.Content = GameoverPanel.FormatMoves(uIController.Context.Captions, f >= 0 ? f : moves, number);
    }

    /// <summary>The language may have changed since: the next <see cref="Show"/> writes the text again.</summary>
    protected override void OnEnable()
    {
        shownMoves = -1;
        shownFewest = -1;
    }
}
