namespace Calmora.Platform;

/// <summary>
/// A line through world points with a width, coloured along its length by a gradient (time 0
/// at the first point, 1 at the last).
/// </summary>
public sealed class LineRenderer : Component
{
    private float width = 1f;
    private Gradient colorGradient = new(Color.White, Color.White);
    private int sortingLayer;
    private int sortingOrder;
    private bool useWorldSpace = true;

    public LineRenderer() => Positions = new LinePositions(this);

    public LinePositions Positions { get; }

    public float Width
    {
        get => width;
        set => SetDrawn(ref width, value);
    }

    public Gradient ColorGradient
    {
        get => colorGradient;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (colorGradient == value) return;
            colorGradient = value;
            SharedSettingsAssigned();
        }
    }

    public int SortingLayer
    {
        get => sortingLayer;
        set => SetDrawn(ref sortingLayer, value);
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set => SetDrawn(ref sortingOrder, value);
    }

    /// <summary>Positions are in world space when true, else in the object's local space.</summary>
    public bool UseWorldSpace
    {
        get => useWorldSpace;
        set => SetDrawn(ref useWorldSpace, value);
    }

    internal override bool HasSharedSettings => true;

    internal override long SharedSettingsVersion => colorGradient.Version;

    internal void PositionsChanged() => DrawnChanged();
}
