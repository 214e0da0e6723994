using Calmora.Platform;

namespace Calmora.Ui;

/// <summary>A screen built from its layout: its root object and its named parts.</summary>
public sealed class UiBuilt
{
    private readonly Dictionary<string, SceneObject> named = [];

    internal UiBuilt(SceneObject root) => Root = root;

    public SceneObject Root { get; }

    internal void Add(SceneObject obj) => named.TryAdd(obj.Name, obj);

    /// <summary>The first object of that name in the screen.</summary>
    public SceneObject Object(string name) =>
        named.TryGetValue(name, out var obj) ? obj : throw new InvalidOperationException($"the layout of '{Root.Name}' has no '{name}'");

    public UiRect Rect(string name) => Object(name).GetComponent<UiRect>()!;

    public Image Image(string name) => Object(name).GetComponent<Image>() ?? throw new InvalidOperationException($"'{name}' of '{Root.Name}' has no image");

    public Text Text(string name) => Object(name).GetComponent<Text>() ?? throw new InvalidOperationException($"'{name}' of '{Root.Name}' has no text");

    public UiButton Button(string name) => Object(name).GetComponent<UiButton>() ?? throw new InvalidOperationException($"'{name}' of '{Root.Name}' is not a button");
}
