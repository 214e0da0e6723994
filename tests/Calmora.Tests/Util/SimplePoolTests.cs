/*
 * Checks the object pool and the helper that keeps pools per scene. Most tests build a pool
 * through one factory method whose creation function numbers its objects and whose push and pop
 * hooks write to a shared list, so serials show which object came back and the list shows which
 * hooks ran, in order. The remaining tests use scene objects, or pools looked up by type and name
 * in a scene. xUnit makes a new instance of the class for each test case, so the counter and the
 * list start empty each time.
 */
using Calmora.Platform;
using Calmora.Util;

namespace Calmora.Tests.Util;

public sealed class SimplePoolTests
{
    private sealed class Thing
    {
        public int Serial { get; init; }
    }

    private sealed class Other
    {
    }

    private int made;
    private readonly List<string> hooks = [];

    /// <summary>
    /// Serials start at 1, since the counter is raised before use. With canMake false the creation
    /// function is present but returns null.
    /// </summary>
    private SimplePool<Thing> Pool(bool canMake = true) => new()
    {
        CreateFunction = canMake ? _ => new Thing { Serial = ++made } : _ => null,
        OnPush = t => hooks.Add($"push{t.Serial}"),
        OnPop = t => hooks.Add($"pop{t.Serial}"),
    };

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void PopulatingNothingSucceedsAndChangesNothing(int count)
    {
        var pool = Pool();
        Assert.True(pool.Populate(count));
        Assert.Equal(0, pool.Count);
        Assert.Empty(hooks);
    }

    [Fact]
    public void PopulateFailsWhenTheFirstObjectCannotBeMade()
    {
        Assert.False(Pool(canMake: false).Populate(5));
        // A pool with neither a creation function nor a blueprint fails in the same way as one
        // whose function returns null.
        Assert.False(new SimplePool<Thing>().Populate(5));
        Assert.Empty(hooks);
    }

    [Fact]
    public void PopulateRunsThePushHookOnEachAndPopReturnsTheNewestFirst()
    {
        var pool = Pool();
        Assert.True(pool.Populate(3));
        Assert.Equal(["push1", "push2", "push3"], hooks);
        Assert.Equal(3, pool.Pop()!.Serial);
        Assert.Equal("pop3", hooks[^1]);
    }

    [Fact]
    public void EmptyPoolMakesANewObjectOnPop()
    {
        var pool = Pool();
        var thing = pool.Pop();
        Assert.Equal(1, thing!.Serial);
        Assert.Equal(["pop1"], hooks);
        Assert.Equal(0, pool.Count);
        // Nothing tells this pool how to make an Other, so popping it while empty gives null.
        Assert.Null(SimplePoolHelper.GetPool<Other>(new Scene(), "empty").Pop());
    }

    [Fact]
    public void PopManyTakesIdleObjectsFirstThenMakesNew()
    {
        var pool = Pool();
        pool.Populate(1);
        Assert.Empty(pool.Pop(0));
        var things = pool.Pop(3);
        // Serial 1 was idle from Populate; 2 and 3 are made during the call. Asking for 0 before
        // that left the idle object in place.
        Assert.Equal([1, 2, 3], things.Select(t => t!.Serial));
    }

    [Fact]
    public void PushingNothingIsIgnoredAndPushingTwiceStoresTwice()
    {
        var pool = Pool();
        // The casts choose between the single-object and the sequence overload.
        pool.Push((Thing?)null);
        pool.Push((IEnumerable<Thing?>?)null);
        Assert.Equal(0, pool.Count);
        Assert.Empty(hooks);
        var thing = new Thing { Serial = 9 };
        pool.Push(thing);
        pool.Push(thing);
        Assert.Equal(2, pool.Count);
    }

    [Fact]
    public void ClearDestroysPooledSceneObjectsOnlyWhenAsked()
    {
        var scene = new Scene();
        var keep = new SimplePool<SceneObject>();
        var destroy = new SimplePool<SceneObject>();
        var a = new SceneObject(scene, "a");
        var b = new SceneObject(scene, "b");
        keep.Push(a);
        destroy.Push(b);
        keep.Clear(destroyObjects: false);
        // Without an argument, Clear destroys what it held.
        destroy.Clear();
        Assert.Equal(0, keep.Count);
        Assert.Equal(0, destroy.Count);
        Assert.False(a.IsDestroyed);
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void BlueprintIsClonedThroughItsFactoryWhenNoCreationFunctionIsSet()
    {
        var scene = new Scene();
        var template = new SceneObject(scene, "template");
        // The clone's name differs from the template's, so the name popped below proves the
        // factory ran.
        template.Factory = parent => new SceneObject(scene, "clone", parent);
        var pool = new SimplePool<SceneObject>(template);
        Assert.True(pool.Populate(2));
        Assert.Equal("clone", pool.Pop()!.Name);
    }

    [Fact]
    public void HelperKeepsOnePoolPerTypeAndExactNameInEachScene()
    {
        var scene = new Scene();
        var pool = SimplePoolHelper.GetPool<Thing>(scene, "blocks");
        Assert.Same(pool, SimplePoolHelper.GetPool<Thing>(scene, "blocks"));
        Assert.NotSame(pool, SimplePoolHelper.GetPool<Thing>(scene, "BLOCKS"));
        Assert.NotSame(pool, SimplePoolHelper.GetPool<Thing>(scene));
        // Leaving out the name reaches the default pool held in the scene's own state.
        Assert.Same(SimplePoolHelper.GetPool<Thing>(scene), scene.State.Get<SimplePoolHelper.PoolsOfType<Thing>>().GetPool());
        var thing = new Thing();
        thing.Pool(scene, "blocks");
        Assert.Same(thing, SimplePoolHelper.Pop<Thing>(scene, "blocks"));
    }

    [Fact]
    public void AFreshSceneHasFreshPools()
    {
        var first = new Scene();
        new Thing().Pool(first);
        var second = new Scene();
        // Null here shows that the object pooled in the first scene did not reach the second.
        Assert.Null(SimplePoolHelper.Pop<Thing>(second));
        Assert.NotNull(SimplePoolHelper.Pop<Thing>(first));
    }
}
