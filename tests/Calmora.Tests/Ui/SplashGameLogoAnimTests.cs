/*
 * Steps a HeadlessHost frame by frame to check GameLogoAnim: four squares shrink to three quarters
 * and grow back, and their masks appear on the way. xUnit makes a new instance for each test case,
 * so the scene, tweens and clock built in the constructor are not shared. Tests call AnimateLogo
 * and then count frames, 60 to the second.
 */
using System.Numerics;
using Calmora.Platform;
using Calmora.Ui;
using SilkolySmooth;

namespace Calmora.Tests.Ui;

/// <summary>The home screen logo's dip on the fixed 60 fps clock.</summary>
public class SplashGameLogoAnimTests
{
    private readonly HeadlessHost host = new();
    private readonly GameLogoAnim anim;

    /// <summary>
    /// Silkoly is set up on the scene before the component is added. The masks start hidden, so a
    /// mask found active later was shown by the animation.
    /// </summary>
    public SplashGameLogoAnimTests()
    {
        Silkoly.Init(host.Scene);
        var logo = new SceneObject(host.Scene, "Logo");
        anim = logo.AddComponent<GameLogoAnim>();
        for (var i = 0; i < 4; i++)
        {
            anim.logoSquares.Add(new SceneObject(host.Scene, "square" + i, logo));
            var mask = new SceneObject(host.Scene, "mask" + i, logo);
            mask.SetActive(false);
            anim.logoMask.Add(mask);
        }
        host.Step();
    }

    public static TheoryData<int, float, bool> Timeline => new()
    {
        // frames after AnimateLogo, scale of every square, masks shown
        { 3, 1f, false },      // 0.05 s: the dip is about to start
        { 6, 0.875f, false },  // 0.10 s: half-way down
        { 9, 0.75f, false },   // 0.15 s: down
        { 11, 0.75f, false },
        { 12, 0.75f, true },   // 0.20 s: the masks show and the squares start back
        { 15, 0.875f, true },
        { 18, 1f, true },      // 0.30 s: whole again
        { 30, 1f, true },
    };

    [Theory]
    [MemberData(nameof(Timeline))]
    public void FourSquaresDipTogetherAndEveryMaskShowsAtTwoTenths(int frames, float scale, bool masksShown)
    {
        anim.AnimateLogo();
        host.Steps(frames);
        Assert.All(anim.logoSquares, s => Assert.Equal(scale, s.LocalScale.X, 4));
        Assert.All(anim.logoSquares, s => Assert.Equal(s.LocalScale.X, s.LocalScale.Y));
        Assert.All(anim.logoMask, m => Assert.Equal(masksShown, m.ActiveSelf));
    }

    /// <summary>
    /// The frames run beforehand move the clock's start, up to nearly 120 s for 7199. Float times
    /// get coarser as they grow, and a rounding slip could move the masks to frame 11 or 13.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(17)]
    [InlineData(26)]
    [InlineData(599)]
    [InlineData(7199)]
    public void TheMasksShowOnTheTwelfthFrameWhateverTheClockReadsAtTheCall(int framesBefore)
    {
        host.Steps(framesBefore);
        anim.AnimateLogo();
        host.Steps(11);
        Assert.All(anim.logoMask, m => Assert.False(m.ActiveSelf));
        host.Step();
        Assert.All(anim.logoMask, m => Assert.True(m.ActiveSelf));
    }

    [Fact]
    public void TheScaleTweensWriteZeroDepthAndEndExactlyWhole()
    {
        anim.AnimateLogo();
        host.Steps(20);
        // The comparison is exact, with no tolerance, and Z ends at 0 rather than 1. By frame 20
        // the tweens, done at frame 18, must also have left the list.
        Assert.All(anim.logoSquares, s => Assert.Equal(new Vector3(1f, 1f, 0f), s.LocalScale));
        Assert.Empty(Silkoly.Of(host.Scene).Tweens);
    }

    [Fact]
    public void FewerMasksThanSquaresAreRefusedBeforeAnySquareMoves()
    {
        // Three masks for four squares must throw before any tween or routine exists, otherwise a
        // refused call would leave the logo half animated.
        anim.logoMask.RemoveAt(3);
        var error = Assert.Throws<InvalidOperationException>(anim.AnimateLogo);
        Assert.Contains("4 squares but 3 masks", error.Message);
        Assert.Empty(Silkoly.Of(host.Scene).Tweens);
        Assert.Equal(0, host.Scene.Routines.Count);
    }
}
