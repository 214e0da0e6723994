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

    /// <summary>Replaces the keys with two: <paramref name="start"/> at 0 and <paramref name="end"/> at 1.</summary>
    public void SetKeys(Color start, Color end)
    {
        keys.Clear();
        keys.Add((0f, start));
        keys.Add((1f, end));
    }

    public void SetKeys(IEnumerable<(float time, Color color)> newKeys)
    {
        keys.Clear();
        keys.AddRange(newKeys);
        keys.Sort(static (a, b) => a.time.CompareTo(b.time));
    }

    /// <summary>Changes the colour of key <paramref name="index"/>, keeping its time.</summary>
    public void SetKeyColor(int index, Color color) => keys[index] = (keys[index].time, color);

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
    public List<Vector3> Positions { get; } = [];

    public float Width { get; set; } = 1f;

    public Gradient ColorGradient { get; set; } = new(Color.White, Color.White);

    public int SortingLayer { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>Positions are in world space when true, else in the object's local space.</summary>
    public bool UseWorldSpace { get; set; } = true;
}
