using Calmora.Platform;

namespace Calmora.Services;

/// <summary>
/// Shows or hides its object at start by build variant. This build is the desktop variant, which
/// reads only <see cref="isActiveOnPM"/>: left at its default, the object is hidden.
/// </summary>
public sealed class PlatformBasedActive : Component
{
    public bool isActiveOnAndroid = true;
    public bool isActiveOnIos = true;
    public bool isActiveOnPM;

    protected override void Start() => SceneObject.SetActive(isActiveOnPM);

    /// <summary>Adds the component to <paramref name="target"/> with the given flags.</summary>
    public static PlatformBasedActive AddTo(SceneObject target, bool isActiveOnPM = false, bool isActiveOnAndroid = true, bool isActiveOnIos = true)
    {
        var component = target.AddComponent<PlatformBasedActive>();
        component.isActiveOnPM = isActiveOnPM;
        component.isActiveOnAndroid = isActiveOnAndroid;
        component.isActiveOnIos = isActiveOnIos;
        return component;
    }
}
