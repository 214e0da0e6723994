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
        mask.Sprite = Sprite.Solid("square", 4, 4, 4f / 1.5f);

        var point = new Vector2(2f + x, 1f);
        Assert.Equal(inside, area.Contains(point));
        Assert.Equal(inside, mask.Covers(point));
    }
}
