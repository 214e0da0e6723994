using Calmora.Platform;

namespace Calmora.Util;

/// <summary>
/// A default pool and named pools per element type, made on first request. Each scene keeps its
/// own pools, so a fresh scene starts with none.
/// </summary>
public static class SimplePoolHelper
{
    public static SimplePool<T> GetPool<T>(Scene scene, string? poolName = null) where T : class => scene.State.Get<PoolsOfType<T>>().GetPool(poolName);

    public static void Push<T>(Scene scene, T obj, string? poolName = null) where T : class => GetPool<T>(scene, poolName).Push(obj);

    public static T? Pop<T>(Scene scene, string? poolName = null) where T : class => GetPool<T>(scene, poolName).Pop();

    /// <summary>Returns the object to its type's pool in <paramref name="scene"/>.</summary>
    public static void Pool<T>(this T obj, Scene scene, string? poolName = null) where T : class => Push(scene, obj, poolName);

    /// <summary>One scene's pools of one element type.</summary>
    public sealed class PoolsOfType<T> where T : class
    {
        private SimplePool<T>? defaultPool;
        private Dictionary<string, SimplePool<T>>? namedPools;

        public SimplePool<T> GetPool(string? poolName = null)
        {
            if (poolName is null) return defaultPool ??= new SimplePool<T>();
            namedPools ??= new Dictionary<string, SimplePool<T>>(StringComparer.Ordinal);
            if (!namedPools.TryGetValue(poolName, out var pool))
            {
                pool = new SimplePool<T>();
                namedPools.Add(poolName, pool);
            }
            return pool;
        }
    }
}
