namespace Calmora.Desktop;

/// <summary>How far a window manager's frame reaches beyond a window's own area on each side, in pixels.</summary>
internal readonly record struct WindowFrame(int Left, int Top, int Right, int Bottom);
