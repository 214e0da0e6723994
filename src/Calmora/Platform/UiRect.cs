using System.Numerics;

namespace Calmora.Platform;

/// <summary>
/// A UI rectangle placed within its parent's rectangle by anchors, pivot, anchored position and
/// size delta. Rotation and scale are the object's local rotation and scale, about the pivot.
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);

    // A rectangle places its children whether or not it is enabled itself, so each change counts
    // as a change of the drawing while its object is active.
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => SetDrawn(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => SetDrawn(ref anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => SetDrawn(ref pivot, value);
    }

    /// <summary>The pivot's position relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => SetDrawn(ref anchoredPosition, value);
    }

    /// <summary>The rectangle's size minus the distance between its anchors.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => SetDrawn(ref sizeDelta, value);
    }

    public Quaternion LocalRotation
    {
        get => SceneObject.LocalRotation;
        set => SceneObject.LocalRotation = value;
    }

    public Vector3 LocalScale
    {
        get => SceneObject.LocalScale;
        set => SceneObject.LocalScale = value;
    }

    /// <summary>Stretches to the parent's whole rectangle.</summary>
    public UiRect Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>The rectangle's own size in canvas units.</summary>
    public Vector2 Size => ParentSize * (AnchorMax - AnchorMin) + SizeDelta;

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    private void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        SizeDelta = offsetMax - offsetMin;
        AnchoredPosition = offsetMin + SizeDelta * Pivot;
    }

    private UiRect? ParentRect => SceneObject.Parent?.GetComponent<UiRect>();

    private Vector2 ParentSize
    {
        get
        {
            var parentRect = ParentRect;
            if (parentRect is not null) return parentRect.Size;
            var canvas = SceneObject.GetComponent<Canvas>() ?? Scene.Canvas;
            return canvas?.Size ?? new Vector2(Scene.Screen.Width, Scene.Screen.Height);
        }
    }

    /// <summary>The rectangle in its own frame: lower-left corner relative to the pivot, and size.</summary>
    public (Vector2 min, Vector2 size) LocalRect
    {
        get
        {
            var size = Size;
            return (-size * Pivot, size);
        }
    }

    /// <summary>Maps this rectangle's own frame (origin at the pivot) to canvas units.</summary>
    public Matrix4x4 CanvasMatrix
    {
        get
        {
            var parentRect = ParentRect;
            var parentSize = ParentSize;
            // The pivot's position in the parent's frame, whose origin is the parent's pivot.
            var parentMin = parentRect is null ? Vector2.Zero : parentRect.LocalRect.min;
            var anchorRefMin = parentMin + parentSize * AnchorMin;
            var anchorRefMax = parentMin + parentSize * AnchorMax;
            var pivotPos = anchorRefMin + (anchorRefMax - anchorRefMin) * Pivot + AnchoredPosition;
            var local = Matrix4x4.CreateScale(SceneObject.LocalScale)
                        * Matrix4x4.CreateFromQuaternion(SceneObject.LocalRotation)
                        * Matrix4x4.CreateTranslation(pivotPos.X, pivotPos.Y, 0f);
            return parentRect is null ? local : local * parentRect.CanvasMatrix;
        }
    }

    /// <summary>The four corners in canvas units: lower-left, upper-left, upper-right, lower-right.</summary>
    public Vector2[] CanvasCorners()
    {
        var (min, size) = LocalRect;
        var m = CanvasMatrix;
        Vector2 T(float x, float y) { var p = Vector3.Transform(new Vector3(x, y, 0f), m); return new Vector2(p.X, p.Y); }
        return [T(min.X, min.Y), T(min.X, min.Y + size.Y), T(min.X + size.X, min.Y + size.Y), T(min.X + size.X, min.Y)];
    }

    /// <summary>A canvas point in this rectangle's own frame (origin at the pivot); false when its x or y scale is 0.</summary>
    public bool TryCanvasToLocal(Vector2 point, out Vector2 local) => PlaneTransform.TryToLocal(CanvasMatrix, point, out local);

    /// <summary>Whether a canvas point falls inside the (possibly rotated) rectangle.</summary>
    public bool ContainsCanvasPoint(Vector2 point)
    {
        if (!TryCanvasToLocal(point, out var p)) return false;
        var (min, size) = LocalRect;
        return p.X >= min.X && p.X <= min.X + size.X && p.Y >= min.Y && p.Y <= min.Y + size.Y;
    }
}
