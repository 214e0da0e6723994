using System.Numerics;

namespace Calmora.Platform;

/// <summary>
/// A node of the scene: a name, an active flag, a parent and children, a local placement
/// (position, rotation about the viewing axis, scale) and the components attached to it.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = [];
    private readonly List<Component> components = [];
    private SceneObject? parent;
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    /// <summary>Makes an object at the root of the scene, or under <paramref name="parent"/>.</summary>
    public SceneObject(Scene scene, string name, SceneObject? parent = null)
    {
        Scene = scene;
        Name = name;
        scene.Register(this);
        if (parent is null)
        {
            activeInHierarchy = true;
        }
        else
        {
            this.parent = parent;
            parent.children.Add(this);
            activeInHierarchy = parent.activeInHierarchy;
        }
    }

    public Scene Scene { get; }

    public string Name { get; set; }

    /// <summary>Builds a copy of this object; set on templates, used by <see cref="Instantiate"/> and the pools.</summary>
    public Func<SceneObject?, SceneObject>? Factory { get; set; }

    /// <summary>A template named <paramref name="name"/> under <paramref name="parent"/>: each copy is what <paramref name="build"/> makes under the copy's parent.</summary>
    public static SceneObject Template(Scene scene, string name, SceneObject? parent, Func<SceneObject?, Component> build) =>
        new(scene, name, parent) { Factory = p => build(p).SceneObject };

    public bool IsDestroyed { get; private set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and every ancestor are active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public SceneObject? Parent => parent;

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (localPosition == value) return;
            localPosition = value;
            PlacementChanged();
        }
    }

    /// <summary>Rotation about the viewing (z) axis, as a quaternion.</summary>
    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            if (localRotation == value) return;
            localRotation = value;
            PlacementChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale == value) return;
            localScale = value;
            PlacementChanged();
        }
    }

    /// <summary>The local rotation about the viewing axis in degrees, counter-clockwise positive.</summary>
    public float LocalAngle
    {
        get => AngleOf(localRotation);
        set => LocalRotation = RotationZ(value);
    }

    // Only what is active is drawn; an inactive object's placement is taken in when it is shown.
    private void PlacementChanged()
    {
        if (activeInHierarchy) Scene.MarkDrawnChanged();
    }

    public static Quaternion RotationZ(float degrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    public static float AngleOf(Quaternion q)
    {
        var degrees = 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }

    /// <summary>Local placement as a matrix: scale, then rotate, then translate.</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 WorldMatrix => parent is null ? LocalMatrix : LocalMatrix * parent.WorldMatrix;

    public Vector3 WorldPosition
    {
        get => parent is null ? localPosition : Vector3.Transform(localPosition, parent.WorldMatrix);
        set
        {
            if (parent is null)
            {
                LocalPosition = value;
            }
            else
            {
                LocalPosition = ParentLocalPoint(value);
            }
        }
    }

    // A world point in the parent's frame. The x-y part goes through the plane's inverse, which
    // a z scale of 0 somewhere above (as plane tweens write) leaves intact; z is the parent's
    // depth undone, or the local z kept when the parent flattens depth, since every z lands on
    // the same world z then.
    private Vector3 ParentLocalPoint(Vector3 world)
    {
        var m = parent!.WorldMatrix;
        if (!PlaneTransform.TryInvertPlane(m, out var inverse)) return localPosition;
        var p = Vector3.Transform(new Vector3(world.X, world.Y, 0f), inverse);
        var z = m.M33 != 0f ? (world.Z - m.M43) / m.M33 : localPosition.Z;
        return new Vector3(p.X, p.Y, z);
    }

    /// <summary>Product of the local scales of this object and its ancestors.</summary>
    public Vector3 LossyScale => parent is null ? localScale : localScale * parent.LossyScale;

    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelf == value) return;
        activeSelf = value;
        if (parent is null || parent.activeInHierarchy) Scene.MarkDrawnChanged();
        UpdateActiveInHierarchy();
    }

    /// <summary>Moves this object under another parent (or to the root), keeping its local placement.</summary>
    public void SetParent(SceneObject? newParent)
    {
        if (newParent == parent) return;
        for (var p = newParent; p is not null; p = p.parent)
        {
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant");
        }
        // Moved out of a shown part of the scene, or into one: the drawing changes.
        if (activeInHierarchy || newParent is null || newParent.activeInHierarchy) Scene.MarkDrawnChanged();
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        UpdateActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        component.Attach(this);
        components.Add(component);
        Scene.Register(component);
        if (activeInHierarchy)
        {
            Scene.MarkDrawnChanged();
            component.RunAwake();
            if (component.Enabled) component.RunEnable();
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t) return t;
        }
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.parent)
        {
            var found = o.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public SceneObject? FindChild(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name) return child;
        }
        return null;
    }

    /// <summary>True when <paramref name="ancestor"/> is this object or one of its ancestors.</summary>
    public bool IsUnder(SceneObject ancestor)
    {
        for (var o = this; o is not null; o = o.parent)
        {
            if (o == ancestor) return true;
        }
        return false;
    }

    /// <summary>Makes a copy of this template through its <see cref="Factory"/>.</summary>
    public SceneObject Instantiate(SceneObject? newParent = null)
    {
        if (Factory is null) throw new InvalidOperationException($"'{Name}' has no factory and cannot be cloned");
        return Factory(newParent);
    }

    /// <summary>Removes this object and its children from the scene for good.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        for (var i = children.Count - 1; i >= 0; i--) children[i].Destroy();
        if (activeInHierarchy)
        {
            Scene.MarkDrawnChanged();
            activeInHierarchy = false;
            foreach (var c in components) c.OnHierarchyDeactivated();
        }
        foreach (var c in components) c.RunDestroy();
        IsDestroyed = true;
        parent?.children.Remove(this);
        parent = null;
        Scene.Unregister(this);
    }

    private void UpdateActiveInHierarchy()
    {
        var now = activeSelf && (parent is null || parent.activeInHierarchy);
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        if (now)
        {
            // Awake and enable run from the top down, as the object appears.
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                c.RunAwake();
                if (c.Enabled) c.RunEnable();
            }
            for (var i = 0; i < children.Count; i++) children[i].UpdateActiveInHierarchy();
        }
        else
        {
            for (var i = 0; i < children.Count; i++) children[i].UpdateActiveInHierarchy();
            for (var i = 0; i < components.Count; i++) components[i].OnHierarchyDeactivated();
        }
    }

    public override string ToString() => Name;
}
