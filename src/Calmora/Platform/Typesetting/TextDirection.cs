namespace Calmora.Platform.Typesetting;

/// <summary>The base direction of each paragraph.</summary>
public enum TextDirection
{
    /// <summary>From the paragraph's first letter: Arabic or Hebrew reads right to left, others left to right.</summary>
    Auto,
    LeftToRight,
    RightToLeft,
}
