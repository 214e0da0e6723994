using System.Numerics;

namespace Calmora.Platform;

/// <summary>A colour gradient of keys at times 0 to 1, evaluated linearly between keys.</summary>
public sealed class Gradient
{
    private readonly List<(float time, Color color)> keys = [];

    public Gradient() { }

    public Gradient(Color start, Color end)
    {
        SetKeys(start, end);
    }

    public IReadOnlyList<(float time, Color color)> Keys => keys;

    /// <summary>Moves with every change of the keys, so that the scenes drawing with the gradient see it change.</summary>
    public long Version { get; private set; }

    /// <summary>Replaces the keys with two: <paramref name="start"/> at 0 and <paramref name="end"/> at 1.</summary>
    public void SetKeys(Color start, Color end)
    {
        if (keys.Count == 2 && keys[0] == (0f, start) && keys[1] == (1f, end)) return;
        keys.Clear();
        keys.Add((0f, start));
        keys.Add((1f, end));
        Version++;
    }

    public void SetKeys(IEnumerable<(float time, Color color)> newKeys)
    {
        // Read first: the new keys may be this gradient's own.
        var read = newKeys.ToArray();
        Array.Sort(read, static (a, b) => a.time.CompareTo(b.time));
        if (read.AsSpan().SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(keys))) return;
        keys.Clear();
        keys.AddRange(read);
        Version++;
    }

    /// <summary>Changes the colour of key <paramref name="index"/>, keeping its time.</summary>
    public void SetKeyColor(int index, Color color)
    {
        if (keys[index].color == color) return;
        keys[index] = (keys[index].time, color);
        Version++;
    }

    public Color Evaluate(float time)
    {
        if (keys.Count == 0) return Color.White;
        if (time <= keys[0].time) return keys[0].color;
        for (var i = 1; i < keys.Count; i++)
        {
            if (time <= keys[i].time)
            {
                var (t0, c0) = keys[i - 1];
                var (t1, c1) = keys[i];
                return Color.Lerp(c0, c1, t1 > t0 ? (time - t0) / (t1 - t0) : 1f);
            }
        }
        return keys[^1].color;
    }
}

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

/// <summary>The points of a line, in order; every change redraws the line.</summary>
public sealed class LinePositions : IReadOnlyList<Vector3>
{
    private readonly List<Vector3> points = [];
    private readonly LineRenderer line;

    internal LinePositions(LineRenderer line) => this.line = line;

    public int Count => points.Count;

    public Vector3 this[int index]
    {
        get => points[index];
        set
        {
            if (points[index] == value) return;
            points[index] = value;
            line.PositionsChanged();
        }
    }

    public void Add(Vector3 point)
    {
        points.Add(point);
        line.PositionsChanged();
    }

    public void Insert(int index, Vector3 point)
    {
        points.Insert(index, point);
        line.PositionsChanged();
    }

    public void RemoveAt(int index)
    {
        points.RemoveAt(index);
        line.PositionsChanged();
    }

    public void Clear()
    {
        if (points.Count == 0) return;
        points.Clear();
        line.PositionsChanged();
    }

    public List<Vector3>.Enumerator GetEnumerator() => points.GetEnumerator();

    IEnumerator<Vector3> IEnumerable<Vector3>.GetEnumerator() => points.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => points.GetEnumerator();
}
