using Calmora.Platform;

namespace Calmora.Ui;

/// <summary>A screen built from its layout: its root object and its named parts.</summary>
public sealed class UiBuilt
{
    private readonly Dictionary<string, SceneObject> named = [];
    private readonly Dictionary<string, CaptionGroup> groups = [];

    internal UiBuilt(SceneObject root) => Root = root;

    public SceneObject Root { get; }

    internal void Add(SceneObject obj) => named.TryAdd(obj.Name, obj);

    /// <summary>The screen's captions that share one size under that name, made at its first member.</summary>
    internal CaptionGroup Group(string name)
    {
        if (!groups.TryGetValue(name, out var group)) groups[name] = group = new CaptionGroup();
        return group;
    }

    /// <summary>The caption groups of the screen by name.</summary>
    public IReadOnlyDictionary<string, CaptionGroup> Groups => groups;

    /// <summary>The first object of that name in the screen.</summary>
    public SceneObject Object(string name) =>
        named.TryGetValue(name, out var obj) ? obj : throw new InvalidOperationException($"the layout of '{Root.Name}' has no '{name}'");

    public UiRect Rect(string name) => Object(name).GetComponent<UiRect>()!;

    public Image Image(string name) => Object(name).GetComponent<Image>() ?? throw new InvalidOperationException($"'{name}' of '{Root.Name}' has no image");

    public Text Text(string name) => Object(name).GetComponent<Text>() ?? throw new InvalidOperationException($"'{name}' of '{Root.Name}' has no text");

    public UiButton Button(string name) => Object(name).GetComponent<UiButton>() ?? throw new InvalidOperationException($"'{name}' of '{Root.Name}' is not a button");
}
