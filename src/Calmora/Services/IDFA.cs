namespace Calmora.Services;

/// <summary>
/// The start-up hook of the advertising identifier, run once when the app starts, before the
/// first scene is made. It does nothing on the desktop; a build with an advertising service asks
/// for the identifier here.
/// </summary>
public static class IDFA
{
    private static int runs;

    /// <summary>How many times the hook has run in this process.</summary>
    public static int Runs => Volatile.Read(ref runs);

    public static void OnBeforeSceneLoadRuntimeMethod()
    {
        Interlocked.Increment(ref runs);
    }
}
