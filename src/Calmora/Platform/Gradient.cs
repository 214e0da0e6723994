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
