using Microsoft.Xna.Framework.Graphics;
using Calmora.Platform;

namespace Calmora.Desktop;

/// <summary>
/// Captures by drawing the scene again into an off-screen target with a depth-stencil buffer
/// (multisampled when the device can), then reading its pixels back. The window's own picture
/// is left as it was.
/// </summary>
internal sealed class RenderTargetCapture(GraphicsDevice device, SceneRenderer renderer, Scene scene, int multiSampleCount) : IScreenCapture
{
    public RgbaImage Capture(int width, int height, Camera? camera = null, bool includeUi = true)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a capture needs a positive size, not {width} x {height}");
        camera ??= scene.MainCamera;
        var previousTargets = device.GetRenderTargets();
        var previousViewport = device.Viewport;
        using var target = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8, multiSampleCount, RenderTargetUsage.DiscardContents);
        var pixels = new byte[width * height * 4];
        var wasMultisampled = renderer.Multisampled;
        try
        {
            device.SetRenderTarget(target);
            renderer.Multisampled = target.MultiSampleCount > 1;
            renderer.Draw(scene, camera, width, height, includeUi);
        }
        finally
        {
            renderer.Multisampled = wasMultisampled;
            device.SetRenderTargets(previousTargets);
            device.Viewport = previousViewport;
        }
        target.GetData(pixels);
        // The target is cleared opaque; any alpha left by blending is dropped.
        for (var i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        return new RgbaImage(width, height, pixels);
    }
}
