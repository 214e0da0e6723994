/*
 * Checks hit testing and positioning when an object or its parent has a z scale of 0. Such a scale
 * leaves a 3D transform without an inverse, although the x and y plane can still be mapped back.
 * The first class covers pick areas and sprite masks, the second covers setting a world position
 * and testing points against UI rectangles. A zero scale in x is tested as the opposite case,
 * where the plane itself collapses.
 */
using System.Numerics;
using Calmora.Platform;

namespace Calmora.Tests.Platform;

public class PlaneTransformTests
{
    // Plane tweens write a z scale of 0; picking and masking must still work in the plane.
    [Theory]
    [InlineData(1f, 1f, 0f, 0.6f, true)]
    [InlineData(1f, 1f, 0f, 0.8f, false)]
    [InlineData(0.5f, 0.5f, 0f, 0.2f, true)]
    [InlineData(0.5f, 0.5f, 0f, 0.4f, false)]
    [InlineData(0f, 0f, 1f, 0f, false)]
    public void PickAreasAndMasksIgnoreAFlatZScale(float sx, float sy, float sz, float x, bool inside)
    {
        var scene = new Scene();
        var parent = new SceneObject(scene, "parent") { LocalPosition = new Vector3(2f, 1f, 0f) };
        var obj = new SceneObject(scene, "box", parent) { LocalScale = new Vector3(sx, sy, sz), LocalAngle = 90f };
        var area = obj.AddComponent<PickArea>();
        area.Size = new Vector2(1.5f, 1.5f);
        var mask = obj.AddComponent<SpriteMask>();
        // 4 pixels at 4 / 1.5 pixels per unit make a sprite 1.5 units wide, the same as the pick
        // area, so one expected value serves both.
        mask.Sprite = Sprite.Solid("square", 4, 4, 4f / 1.5f);

        // The parent stands at (2, 1), which makes x the distance from the box's centre. Half the
        // box is 0.75, so 0.6 is in and 0.8 is out; at scale 0.5 it is 0.375, so 0.2 is in and 0.4
        // is out. With x and y scales of 0 not even the centre counts. The turn of 90 degrees maps
        // the square onto itself.
        var point = new Vector2(2f + x, 1f);
        Assert.Equal(inside, area.Contains(point));
        Assert.Equal(inside, mask.Covers(point));
    }
}

public class FlatScaleTests
{
    // Setting a world position goes through the parent's inverse; a z scale of 0 above must not
    // turn the position into NaN, and x and y must land where they were asked to.
    [Theory]
    [InlineData(1f, 1f, 0f, 0f)]
    [InlineData(2f, 0.5f, 0f, 30f)]
    [InlineData(0.5f, 0.5f, 0f, 90f)]
    [InlineData(2f, 2f, 1f, 45f)]
    public void WorldPositionUnderAFlatParentLandsWhereAsked(float sx, float sy, float sz, float angle)
    {
        var scene = new Scene();
        var grandparent = new SceneObject(scene, "grandparent") { LocalPosition = new Vector3(-1f, 3f, 2f) };
        var parent = new SceneObject(scene, "parent", grandparent) { LocalPosition = new Vector3(2f, 1f, 0f), LocalScale = new Vector3(sx, sy, sz), LocalAngle = angle };
        var child = new SceneObject(scene, "child", parent) { LocalPosition = new Vector3(0f, 0f, -1f) };

        // The grandparent's depth of 2 is the only world z a flattened parent can give, whatever
        // the child's local z. With a z scale of 1 the child has to move from local z -1 to 0 to
        // reach it.
        child.WorldPosition = new Vector3(4f, -2f, 2f);

        Assert.True(float.IsFinite(child.LocalPosition.X) && float.IsFinite(child.LocalPosition.Y) && float.IsFinite(child.LocalPosition.Z), $"local position {child.LocalPosition}");
        Assert.Equal(4f, child.WorldPosition.X, 4);
        Assert.Equal(-2f, child.WorldPosition.Y, 4);
        // Flattened depth keeps the local z; otherwise the world z is met as well.
        if (sz == 0f) Assert.Equal(-1f, child.LocalPosition.Z);
        else Assert.Equal(2f, child.WorldPosition.Z, 4);
    }

    [Fact]
    public void WorldPositionUnderAParentWithNoWidthLeavesTheLocalPosition()
    {
        var scene = new Scene();
        var parent = new SceneObject(scene, "parent") { LocalScale = new Vector3(0f, 1f, 1f) };
        var child = new SceneObject(scene, "child", parent) { LocalPosition = new Vector3(1f, 2f, 3f) };
        // With an x scale of 0 no local x can reach world x 5, so the whole assignment is dropped,
        // including the y and z that could have been met.
        child.WorldPosition = new Vector3(5f, 5f, 5f);
        Assert.Equal(new Vector3(1f, 2f, 3f), child.LocalPosition);
    }

    [Theory]
    [InlineData(1f, 1f, 0f, 480f, 960f, true)]
    [InlineData(1f, 1f, 0f, 590f, 960f, false)]
    [InlineData(2f, 1f, 0f, 660f, 960f, true)]
    [InlineData(1f, 1f, 1f, 570f, 1000f, true)]
    [InlineData(0f, 1f, 1f, 480f, 960f, false)]
    public void UiRectanglesTakePointsWithAFlatZScale(float sx, float sy, float sz, float x, float y, bool inside)
    {
        var host = new HeadlessHost();
        var canvas = new SceneObject(host.Scene, "canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiRect>().Stretch();
        // The z scale is set on the panel as well as the button, so the flattening is met at two
        // levels.
        var panel = new SceneObject(host.Scene, "panel", canvas) { LocalScale = new Vector3(1f, 1f, sz) };
        panel.AddComponent(new UiRect { SizeDelta = new Vector2(400f, 400f) });
        var obj = new SceneObject(host.Scene, "button", panel) { LocalScale = new Vector3(sx, sy, sz) };
        var rect = obj.AddComponent(new UiRect { SizeDelta = new Vector2(200f, 100f) });
        // The button is centred at (480, 960) and spans x 380 to 580 and y 910 to 1010, so 590
        // misses. An x scale of 2 widens it to 280 to 680, which takes 660; an x scale of 0
        // refuses even the centre.
        Assert.Equal(inside, rect.ContainsCanvasPoint(new Vector2(x, y)));
    }
}
