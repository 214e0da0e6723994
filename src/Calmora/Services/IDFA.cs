namespace Calmora.Services;

/// <summary>The start-up hook, run once when the app starts, before the first scene is made. It does nothing.</summary>
public static class IDFA
{
    public static void OnBeforeSceneLoadRuntimeMethod()
    {
    }
}
