namespace Calmora.Platform;

/// <summary>
/// What a scene keeps for the subsystems that run in it, one value per type: state that would
/// otherwise be class-wide (a runner, a store, shared tuning) lives here, so that a fresh scene
/// is a fresh game and nothing needs resetting between two. A value is made on first use
/// (<see cref="Get{T}"/>) or registered by whoever builds it (<see cref="Set{T}"/>). Lookups are
/// an array index and allocate nothing.
/// </summary>
public sealed class SceneState
{
    private static int slotCount;
    private object?[] slots = new object?[8];

    /// <summary>The scene's value of type <typeparamref name="T"/>, made with its default constructor on first use.</summary>
    public T Get<T>() where T : class, new()
    {
        if (Find<T>() is { } value) return value;
        value = new T();
        Set(value);
        return value;
    }

    /// <summary>The scene's value of type <typeparamref name="T"/>, or null when none was made or registered.</summary>
    public T? Find<T>() where T : class
    {
        var index = Slot<T>.Index;
        return index < slots.Length ? (T?)slots[index] : null;
    }

    /// <summary>Registers the scene's value of type <typeparamref name="T"/>, replacing any earlier one.</summary>
    public void Set<T>(T value) where T : class
    {
        ArgumentNullException.ThrowIfNull(value);
        var index = Slot<T>.Index;
        if (index >= slots.Length) Array.Resize(ref slots, Math.Max(index + 1, slots.Length * 2));
        slots[index] = value;
    }

    /// <summary>Forgets the value of type <typeparamref name="T"/>; false when there was none.</summary>
    public bool Remove<T>() where T : class
    {
        var index = Slot<T>.Index;
        if (index >= slots.Length || slots[index] is null) return false;
        slots[index] = null;
        return true;
    }

    // Each type asked for gets a slot number once per process, shared by every scene.
    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref slotCount) - 1;
    }
}
