namespace Calmora.Platform.Typesetting;

/// <summary>Where each line sits across the width of the text block.</summary>
public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}
