/*
 * Checks canvas layout, touch input and scale tweens on UI rectangles. Every test builds its
 * rectangles under one stretched canvas object, which the constructor sets up on a headless host.
 * Layout is checked in canvas units, with y growing upwards, while touches are sent in screen
 * units, so points go through CanvasToScreen first. Input and tweens take effect only as the host
 * steps frames, so a test must step or run the host before it reads a result.
 */
using System.Numerics;
using Calmora.Platform;
using SilkolySmooth;

namespace Calmora.Tests.Platform;

public sealed class UiTests
{
    private readonly HeadlessHost host = new();
    private readonly SceneObject canvasObject;

    public UiTests()
    {
        canvasObject = new SceneObject(host.Scene, "canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<UiRect>().Stretch();
    }

    /// <summary>
    /// Puts both anchors on one point, which makes SizeDelta the size itself. The pivot keeps its
    /// default, the centre, so position is the offset from the anchor to the middle of the
    /// rectangle.
    /// </summary>
    private (SceneObject obj, UiRect rect) Rect(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(host.Scene, name, parent);
        var rect = obj.AddComponent(new UiRect { AnchorMin = anchor, AnchorMax = anchor, AnchoredPosition = position, SizeDelta = size });
        return (obj, rect);
    }

    [Fact]
    public void CanvasIs1920HighAndAsWideAsTheAspect()
    {
        // The width comes from the host's screen: 960 is half of 1920, so this holds only for a
        // screen twice as high as it is wide.
        Assert.Equal(new Vector2(960f, 1920f), host.Scene.Canvas!.Size);
        Assert.Equal(0.5625f, host.Scene.Canvas.Scale);
    }

    [Fact]
    public void AnchorsPivotAndPositionPlaceTheRectangle()
    {
        var (_, panel) = Rect("panel", canvasObject, new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(400f, 200f));
        var corners = panel.CanvasCorners();
        // The anchor lies at (480, 0) and the pivot 100 above it. Half the size either way gives x
        // from 280 to 680 and y from 0 to 200. Corner 0 is the lower left and corner 2 the upper
        // right.
        Assert.Equal(new Vector2(280f, 0f), corners[0]);
        Assert.Equal(new Vector2(680f, 200f), corners[2]);

        var (_, child) = Rect("child", panel.SceneObject, new Vector2(1f, 1f), Vector2.Zero, new Vector2(10f, 10f));
        // Anchored to the panel's upper right corner at (680, 200), less half of its own 10 by 10
        // size.
        Assert.Equal(new Vector2(675f, 195f), child.CanvasCorners()[0]);
    }

    [Fact]
    public void OffsetsAndSizeDeltaAgree()
    {
        var (_, rect) = Rect("r", canvasObject, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // With the anchors apart, the offsets are insets from the parent's edges: 960 - 10 - 30 =
        // 920 wide and 1920 - 20 - 40 = 1860 high.
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = new Vector2(10f, 20f);
        rect.OffsetMax = new Vector2(-30f, -40f);
        Assert.Equal(new Vector2(920f, 1860f), rect.Size);
        Assert.Equal(new Vector2(10f, 20f), rect.CanvasCorners()[0]);
    }

    [Fact]
    public void ButtonClicksWhenTheTouchBeginsAndEndsOnIt()
    {
        var (obj, _) = Rect("play", canvasObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f));
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        // The label is a child with an image of its own; a touch that lands on it must still count
        // for the button above it in the tree.
        var label = new SceneObject(host.Scene, "label", obj);
        label.AddComponent(new UiRect { SizeDelta = new Vector2(50f, 50f) });
        label.AddComponent(new Image());
        var clicks = 0;
        button.AddListener(() => clicks++);

        var centre = host.Scene.Canvas!.CanvasToScreen(new Vector2(480f, 960f));
        // The button covers y from 910 to 1010, so 1200 is well clear of it.
        var outside = host.Scene.Canvas.CanvasToScreen(new Vector2(480f, 1200f));

        Tap(centre, centre);
        Assert.Equal(1, clicks);
        Tap(centre, outside);
        Assert.Equal(1, clicks);
        Tap(outside, centre);
        Assert.Equal(1, clicks);
        button.Interactable = false;
        Tap(centre, centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void SliderFollowsTheTouch()
    {
        var (obj, _) = Rect("slider", canvasObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 40f));
        obj.AddComponent<Image>();
        var slider = obj.AddComponent(new Slider { MinValue = 0f, MaxValue = 40f });
        var seen = new List<float>();
        slider.AddListener(seen.Add);
        var canvas = host.Scene.Canvas!;
        // The slider spans x from 280 to 680. 380 is a quarter of the way, which gives 10 of 40,
        // and 580 is three quarters, which gives 30.
        var start = canvas.CanvasToScreen(new Vector2(380f, 960f));
        var end = canvas.CanvasToScreen(new Vector2(580f, 960f));
        host.Down(start.X, start.Y);
        host.Step();
        host.Move(end.X, end.Y);
        host.Step();
        host.Up(end.X, end.Y);
        host.Step();
        Assert.Equal(30f, slider.Value, 3);
        // The first value heard is the one under the press, so the slider reacts before any
        // movement.
        Assert.Equal(10f, seen[0], 3);
    }

    // A plane scale tween ends at (1, 1, 0): the rectangle it scaled, and the ones under it, must
    // still be hit by taps and still move a slider.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AButtonAndASliderStillTakeTouchesAfterAPlaneScaleTween(bool tweenTheParent)
    {
        Silkoly.Init(host.Scene);
        var (panel, _) = Rect("panel", canvasObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 600f));
        var (buttonObject, _) = Rect("button", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, 100f), new Vector2(200f, 100f));
        buttonObject.AddComponent<Image>();
        var button = buttonObject.AddComponent<Button>();
        var clicks = 0;
        button.AddListener(() => clicks++);
        var (sliderObject, _) = Rect("slider", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, -100f), new Vector2(400f, 40f));
        sliderObject.AddComponent<Image>();
        var slider = sliderObject.AddComponent(new Slider { MinValue = 0f, MaxValue = 40f });

        // Either the panel is scaled and both controls inherit it, or each control is scaled by
        // itself.
        var scaled = tweenTheParent ? panel : buttonObject;
        scaled.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        scaled.SilkoScale(Vector3.One, 0.3f, Silkoly.EaseType.EaseInOut);
        if (!tweenTheParent) sliderObject.SilkoScale(Vector3.One, 0.3f, Silkoly.EaseType.EaseInOut);
        host.RunFor(0.5f);
        // The target had z = 1, yet the tween leaves z at 0. The touches below are only worth
        // testing in this flattened state.
        Assert.Equal(new Vector3(1f, 1f, 0f), scaled.LocalScale);

        var canvas = host.Scene.Canvas!;
        var centre = canvas.CanvasToScreen(new Vector2(480f, 1060f));
        Tap(centre, centre);
        Assert.Equal(1, clicks);
        // Pressing the middle and dragging 100 units right on a 400 wide slider moves it from 20
        // to 30.
        Tap(canvas.CanvasToScreen(new Vector2(480f, 860f)), canvas.CanvasToScreen(new Vector2(580f, 860f)));
        Assert.Equal(30f, slider.Value, 3);
    }

    [Fact]
    public void ScalingAUiRectangleScalesItAboutItsPivot()
    {
        Silkoly.Init(host.Scene);
        var (_, rect) = Rect("badge", canvasObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        rect.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var done = false;
        var tween = rect.SilkoScale(new Vector3(2f, 2f, 1f), 1f, Silkoly.EaseType.Linear, 0f, () => done = true);
        // A tween started on the rectangle, not on its scene object, is of this type, and it keeps
        // the z of its target.
        Assert.IsType<UiRectTween>(tween);
        host.RunFor(0.5f);
        // Halfway through a linear tween from 0.5 to 2: 0.5 + 1.5 * 0.5 = 1.25.
        Assert.Equal(1.25f, rect.LocalScale.X, 2);
        host.RunFor(0.6f);
        Assert.True(done);
        Assert.Equal(new Vector3(2f, 2f, 1f), rect.LocalScale);
        // About the pivot at the canvas centre: 100 units across become 200.
        Assert.Equal(new Vector2(380f, 860f), rect.CanvasCorners()[0]);
        // Unscaled, the square starts at (430, 910), so this point is inside only if hit testing
        // uses the scale too.
        Assert.True(rect.ContainsCanvasPoint(new Vector2(390f, 870f)));
    }

    /// <summary>
    /// Gives press, move and release a frame each, so the scene sees them as separate steps, then
    /// runs one more frame before the caller looks. Equal points make a plain tap, different ones a
    /// drag.
    /// </summary>
    private void Tap(Vector2 from, Vector2 to)
    {
        host.Down(from.X, from.Y);
        host.Step();
        host.Move(to.X, to.Y);
        host.Step();
        host.Up(to.X, to.Y);
        host.Step();
        host.Step();
    }
}
