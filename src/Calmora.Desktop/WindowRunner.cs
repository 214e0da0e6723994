using Calmora.Platform;

namespace Calmora.Desktop;

/// <summary>Opens a window with the options' size and diagnostics, runs the scene that the function builds, and returns the exit code.</summary>
internal delegate int WindowRunner(GameOptions options, Action<Scene> buildScene);
