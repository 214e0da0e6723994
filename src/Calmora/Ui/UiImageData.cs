/*
 * Holds one image's layout values, with the initialisers standing in for what the layout omits,
 * and throws at the first value that fails its check.
 */
using Calmora.Platform;

namespace Calmora.Ui;

public sealed class UiImageData
{
    public UiShape shape = UiShape.Rect;
    public float radius;
    public UiIcon? icon;
    public string color = "ink";
    public float alpha = 1f;

    /// <summary>Whether the image takes touches, so that nothing behind it (the board included) gets them.</summary>
    public bool @catch;

    internal void Check(string path, string where)
    {
        if (!UiColorRole.IsValid(color)) throw new DataAssetException(path, $"{where}: \"{color}\" is not a colour");
        if (shape == UiShape.Icon && icon is null) throw new DataAssetException(path, $"{where}: an icon image needs an \"icon\"");
        // Negated comparisons also refuse NaN, which fails every comparison; a radius of -1 or an
        // alpha of 1.2 throws.
        if (!(radius >= 0f) || !(alpha >= 0f && alpha <= 1f)) throw new DataAssetException(path, $"{where}: radius must be 0 or more and alpha 0 to 1");
    }
}
