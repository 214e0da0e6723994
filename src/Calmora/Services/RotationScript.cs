using Calmora.Platform;

namespace Calmora.Services;

/// <summary>Spins its object about its own z axis at a constant rate: a decoration that turns slowly.</summary>
public sealed class RotationScript : Component
{
    /// <summary>Degrees per second; negative turns clockwise.</summary>
    public float rotationSpeed = -10f;

    // Turning by angle, not by multiplying rotations, keeps the rotation exact over hours of frames.
    protected internal override void Update() =>
        SceneObject.LocalAngle += rotationSpeed * Clock.SmoothDeltaTime;

    public static RotationScript AddTo(SceneObject target, float rotationSpeed = -10f)
    {
        var component = target.AddComponent<RotationScript>();
        component.rotationSpeed = rotationSpeed;
        return component;
    }
}
