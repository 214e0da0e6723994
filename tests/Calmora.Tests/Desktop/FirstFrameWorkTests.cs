/*
 * Checks that FirstFrameWork.Start holds work back while the scene's state has a FirstFrameWork
 * that has not been shown, that Shown then runs it in the order given, and that work starts at
 * once afterwards or when the scene has none.
 */
using Calmora.Desktop;
using Calmora.Platform;

namespace Calmora.Tests.Desktop;

public sealed class FirstFrameWorkTests
{
    [Fact]
    public void WorkWaitsForTheFirstFrameInOrderAndLaterWorkStartsAtOnce()
    {
        var scene = new Scene();
        var later = new FirstFrameWork();
        scene.State.Set(later);
        var started = new List<string>();
        FirstFrameWork.Start(scene, () => started.Add("sounds"));
        FirstFrameWork.Start(scene, () => started.Add("promotions"));
        Assert.Empty(started);
        later.Shown();
        Assert.Equal(["sounds", "promotions"], started);
        // A second Shown must not run the same work again.
        later.Shown();
        FirstFrameWork.Start(scene, () => started.Add("after"));
        Assert.Equal(["sounds", "promotions", "after"], started);
    }

    [Fact]
    public void WithoutAWindowWorkStartsAtOnce()
    {
        var started = false;
        FirstFrameWork.Start(new Scene(), () => started = true);
        Assert.True(started);
    }
}
