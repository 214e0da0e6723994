/*
 * Checks that a scene keeps one value per type in its State, made on demand by Get or registered
 * with Set, and shares none of them with another scene.
 */
using Calmora.Platform;

namespace Calmora.Tests.Platform;

public sealed class SceneStateTests
{
    private sealed class Counter
    {
        public int Value { get; set; }
    }

    private sealed class Store(string name)
    {
        public string Name { get; } = name;
    }

    [Fact]
    public void AValueIsMadeOnFirstUseAndIsTheScenesOwn()
    {
        var a = new Scene();
        var b = new Scene();
        // Find only looks and gives null when nothing is there; Get makes the value and keeps it,
        // so both then return the same object.
        Assert.Null(a.State.Find<Counter>());
        a.State.Get<Counter>().Value = 3;
        Assert.Same(a.State.Get<Counter>(), a.State.Find<Counter>());
        Assert.Equal(3, a.State.Get<Counter>().Value);
        // A fresh scene is a fresh game.
        Assert.Null(b.State.Find<Counter>());
        Assert.Equal(0, b.State.Get<Counter>().Value);
    }

    [Fact]
    public void RegisteredValuesAreFoundByTypeReplacedAndRemoved()
    {
        var scene = new Scene();
        scene.State.Set(new Store("first"));
        Assert.Equal("first", scene.State.Find<Store>()!.Name);
        // A second Set of the same type takes the place of the first.
        scene.State.Set(new Store("second"));
        Assert.Equal("second", scene.State.Find<Store>()!.Name);
        Assert.Null(scene.State.Find<Counter>());
        Assert.True(scene.State.Remove<Store>());
        // Remove tells whether there was a value to take out, so the second call gives false.
        Assert.False(scene.State.Remove<Store>());
        Assert.Null(scene.State.Find<Store>());
    }
}
