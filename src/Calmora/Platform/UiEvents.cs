using System.Numerics;

namespace Calmora.Platform;

/// <summary>
/// The UI's hold on input, first in the scene's line of input receivers. A touch that begins on
/// something that catches touches (the topmost active raycast-target image or text under the
/// canvas) belongs to the UI until it ends, and the world never sees it: the button under it is
/// pressed and clicks when the touch ends over it, a slider under it follows it while held. A
/// touch that begins anywhere else is the world's. Keys are not taken yet.
/// </summary>
public sealed class UiEvents(Scene scene) : IInputReceiver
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

    bool IInputReceiver.TakeTouch(in Touch touch)
    {
        if (scene.Canvas is not { } canvas) return false;
        var point = canvas.ScreenToCanvas(touch.position);
        var hit = HitTest(point);
        if (hit is null) return false;
        pressedButton = hit.GetComponentInParent<Button>();
        if (pressedButton is { Interactable: true }) pressedButton.IsPressed = true;
        else pressedButton = null;
        heldSlider = hit.GetComponentInParent<Slider>();
        if (heldSlider is { Interactable: false }) heldSlider = null;
        MoveSlider(point);
        return true;
    }

    void IInputReceiver.OnTouch(in Touch touch)
    {
        var canvas = scene.Canvas;
        if (touch.phase == TouchPhase.Canceled || canvas is null)
        {
            Release();
            return;
        }
        var point = canvas.ScreenToCanvas(touch.position);
        MoveSlider(point);
        if (touch.phase != TouchPhase.Ended) return;
        var button = pressedButton;
        Release();
        if (button is null) return;
        var over = HitTest(point);
        if (over is not null && over.IsUnder(button.SceneObject)) button.Click();
    }

    bool IInputReceiver.TakeKey(Key key) => false;

    void IInputReceiver.OnKeyUp(Key key)
    {
    }

    private void Release()
    {
        if (pressedButton is not null) pressedButton.IsPressed = false;
        pressedButton = null;
        heldSlider = null;
    }

    private void MoveSlider(Vector2 point)
    {
        if (heldSlider is null || !heldSlider.IsActiveAndEnabled) return;
        var rect = heldSlider.SceneObject.GetComponent<UiRect>();
        if (rect is null || !rect.TryCanvasToLocal(point, out var local)) return;
        var (min, size) = rect.LocalRect;
        if (size.X > 0f) heldSlider.SetFromFraction((local.X - min.X) / size.X);
    }
}
