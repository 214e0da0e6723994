using System.Numerics;
using Calmora.Platform;

namespace Calmora.Ui;

/// <summary>
/// One node of a screen: a UI rectangle with an optional image, text and button, and children
/// drawn over it in order. Vectors are [x, y] in canvas units. "anchor" sets both anchors.
/// </summary>
public sealed class UiNode
{
    public string name = "";
    public float[]? anchor;
    public float[]? anchorMin;
    public float[]? anchorMax;
    public float[]? pivot;
    public float[]? pos;
    public float[]? size;

    /// <summary>Turn in degrees, counter-clockwise.</summary>
    public float rotation;

    /// <summary>Degrees a second the node keeps turning by, counter-clockwise (negative turns it clockwise); 0 keeps it still.</summary>
    public float rotationSpeed;

    /// <summary>The build variants the node is shown in; every one when none is given.</summary>
    public UiPlatformActive? activeOn;

    /// <summary>The node's place by build variant, taken over "pos" once it is shown; "pos" everywhere when none is given.</summary>
    public UiPlatformPosition? platformPos;

    public bool active = true;
    public UiImageData? image;
    public UiTextData? text;
    public UiButtonData? button;
    public List<UiNode> children = [];

    /// <summary>The first node of that name in this subtree, this one included.</summary>
    public UiNode? Find(string nodeName)
    {
        if (name == nodeName) return this;
        foreach (var child in children)
        {
            if (child?.Find(nodeName) is { } found) return found;
        }
        return null;
    }

    internal void Check(string path, string screen, Dictionary<string, int> seen)
    {
        if (string.IsNullOrEmpty(name)) throw new DataAssetException(path, $"screen \"{screen}\" has a node without a name");
        seen[name] = seen.GetValueOrDefault(name) + 1;
        var where = $"node \"{name}\" of screen \"{screen}\"";
        CheckVector(path, where, nameof(anchor), anchor);
        CheckVector(path, where, nameof(anchorMin), anchorMin);
        CheckVector(path, where, nameof(anchorMax), anchorMax);
        CheckVector(path, where, nameof(pivot), pivot);
        CheckVector(path, where, nameof(pos), pos);
        CheckVector(path, where, nameof(size), size);
        if (!float.IsFinite(rotation)) throw new DataAssetException(path, $"{where}: rotation is not a number");
        if (!float.IsFinite(rotationSpeed)) throw new DataAssetException(path, $"{where}: rotationSpeed is not a number");
        if (platformPos is { } place)
        {
            if (place.android is null || place.ios is null) throw new DataAssetException(path, $"{where}: \"platformPos\" needs both \"android\" and \"ios\"");
            CheckVector(path, where, "platformPos.android", place.android);
            CheckVector(path, where, "platformPos.ios", place.ios);
        }
        image?.Check(path, where);
        text?.Check(path, where);
        if (children is null) throw new DataAssetException(path, $"{where}: \"children\" is null");
        foreach (var child in children)
        {
            if (child is null) throw new DataAssetException(path, $"{where} has a null child");
            child.Check(path, screen, seen);
        }
    }

    private static void CheckVector(string path, string where, string field, float[]? v)
    {
        if (v is null) return;
        if (v.Length != 2 || !float.IsFinite(v[0]) || !float.IsFinite(v[1]))
        {
            throw new DataAssetException(path, $"{where}: \"{field}\" must be two numbers [x, y]");
        }
    }

    internal static Vector2 Vec(float[]? v, Vector2 fallback) => v is null ? fallback : new Vector2(v[0], v[1]);
}
