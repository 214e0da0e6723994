/*
 * Runs the desktop host in-process on a virtual display with one two-coloured sprite whose pixels
 * come from a counting callback. A frame script records what the sprite holds and takes an
 * off-screen capture, then asks for an alpha value. Once the host has returned, the test checks
 * those results and compares the off-screen picture with the window capture read back from its
 * file.
 */
using Calmora.Desktop;
using Calmora.Platform;
using Calmora.Tests.Board.Controller;

namespace Calmora.Tests.Window;

/// <summary>
/// A sprite that draws its own pixels, in the real window: once its texture is made the sprite
/// holds no pixels, yet the frames and the scene's own capture (drawn off-screen) show it, and
/// a hit test of its alpha has the pixels drawn again, the same.
/// </summary>
[Collection("Serial")]
[Trait("Category", "Window")]
public sealed class SpriteUploadWindowTests(XvfbFixture x) : IClassFixture<XvfbFixture>
{
    private const int Side = 160;

    [WindowFact]
    public void ASpriteLetGoAfterItsUploadIsStillDrawnAndCaptured()
    {
        // Ends at 2: one draw for the texture and one for the alpha query after the pixels were
        // let go.
        var draws = 0;
        // Left half red, right half blue, fully opaque.
        var sprite = new Sprite("halves", 32, 32, () =>
        {
            Interlocked.Increment(ref draws);
            var pixels = new byte[32 * 32 * 4];
            for (var i = 0; i < 32 * 32; i++)
            {
                var left = i % 32 < 16;
                // Four bytes a pixel; green is never written and stays 0 from the array's
                // creation.
                pixels[i * 4] = left ? (byte)255 : (byte)0;
                pixels[i * 4 + 2] = left ? (byte)0 : (byte)255;
                pixels[i * 4 + 3] = 255;
            }
            // 32 pixels at 32 / 19.2 per unit make the sprite 19.2 units wide, twice the camera's
            // orthographic size of 9.6, so it fills the square window.
            return pixels;
        }, pixelsPerUnit: 32f / 19.2f);
        // Set before the host starts, in the native environment, because SDL and X11 read these
        // variables there.
        WindowTools.SetNativeEnvironment("DISPLAY", x.Display);
        WindowTools.SetNativeEnvironment("SDL_AUDIODRIVER", "dummy");
        using var temp = new TempFolder();
        var capture = temp.File("window.png");
        Assert.True(GameOptions.TryParse(["--size", $"{Side}x{Side}", "--frames", "12", "--capture", capture], out var options, out var error), error);
        // These start at failing values, so a script step that never runs fails the test.
        var heldAfterUpload = true;
        RgbaImage? offScreen = null;
        byte alphaAfterRelease = 0;
        var code = DesktopHost.Run(options, scene =>
        {
            var cameraObject = new SceneObject(scene, "Main Camera");
            cameraObject.LocalPosition = new System.Numerics.Vector3(0f, 0f, -10f);
            var camera = cameraObject.AddComponent<Camera>();
            camera.OrthographicSize = 9.6f;
            camera.BackgroundColor = Color.Black;
            var renderer = new SceneObject(scene, "Halves").AddComponent<SpriteRenderer>();
            renderer.Sprite = sprite;
            var script = new SceneObject(scene, "Script").AddComponent<FrameScript>();
            script.At(5, () =>
            {
                // Must be read before the alpha query of the next step, which has the pixels drawn
                // again.
                heldAfterUpload = sprite.HoldsPixels;
                offScreen = scene.ScreenCapture!.Capture(Side, Side);
            });
            script.At(6, () => alphaAfterRelease = sprite.AlphaAt(0.25f, 0.5f));
        });
        Assert.Equal(0, code);
        Assert.False(heldAfterUpload, "the sprite still holds its pixels once uploaded");
        Assert.Equal(255, alphaAfterRelease);
        Assert.Equal(2, draws);
        foreach (var (name, picture) in new[] { ("window", PngFile.Read(capture)), ("off-screen capture", offScreen!) })
        {
            // At 160 pixels a side the samples fall at x = 40 and 120, well away from the colour
            // seam at 80.
            var (lr, lg, lb, _) = picture.GetPixel(Side / 4, Side / 2);
            var (rr, rg, rb, _) = picture.GetPixel(Side * 3 / 4, Side / 2);
            Assert.True(lr > 200 && lg < 40 && lb < 40, $"{name}: left ({lr}, {lg}, {lb}) is not red");
            Assert.True(rr < 40 && rg < 40 && rb > 200, $"{name}: right ({rr}, {rg}, {rb}) is not blue");
        }
    }
}
