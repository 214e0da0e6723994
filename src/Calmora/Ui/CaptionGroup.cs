namespace Calmora.Ui;

/// <summary>
/// Captions of one screen that are seen side by side (a drawer's toggles, one page's
/// paragraphs) and so share one size: the largest at which every one of them fits, whichever of
/// them is switched on first.
/// </summary>
public sealed class CaptionGroup
{
    private readonly List<CaptionText> members = [];

    public IReadOnlyList<CaptionText> Members => members;

    internal void Add(CaptionText caption)
    {
        members.Add(caption);
        caption.group = this;
    }

    /// <summary>Fits every member on its own, then gives them all the smallest of their sizes.</summary>
    internal void Fit()
    {
        var size = float.MaxValue;
        foreach (var member in members) size = MathF.Min(size, member.FittedSize());
        foreach (var member in members) member.TakeSize(size);
    }
}
