namespace Calmora.Platform;

/// <summary>
/// Drawing settings shared by renderers, with named colour properties. The two-colour vertical
/// fill ("_TopColor" and "_BottomColor") is drawn by the host when both are set.
/// </summary>
public sealed class Material(string name)
{
    public const string TopColor = "_TopColor";
    public const string BottomColor = "_BottomColor";

    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    public string Name { get; } = name;

    /// <summary>Moves with every change of a colour, so that the scenes drawing with the material see it change.</summary>
    public long Version { get; private set; }

    public void SetColor(string property, Color color)
    {
        if (colors.TryGetValue(property, out var old) && old == color) return;
        colors[property] = color;
        Version++;
    }

    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : Color.White;

    public bool HasColor(string property) => colors.ContainsKey(property);
}
