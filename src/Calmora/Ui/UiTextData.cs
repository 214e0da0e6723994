using Calmora.Platform;

namespace Calmora.Ui;

public sealed class UiTextData
{
    /// <summary>Key of the caption in the language table; the text below stays when the table has none.</summary>
    public string? caption;

    public string content = "";
    public float fontSize = 48f;
    public string color = "ink";
    public float alpha = 1f;
    public TextAlignment align = TextAlignment.MiddleCenter;
    public bool wrap;
    public float lineSpacing = 1f;

    /// <summary>
    /// Name of the captions of one screen that share one size (a drawer's toggles, one page's
    /// paragraphs): the largest at which every one of them fits.
    /// </summary>
    public string? group;

    internal void Check(string path, string where)
    {
        if (!UiColorRole.IsValid(color)) throw new DataAssetException(path, $"{where}: \"{color}\" is not a colour");
        if (!(fontSize > 0f) || !(alpha >= 0f && alpha <= 1f)) throw new DataAssetException(path, $"{where}: font size must be above 0 and alpha 0 to 1");
        content ??= "";
    }
}
