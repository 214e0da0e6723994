using Calmora.Platform;

namespace Calmora.Ui;

/// <summary>What the screens share: the text colour on dark and light palettes, and the hover and focus looks.</summary>
public sealed class UiLook
{
    /// <summary>Text and icon colour on a dark palette and on a light one.</summary>
    public string inkOnDark = "#F5F1E8";
    public string inkOnLight = "#26262E";

    /// <summary>Alpha of the ink-coloured veil over a button under the mouse, and over a pressed one.</summary>
    public float hoverAlpha = 0.1f;
    public float pressedAlpha = 0.18f;

    /// <summary>The focus ring: its stroke, its gap outside the button and its corner radius.</summary>
    public float focusStroke = 6f;
    public float focusPadding = 10f;
    public float focusRadius = 28f;

    /// <summary>Corner radius of a button's hover veil when its own image is not rounded.</summary>
    public float buttonRadius = 28f;

    internal void Check(string path)
    {
        if (!Color.TryFromHex(inkOnDark, out _) || !Color.TryFromHex(inkOnLight, out _))
        {
            throw new DataAssetException(path, "\"look\" needs ink colours of the form #RRGGBB or #RRGGBBAA");
        }
    }
}
