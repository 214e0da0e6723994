using Calmora.Platform;

namespace Calmora.Ui;

/// <summary>
/// A board's code with its copy button, as the level-complete panel and the drawer show it:
/// the row is there only while the board has a code, and the button hands the code shown to
/// the hub, which puts it on the clipboard.
/// </summary>
public sealed class BoardCodeRow(UIController hub, SceneObject row, Text code)
{
    /// <summary>The row's name in a screen's layout.</summary>
    public const string ROW = "codeRow";

    /// <summary>The code's text's name.</summary>
    public const string TEXT = "boardCode";

    /// <summary>The copy button's name.</summary>
    public const string BUTTON = "copyCode";

    /// <summary>The names a screen with the row needs in its layout.</summary>
    public static readonly string[] Names = [ROW, TEXT, BUTTON];

    /// <summary>The code shown; empty when the row is hidden.</summary>
    public string Code => code.Content;

    /// <summary>Shows the code, or hides the row when there is none.</summary>
    public void Show(string? boardCode)
    {
        row.SetActive(boardCode is not null);
        code.Content = boardCode ?? "";
    }

    /// <summary>The copy button: the code shown goes to the clipboard.</summary>
    public void CopyClick()
    {
        if (code.Content.Length > 0) hub.CopyCodeClick(code.Content);
    }

    /// <summary>The row named "codeRow" in a screen's layout, its text "boardCode", with its "copyCode" button bound (acting while <paramref name="actionable"/> says so).</summary>
    public static BoardCodeRow Bind(UIController hub, UiContext context, UiBuilt built, Func<bool>? actionable = null)
    {
        var row = new BoardCodeRow(hub, built.Object(ROW), built.Text(TEXT));
        built.Button(BUTTON).Bind(context, row.CopyClick, actionable);
        return row;
    }
}
