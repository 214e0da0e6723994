using System.Numerics;

namespace Calmora.Platform;

/// <summary>
/// Routes touch 0 to the UI: the topmost touch-catching image or text under a touch that begins
/// decides which button is pressed; the button clicks when the touch ends over it. A touch on a
/// slider moves its value while held. The board reads touches itself; the UI does not hide them.
/// </summary>
public sealed class UiEvents(Scene scene)
{
    private Button? pressedButton;
    private Slider? heldSlider;

    /// <summary>The object under a canvas point that catches touches, topmost (last drawn) first.</summary>
    public SceneObject? HitTest(Vector2 canvasPoint)
    {
        var canvas = scene.Canvas;
        if (canvas is null || !canvas.IsActiveAndEnabled) return null;
        return HitTest(canvas.SceneObject, canvasPoint);
    }

    private static SceneObject? HitTest(SceneObject node, Vector2 point)
    {
        if (!node.ActiveInHierarchy) return null;
        // Children draw over their parent, later siblings over earlier ones.
        for (var i = node.Children.Count - 1; i >= 0; i--)
        {
            var hit = HitTest(node.Children[i], point);
            if (hit is not null) return hit;
        }
        var rect = node.GetComponent<UiRect>();
        if (rect is null) return null;
        var catches = (node.GetComponent<Image>() is { IsActiveAndEnabled: true, RaycastTarget: true })
                      || (node.GetComponent<Text>() is { IsActiveAndEnabled: true, RaycastTarget: true });
        return catches && rect.ContainsCanvasPoint(point) ? node : null;
    }

    internal void ProcessTouch()
    {
        var input = scene.Input;
        var canvas = scene.Canvas;
        if (input.TouchCount == 0 || canvas is null) return;
        var touch = input.GetTouch(0);
        var point = canvas.ScreenToCanvas(touch.position);
        switch (touch.phase)
        {
            case TouchPhase.Began:
                var hit = HitTest(point);
                pressedButton = hit?.GetComponentInParent<Button>();
                if (pressedButton is { Interactable: true }) pressedButton.IsPressed = true;
                else pressedButton = null;
                heldSlider = hit?.GetComponentInParent<Slider>();
                if (heldSlider is { Interactable: false }) heldSlider = null;
                MoveSlider(point);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                MoveSlider(point);
                break;
            case TouchPhase.Ended:
                MoveSlider(point);
                var button = pressedButton;
                pressedButton = null;
                heldSlider = null;
                if (button is null) break;
                button.IsPressed = false;
                var over = HitTest(point);
                if (over is not null && over.IsUnder(button.SceneObject)) button.Click();
                break;
            case TouchPhase.Canceled:
                if (pressedButton is not null) pressedButton.IsPressed = false;
                pressedButton = null;
                heldSlider = null;
                break;
        }
    }

    private void MoveSlider(Vector2 point)
    {
        if (heldSlider is null || !heldSlider.IsActiveAndEnabled) return;
        var rect = heldSlider.SceneObject.GetComponent<UiRect>();
        if (rect is null) return;
        if (!Matrix4x4.Invert(rect.CanvasMatrix, out var inverse)) return;
        var local = Vector3.Transform(new Vector3(point, 0f), inverse);
        var (min, size) = rect.LocalRect;
        if (size.X > 0f) heldSlider.SetFromFraction((local.X - min.X) / size.X);
    }
}
