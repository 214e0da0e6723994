/*
 * Drives a splash screen frame by frame on a headless scene and checks what its fades, pulse and
 * shutdown leave behind. xUnit builds a new instance of the class for each test case, so every
 * case starts with its own host, clock and splash, prepared in the constructor. A test calls
 * ShowLogo or HideLogo, advances the host with Step or RunFor, then reads the logos' material
 * colours, the squares' scales, the tweens and the number of running routines. Exact alpha values
 * come from Smooth, and FRAME gives the timing checks their slack.
 */
using System.Numerics;
using Calmora.Platform;
using Calmora.Ui;
using SilkolySmooth;

namespace Calmora.Tests.Ui;

/// <summary>The splash on the fixed 60 fps clock: logo fades, the loading pulse, the hide and the switch-off.</summary>
public class SplashScreenTests
{
    /// <summary>
    /// One step of the host clock, about 0.0167 s; time limits are widened by a whole or half step
    /// because changes only show on frame boundaries.
    /// </summary>
    private const float FRAME = 1f / 60f;

    /// <summary>
    /// The two ends of the logo's gradient differ in green and blue, so a fade that mixed them up
    /// would fail the colour comparisons.
    /// </summary>
    private static readonly Color top = new(0.9f, 0.8f, 0.4f, 1f);
    private static readonly Color bottom = new(0.9f, 0.6f, 0.5f, 1f);

    private readonly HeadlessHost host = new();
    private readonly SplashScreen splash;

    public SplashScreenTests()
    {
        Silkoly.Init(host.Scene);
        // Stand-ins for the logo pictures: plain rectangles.
        splash = SplashScreen.Create(host.Scene, Sprite.Solid("logo", 8, 4, 4f), Sprite.Solid("maker", 4, 4, 4f), square: Sprite.WhiteSquare);
        // Starting at alpha 0 means that any visible alpha seen later was written by the splash
        // itself.
        splash.logo.Material!.SetColor(Material.TopColor, top.WithAlpha(0f));
        splash.logo.Material!.SetColor(Material.BottomColor, bottom.WithAlpha(0f));
    }

    /// <summary>
    /// Looks the material up on each call, so it still reads the right one after the splash has
    /// given a renderer its own copy.
    /// </summary>
    private static (Color top, Color bottom) Fill(SpriteRenderer renderer) =>
        (renderer.Material!.GetColor(Material.TopColor), renderer.Material!.GetColor(Material.BottomColor));

    /// <summary>
    /// Expected easing curve, 6f^5 - 15f^4 + 10f^3, flat at both ends. At f = 0.5 it is 0.125 *
    /// (0.5 * (3 - 15) + 10) = 0.5, the alpha expected half-way through the one-second fade-in.
    /// </summary>
    private static float Smooth(float f) => f * f * f * (f * (f * 6f - 15f) + 10f);

    [Fact]
    public void ShowThenHideASecondLaterFadesInFullyAndSwitchesOffHalfASecondAfterTheHide()
    {
        splash.ShowLogo();
        Assert.Equal(0f, Fill(splash.logo).top.a);
        host.RunFor(0.5f);
        Assert.Equal(Smooth(0.5f), Fill(splash.logo).top.a, 3);
        host.RunFor(0.5f);
        Assert.Equal((top, bottom), Fill(splash.logo));
        Assert.Equal((top, bottom), Fill(splash.brevanoLogo));

        var hiddenAt = host.Time;
        splash.HideLogo();
        // NaN stands for "still on". The loop stops at the first frame that finds the splash
        // inactive, or after 60 frames; if it never switches off, the NaN fails the range check
        // because it sorts below every number.
        var offAt = float.NaN;
        for (var i = 0; i < 60 && float.IsNaN(offAt); i++)
        {
            host.Step();
            if (!splash.SceneObject.ActiveSelf) offAt = host.Time;
        }
        // One frame after the fade's timer passes 0.5 s.
        Assert.InRange(offAt - hiddenAt, 0.5f - 1e-4f, 0.5f + FRAME + 1e-4f);
        Assert.Equal(0f, Fill(splash.logo).top.a);
        Assert.Equal(0f, Fill(splash.brevanoLogo).bottom.a);
        Assert.All(splash.loadingSquares, s => Assert.Equal(Vector3.Zero, s.LocalScale));
        Assert.False(splash.SceneObject.ActiveSelf);
        // One more second shows that nothing left running switches the splash on again.
        host.RunFor(1f);
        Assert.False(splash.SceneObject.ActiveSelf);
        Assert.Equal(0, host.Scene.Routines.Count);
    }

    [Fact]
    public void TheFadesChangeOnlyAlphaAndTheMakersLogoTakesTheGameLogosColours()
    {
        // The maker's logo starts with different colours and alpha 0.3, so it can equal the game
        // logo after the first frame only if the fade overwrites both.
        splash.brevanoLogo.Material!.SetColor(Material.TopColor, new Color(0f, 0f, 1f, 0.3f));
        splash.brevanoLogo.Material!.SetColor(Material.BottomColor, new Color(0f, 1f, 0f, 0.3f));
        splash.ShowLogo();
        for (var i = 0; i < 30; i++)
        {
            host.Step();
            var (gameTop, gameBottom) = Fill(splash.logo);
            Assert.Equal(top.WithAlpha(gameTop.a), gameTop);
            // The bottom colour is compared using the top colour's alpha, so both ends of the
            // gradient must fade in step.
            Assert.Equal(bottom.WithAlpha(gameTop.a), gameBottom);
            Assert.Equal((gameTop, gameBottom), Fill(splash.brevanoLogo));
        }
    }

    [Fact]
    public void TheFadesWorkOnTheLogosOwnMaterialCopies()
    {
        // One material shared by both logos and a third sprite, as an editor might leave it.
        var shared = new Material("shared");
        shared.SetColor(Material.TopColor, top);
        shared.SetColor(Material.BottomColor, bottom);
        splash.logo.Material = shared;
        splash.brevanoLogo.Material = shared;
        var other = new SceneObject(host.Scene, "other").AddComponent<SpriteRenderer>();
        other.Material = shared;

        splash.ShowLogo();
        host.RunFor(0.5f);
        Assert.NotSame(shared, splash.logo.Material);
        Assert.NotSame(shared, splash.brevanoLogo.Material);
        Assert.NotSame(splash.logo.Material, splash.brevanoLogo.Material);
        // The shared material must keep alpha 1 although both logos are half faded; a fade written
        // into it would also change the third sprite.
        Assert.Equal((top, bottom), (shared.GetColor(Material.TopColor), shared.GetColor(Material.BottomColor)));
        Assert.Same(shared, other.Material);
        // Shows that a fade really ran; otherwise the untouched shared material would prove
        // nothing.
        Assert.InRange(Fill(splash.logo).top.a, 0.1f, 0.9f);

        // The hide fades the same copies.
        var copy = splash.logo.Material;
        splash.HideLogo();
        host.RunFor(0.6f);
        Assert.Same(copy, splash.logo.Material);
        Assert.Equal(1f, shared.GetColor(Material.TopColor).a);
    }

    /// <summary>
    /// Squares start 0.15 s apart and each turns back 0.45 s after it set off. Square 1, for
    /// example, starts tweens at 0.15, 0.60, 1.05 and 1.50 s.
    /// </summary>
    public static TheoryData<int, float, float> PulseStarts => new()
    {
        // square, start toward 0.12, start back toward 0.2 (first cycle; the next begins 0.9 s later)
        { 0, 0.00f, 0.45f },
        { 1, 0.15f, 0.60f },
        { 2, 0.30f, 0.75f },
    };

    [Theory]
    [MemberData(nameof(PulseStarts))]
    public void EachSquarePulsesOnItsBeatAndNoPulseIsCutShort(int square, float down, float up)
    {
        var starts = new List<(float time, float goal)>();
        PlacementTween? last = null;
        splash.ShowLogo();
        // Two cycles of 0.9 s; a third begins at 1.8 s.
        while (host.Time < 1.8f - FRAME / 2f)
        {
            // Sampling comes before the step so that a tween created by ShowLogo at time 0 is
            // caught. The half frame taken off the loop's limit keeps clock rounding from
            // admitting the frame at 1.8 s, where a fifth tween could appear.
            var tween = splash.loadingSquareTweens[square];
            if (tween is not null && tween != last)
            {
                // A square's previous tween has always completed when its next one starts.
                if (last is not null) Assert.True(last.IsTweenComplete);
                starts.Add((tween.startTime, tween.GoalValue.X));
                last = tween;
            }
            host.Step();
        }
        var expected = new[] { (down, 0.12f), (up, 0.2f), (down + 0.9f, 0.12f), (up + 0.9f, 0.2f) };
        Assert.Equal(expected.Length, starts.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].Item1, starts[i].time, 4);
            Assert.Equal(expected[i].Item2, starts[i].goal);
        }
        // The fade-in has ended; the pulse runs as one routine, each cycle replacing the last.
        Assert.Equal(1, host.Scene.Routines.Count);
    }

    [Fact]
    public void HidingMidwayThroughARiseAbortsItAndShrinksFromTheCurrentSize()
    {
        splash.ShowLogo();
        // Square 0 heads back toward 0.2 from 0.45 s to 0.75 s: half-way at 0.6 s.
        host.RunFor(0.6f);
        // Held before the hide, because HideLogo puts the shrinking tween in the same slot.
        var rising = splash.loadingSquareTweens[0]!;
        Assert.Equal(0.2f, rising.GoalValue.X);
        var current = splash.loadingSquares[0].LocalScale.X;
        // Half-way between 0.12 and 0.2 is 0.16; the range leaves out both ends, so the tween must
        // really be under way.
        Assert.InRange(current, 0.13f, 0.19f);

        splash.HideLogo();
        Assert.DoesNotContain(rising, Silkoly.Of(host.Scene).Tweens);
        // Gone from the engine yet not complete means aborted, so the square does not jump to 0.2
        // before it shrinks.
        Assert.False(rising.IsTweenComplete);
        var shrink = splash.loadingSquareTweens[0]!;
        Assert.Equal(new Vector2(current, current), new Vector2(shrink.StartValue.X, shrink.StartValue.Y));
        Assert.Equal(Vector2.Zero, new Vector2(shrink.GoalValue.X, shrink.GoalValue.Y));
        var previous = current;
        for (var i = 0; i < 30; i++)
        {
            host.Step();
            var s = splash.loadingSquares[0].LocalScale.X;
            // Equal sizes are allowed, since the square may barely move in a frame or already be
            // at zero.
            Assert.True(s <= previous, $"the square grew from {previous} to {s}");
            previous = s;
        }
        Assert.Equal(0f, previous);
        Assert.All(splash.loadingSquares.Skip(1), s => Assert.Equal(Vector3.Zero, s.LocalScale));
        // The pulse is over: nothing but the fade-out ran, and it has switched the splash off.
        Assert.Equal(0, host.Scene.Routines.Count);
    }

    [Fact]
    public void AnEarlyHideStopsTheFadeInSoTheFadeOutAloneWrites()
    {
        splash.ShowLogo();
        host.RunFor(0.3f);
        splash.HideLogo();
        var previous = Fill(splash.logo).top.a;
        // After 0.3 s the fade-in alone would give Smooth(0.3), about 0.16, so a value near 1
        // shows that the fade-out starts from full alpha whatever the fade-in had reached.
        Assert.InRange(previous, 0.99f, 1f);
        host.Step();
        // The pulse and the fade-in have stopped; the fade-out is the one routine left.
        Assert.Equal(1, host.Scene.Routines.Count);
        // With the step above this makes 29 of the roughly 30 frames in the half-second fade.
        // Stopping there keeps the strict decrease valid, as alpha no longer falls once it reaches
        // 0.
        for (var i = 0; i < 28; i++)
        {
            host.Step();
            var a = Fill(splash.logo).top.a;
            Assert.True(a < previous, $"alpha went from {previous} to {a}");
            previous = a;
        }
    }

    [Fact]
    public void MoreThanThreeLoadingSquaresAreRefusedBeforeAnythingStarts()
    {
        splash.loadingSquares.Add(new SceneObject(host.Scene, "fourth", splash.SceneObject));
        var error = Assert.Throws<InvalidOperationException>(splash.ShowLogo);
        Assert.Contains("3 loading squares", error.Message);
        // No routine and no tween may exist after the exception, so the count has to be checked
        // before ShowLogo starts anything.
        Assert.Equal(0, host.Scene.Routines.Count);
        Assert.Empty(Silkoly.Of(host.Scene).Tweens);
    }

    [Fact]
    public void TheBuiltSplashRestsItsSquaresAtTheirLargeScaleInARowBelowTheLogo()
    {
        Assert.Equal(3, splash.loadingSquares.Count);
        Assert.All(splash.loadingSquares, s => Assert.Equal(new Vector3(0.2f), s.LocalScale));
        var xs = splash.loadingSquares.Select(s => s.LocalPosition.X).ToList();
        // Equal to its own sorted copy, so the list runs from left to right, the order in which
        // the pulse travels.
        Assert.Equal(xs.Order().ToList(), xs);
        Assert.All(splash.loadingSquares, s => Assert.True(s.LocalPosition.Y < splash.logo.SceneObject.LocalPosition.Y));
        Assert.All(new[] { splash.logo, splash.brevanoLogo }, l => Assert.Equal(0f, Fill(l).top.a));
        Assert.True(splash.logo.SortingLayer > Calmora.Shared.BoardLayers.EFFECT);
    }
}
