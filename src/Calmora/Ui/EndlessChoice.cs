using Calmora.Board.Rules.Endless;
using Calmora.Platform;

namespace Calmora.Ui;

/// <summary>
/// The home screen's row beside Play: endless play (which turns the row into the size choice:
/// small, medium, large), the board of the day, and a board code pasted from the clipboard (or
/// typed, when the clipboard holds none). The
/// row is back as it was each time the home screen comes on.
/// </summary>
public sealed class EndlessChoice : Component
{
    public UIController uIController = null!;
    public MainMenuPanel mainMenuPanel = null!;
    public SceneObject endlessRow = null!;
    public SceneObject sizeRow = null!;

    /// <summary>The statistics page's line of endless and daily results.</summary>
    public Text statsLine = null!;

    /// <summary>Caption key of that line.</summary>
    public const string STATS = "endlessStats";

    /// <summary>Whether the size choice is showing.</summary>
    public bool ChoosingSize => sizeRow.ActiveSelf;

    protected override void OnEnable()
    {
        ShowRow(sizes: uIController.ShowSizeChoiceNext);
        uIController.ShowSizeChoiceNext = false;
        if (uIController.EndlessSummary?.Invoke() is not { } summary)
        {
            statsLine.Content = "";
            return;
        }
        var pattern = uIController.Context.Captions.Get(STATS) ?? "Endless {{solved}} · fewest {{fewest}} · daily streak {{streak}}";
        statsLine.Content = pattern
            .Replace("{{solved}}", summary.solved.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{{fewest}}", summary.fewest.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{{streak}}", summary.streak.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    public void EndlessClick()
    {
        if (mainMenuPanel.isInteractable) ShowRow(sizes: true);
    }

    public void SizeClick(BoardSizeClass size)
    {
        if (!mainMenuPanel.isInteractable) return;
        mainMenuPanel.isInteractable = false;
        uIController.EndlessClick(size);
    }

    public void DailyClick()
    {
        if (!mainMenuPanel.isInteractable) return;
        mainMenuPanel.isInteractable = false;
        uIController.DailyClick();
    }

    /// <summary>The game reads the clipboard; a code there plays its board, anything else opens the dialog where a code is typed.</summary>
    public void PlayCodeClick()
    {
        if (mainMenuPanel.isInteractable) uIController.PlayCodeClick();
    }

    private void ShowRow(bool sizes)
    {
        endlessRow.SetActive(!sizes);
        sizeRow.SetActive(sizes);
    }
}
