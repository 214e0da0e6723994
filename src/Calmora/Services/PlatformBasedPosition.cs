using System.Numerics;
using Calmora.Platform;

namespace Calmora.Services;

/// <summary>Moves a UI rectangle at start to its place for the build variant; this build uses <see cref="iosPosition"/>.</summary>
public sealed class PlatformBasedPosition : Component
{
    public UiRect rt = null!;
    public Vector2 androidPosition;
    public Vector2 iosPosition;

    protected override void Start() => rt.AnchoredPosition = iosPosition;

    /// <summary>Adds the component to the object of <paramref name="rect"/>, moving that rectangle.</summary>
    public static PlatformBasedPosition AddTo(UiRect rect, Vector2 iosPosition, Vector2 androidPosition = default)
    {
        var component = rect.SceneObject.AddComponent<PlatformBasedPosition>();
        component.rt = rect;
        component.iosPosition = iosPosition;
        component.androidPosition = androidPosition;
        return component;
    }
}
