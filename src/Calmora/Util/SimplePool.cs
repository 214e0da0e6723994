using Calmora.Platform;

namespace Calmora.Util;

/// <summary>
/// A last-in-first-out stack of idle objects. The owner sets a creation function and hooks that
/// hide an object as it enters the pool and show it as it leaves. The pool holds references
/// only: it does not track objects handed out and does not own their lifetime.
/// </summary>
public sealed class SimplePool<T> where T : class
{
    private readonly Stack<T> pool = new();

    public Func<T?, T?>? CreateFunction;
    public Action<T>? OnPush;
    public Action<T>? OnPop;

    public SimplePool(Func<T?, T?>? CreateFunction = null, Action<T>? OnPush = null, Action<T>? OnPop = null)
    {
        this.CreateFunction = CreateFunction;
        this.OnPush = OnPush;
        this.OnPop = OnPop;
    }

    public SimplePool(T? blueprint, Func<T?, T?>? CreateFunction = null, Action<T>? OnPush = null, Action<T>? OnPop = null)
        : this(CreateFunction, OnPush, OnPop)
    {
        Blueprint = blueprint;
    }

    /// <summary>The template cloned when no creation function is set.</summary>
    public T? Blueprint { get; set; }

    /// <summary>Number of idle objects.</summary>
    public int Count => pool.Count;

    public bool Populate(int count) => Populate(Blueprint, count);

    /// <summary>Fills the pool with <paramref name="count"/> new objects; false when the first cannot be made.</summary>
    public bool Populate(T? blueprint, int count)
    {
        if (count <= 0) return true;
        var first = NewObject(blueprint);
        if (first is null) return false;
        Push(first);
        for (var i = 1; i < count; i++) Push(NewObject(blueprint));
        return true;
    }

    /// <summary>Hands out the most recently pushed object, or a new one when the pool is empty.</summary>
    public T? Pop()
    {
        var obj = pool.Count > 0 ? pool.Pop() : NewObject(Blueprint);
        if (obj is not null) OnPop?.Invoke(obj);
        return obj;
    }

    public T?[] Pop(int count)
    {
        if (count <= 0) return [];
        var result = new T?[count];
        for (var i = 0; i < count; i++) result[i] = Pop();
        return result;
    }

    public void Push(T? obj)
    {
        if (obj is null) return;
        OnPush?.Invoke(obj);
        pool.Push(obj);
    }

    public void Push(IEnumerable<T?>? objects)
    {
        if (objects is null) return;
        foreach (var obj in objects) Push(obj);
    }

    /// <summary>Empties the pool, first destroying the pooled objects when asked (no hooks run).</summary>
    public void Clear(bool destroyObjects = true)
    {
        if (destroyObjects)
        {
            foreach (var obj in pool) SceneObjectOf(obj)?.Destroy();
        }
        pool.Clear();
    }

    private T? NewObject(T? blueprint)
    {
        if (CreateFunction is not null) return CreateFunction(blueprint);
        var template = SceneObjectOf(blueprint);
        if (template?.Factory is null) return null;
        var clone = template.Instantiate(template.Parent);
        return clone as T ?? (typeof(Component).IsAssignableFrom(typeof(T)) ? FindComponent(clone) : null);
    }

    private static T? FindComponent(SceneObject clone)
    {
        foreach (var c in clone.Components)
        {
            if (c is T t) return t;
        }
        return null;
    }

    private static SceneObject? SceneObjectOf(T? obj) => obj switch
    {
        SceneObject o => o,
        Component c => c.SceneObject,
        _ => null,
    };
}
