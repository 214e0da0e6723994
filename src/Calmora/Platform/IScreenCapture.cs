namespace Calmora.Platform;

/// <summary>
/// Renders what a camera shows into an off-screen picture of a chosen size. The host supplies
/// it (a headless scene has none); sharing calls it at the end of a frame, after drawing.
/// </summary>
public interface IScreenCapture
{
    /// <param name="width">Picture width in pixels.</param>
    /// <param name="height">Picture height in pixels.</param>
    /// <param name="camera">The camera to render; the scene's main camera when null.</param>
    /// <param name="includeUi">Whether the UI canvas is drawn over the world.</param>
    /// <returns>The picture, opaque, top row first.</returns>
    RgbaImage Capture(int width, int height, Camera? camera = null, bool includeUi = true);
}
