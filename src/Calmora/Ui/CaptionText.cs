using System.Numerics;
using Calmora.Platform;

namespace Calmora.Ui;

/// <summary>
/// Writes the caption of its key into its text each time its object is switched on; the
/// layout's text stays when there is none. A caption longer than the layout's own text is made
/// smaller until it fits its rectangle, so that no language runs over the edges or into the text
/// below; the label of a pill fits between its rounded ends. Captions of one group take the
/// smallest size any of them needs, so that neighbours never differ in size.
/// </summary>
public sealed class CaptionText : Component
{
    /// <summary>The smallest a caption is made, as a share of the layout's font size.</summary>
    public const float MIN_FIT_SCALE = 0.5f;

    /// <summary>Each step of the shrinking, as a share of the size before it.</summary>
    public const float FIT_STEP = 0.95f;

    /// <summary>
    /// A pill's label that may wrap stays on one line when it fits there at this share of the
    /// layout's size or more: two words are read better on a line a little smaller than on two.
    /// </summary>
    public const float ONE_LINE_SCALE = 0.8f;

    /// <summary>The label of a pill keeps this share of the pill's end radius clear at each end.</summary>
    public const float PILL_END_CLEARANCE = 0.6f;

    public UiContext context = null!;
    public Text text = null!;
    public string key = "";

    /// <summary>The text is the label of a pill-shaped parent.</summary>
    public bool inPill;

    /// <summary>The group whose members share one size; none for a caption on its own.</summary>
    public CaptionGroup? group;

    private float layoutFontSize;
    private bool? layoutWraps;
    private string? shownContent;
    private string? fittedContent;
    private Vector2 fittedBox;
    private ITextMeasurer? fittedBy;
    private float fittedSize;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (group is not null)
        {
            group.Fit();
            return;
        }
        text.FontSize = FittedSize();
    }

    /// <summary>Shows <paramref name="content"/> in place of the caption (a caption with its numbers filled in), fitted the same way.</summary>
    public void Show(string content)
    {
        shownContent = content;
        Refresh();
    }

    /// <summary>Puts the caption of the run's language (or the words shown in its place) into the text.</summary>
    internal void LoadCaption()
    {
        if (shownContent is not null) text.Content = shownContent;
        else if (context.Captions.Get(key) is { } caption) text.Content = caption;
    }

    /// <summary>
    /// The size this caption needs on its own: the layout's, or smaller until the caption is no
    /// wider than its rectangle and, when it wraps, no taller either, unless its own lines alone
    /// make it taller (a caption in a rectangle drawn tight keeps its size while it does not wrap
    /// further). Measured once for each caption, rectangle size and measurer.
    /// </summary>
    internal float FittedSize()
    {
        LoadCaption();
        if (layoutFontSize <= 0f) layoutFontSize = text.FontSize;
        if (text.SceneObject.GetComponent<UiRect>() is not { } rect) return layoutFontSize;
        var box = Box(rect);
        // The rectangle itself is narrowed, so that the lines are wrapped where they are measured.
        if (box.X < rect.Size.X - 0.5f) rect.SizeDelta -= new Vector2(rect.Size.X - box.X, 0f);
        if (ReferenceEquals(fittedContent, text.Content) && fittedBox == box && ReferenceEquals(fittedBy, Scene.TextMeasurer)) return fittedSize;
        fittedContent = text.Content;
        fittedBox = box;
        fittedBy = Scene.TextMeasurer;
        layoutWraps ??= text.WrapLines;
        // A pill's label tries one line first, and wraps only where one line would shrink it much.
        text.WrapLines = layoutWraps.Value && !inPill;
        var size = Shrunk(box);
        if (layoutWraps.Value && inPill && size < layoutFontSize * ONE_LINE_SCALE)
        {
            text.WrapLines = true;
            size = Shrunk(box);
        }
        fittedSize = size;
        return size;
    }

    /// <summary>Takes its group's size; a pill's label wrapped on its own goes back to one line where it fits there at that size.</summary>
    internal void TakeSize(float size)
    {
        text.FontSize = size;
        if (!inPill || layoutWraps != true || !text.WrapLines) return;
        text.WrapLines = false;
        if (!Fits(size, fittedBox)) text.WrapLines = true;
    }

    /// <summary>The layout's size, made smaller step by step until the caption fits <paramref name="box"/>.</summary>
    private float Shrunk(Vector2 box)
    {
        var size = layoutFontSize;
        var smallest = layoutFontSize * MIN_FIT_SCALE;
        while (size * FIT_STEP >= smallest && !Fits(size, box)) size *= FIT_STEP;
        return size;
    }

    /// <summary>
    /// The room the caption has: its rectangle, narrowed in a pill so that the text, centred in
    /// its rectangle, stays clear of the pill's rounded ends (and the rectangle narrowed to it).
    /// </summary>
    private Vector2 Box(UiRect rect)
    {
        var box = rect.Size;
        if (!inPill || text.SceneObject.Parent?.GetComponent<UiRect>() is not { } pill) return box;
        var pillSize = pill.Size;
        // A caption placed above or below its pill (a cue beside a round button) is not its
        // label and keeps its own rectangle.
        var pivotY = pillSize.Y * (rect.AnchorMin.Y + (rect.AnchorMax.Y - rect.AnchorMin.Y) * rect.Pivot.Y) + rect.AnchoredPosition.Y;
        var centreY = pivotY + (0.5f - rect.Pivot.Y) * box.Y - pillSize.Y / 2f;
        if (MathF.Abs(centreY) > pillSize.Y / 2f) return box;
        var radius = MathF.Min(pillSize.X, pillSize.Y) / 2f;
        var clearHalf = pillSize.X / 2f - radius * PILL_END_CLEARANCE;
        // The rectangle's centre, from the pill's centre.
        var pivot = pillSize.X * (rect.AnchorMin.X + (rect.AnchorMax.X - rect.AnchorMin.X) * rect.Pivot.X) + rect.AnchoredPosition.X;
        var centre = pivot + (0.5f - rect.Pivot.X) * box.X - pillSize.X / 2f;
        var half = MathF.Min(box.X / 2f, clearHalf - MathF.Abs(centre));
        return new Vector2(MathF.Max(0f, 2f * half), box.Y);
    }

    /// <summary>
    /// The words of a text that a line must never cut: those set apart by spaces, and in Chinese,
    /// Japanese or Thai, whose lines may break between letters, only the katakana words (a
    /// loanword such as エンドレス is read as one).
    /// </summary>
    internal static IEnumerable<string> UnbreakableWords(string content)
    {
        foreach (var word in content.Split([' ', '\n', '\u3000'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (!word.Any(static c => c is (>= '\u0E00' and <= '\u0E7F') or (>= '\u2E80' and <= '\u9FFF') or (>= '\uF900' and <= '\uFAFF') or (>= '\uFF00' and <= '\uFFEF')))
            {
                yield return word;
                continue;
            }
            var start = -1;
            for (var i = 0; i <= word.Length; i++)
            {
                var katakana = i < word.Length && IsKatakana(word[i]);
                if (katakana && start < 0) start = i;
                if (katakana || start < 0) continue;
                if (i - start > 1) yield return word[start..i];
                start = -1;
            }
        }
    }

    private static bool IsKatakana(char c) => c is (>= '\u30A1' and <= '\u30FA') or '\u30FC' or (>= '\u31F0' and <= '\u31FF') or (>= '\uFF66' and <= '\uFF9F');

    private bool Fits(float size, Vector2 box)
    {
        const float slack = 0.5f;
        var measurer = Scene.TextMeasurer;
        var (width, height) = measurer.Measure(text.Content, size, text.LineSpacing, text.WrapLines ? box.X : null);
        if (width > box.X + slack) return false;
        if (!text.WrapLines) return true;
        // A wrapped caption never cuts a word to fit: each word set apart by spaces fits a line.
        foreach (var word in UnbreakableWords(text.Content))
        {
            if (measurer.Measure(word, size, text.LineSpacing, null).width > box.X + slack) return false;
        }
        if (height <= box.Y + slack) return true;
        return height <= measurer.Measure(text.Content, size, text.LineSpacing, null).height + slack;
    }
}
