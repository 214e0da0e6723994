/*
 * Wraps a list of points so that changes to it reach the owning LineRenderer through
 * PositionsChanged, after the list already holds the new state.
 */
using System.Numerics;

namespace Calmora.Platform;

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
            // Writing back an equal point returns early, so it causes no redraw.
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
        // An index outside 0 to Count throws here, before the line is told of a change.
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

    /// <summary>
    /// A foreach on this type uses the list's struct enumerator without boxing; changing the points
    /// inside the loop makes its next step throw.
    /// </summary>
    public List<Vector3>.Enumerator GetEnumerator() => points.GetEnumerator();

    IEnumerator<Vector3> IEnumerable<Vector3>.GetEnumerator() => points.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => points.GetEnumerator();
}
