namespace Calmora.Ui;

/// <summary>How an image is drawn.</summary>
public enum UiShape
{
    /// <summary>A plain rectangle.</summary>
    Rect,

    /// <summary>Corners of <see cref="UiImageData.radius"/> canvas units.</summary>
    Rounded,

    /// <summary>Round ends: corners of half the shorter side.</summary>
    Pill,

    /// <summary>The picture of <see cref="UiImageData.icon"/>, kept square.</summary>
    Icon,
}
