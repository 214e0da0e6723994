/*
 * Walks the active objects depth first and appends a record for each button or text whose centre
 * lies on the canvas. Both collectors add to the caller's list without clearing it, and add
 * nothing when the canvas is missing or disabled. Bounds supplies the rectangle in canvas units
 * from which that centre is taken.
 */
using System.Numerics;
using Calmora.Platform;

namespace Calmora.Ui;

/// <summary>Lists what the screens show, for the dump, tests and the keyboard's focus.</summary>
internal static class UiInspection
{
    public static void CollectButtons(UIController hub, List<UiButtonState> into)
    {
        var canvas = hub.Scene.Canvas;
        if (canvas is null || !canvas.IsActiveAndEnabled) return;
        void Visit(SceneObject node)
        {
            if (node.GetComponent<UiButton>() is not { IsActiveAndEnabled: true } button) return;
            var rect = node.GetComponent<UiRect>();
            if (rect is null) return;
            var (min, size) = Bounds(rect);
            var centre = min + size / 2f;
            if (!OnCanvas(canvas, centre)) return;
            // Listed only where a tap on its centre reaches it: nothing that takes touches lies over it.
            var hit = hub.Scene.Ui.HitTest(centre);
            // The hit may be an object below the button, so the button is looked up from it
            // through its parents.
            if (hit is null || hit.GetComponentInParent<UiButton>() != button) return;
            into.Add(new UiButtonState(node.Name, min, size, button.Interactable));
        }
        Walk(hub.SceneObject, Visit);
        foreach (var overlay in hub.overlays)
        {
            // An overlay under the hub was covered by the first walk; walking it again would list
            // its buttons twice.
            if (overlay.IsOpen && !overlay.Root.IsUnder(hub.SceneObject)) Walk(overlay.Root, Visit);
        }
    }

    public static void CollectTexts(UIController hub, List<UiTextState> into)
    {
        var canvas = hub.Scene.Canvas;
        if (canvas is null || !canvas.IsActiveAndEnabled) return;
        // While a dialog is in view, only its own texts are listed, not those of the screen behind
        // it.
        var root = hub.Dialog() ?? hub.SceneObject;
        Walk(root, node =>
        {
            if (node.GetComponent<Text>() is not { IsActiveAndEnabled: true } text) return;
            if (text.Content.Length == 0 || text.Color.a <= 0f) return;
            var rect = node.GetComponent<UiRect>();
            if (rect is null) return;
            var (min, size) = Bounds(rect);
            if (!OnCanvas(canvas, min + size / 2f)) return;
            into.Add(new UiTextState(node.Name, text.Content));
        });
    }

    /// <summary>The axis-aligned bounds of a (possibly turned) rectangle, in canvas units; allocates nothing.</summary>
    public static (Vector2 min, Vector2 size) Bounds(UiRect rect)
    {
        var (corner, size) = rect.LocalRect;
        var m = rect.CanvasMatrix;
        // A turn can make any corner the outermost, so all four are transformed: 100 by 20 turned
        // a quarter gives 20 by 100.
        var a = Vector2.Transform(corner, m);
        var b = Vector2.Transform(corner + new Vector2(size.X, 0f), m);
        var c = Vector2.Transform(corner + size, m);
        var d = Vector2.Transform(corner + new Vector2(0f, size.Y), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return (min, max - min);
    }

    private static bool OnCanvas(Canvas canvas, Vector2 point)
    {
        var size = canvas.Size;
        return point.X >= 0f && point.X <= size.X && point.Y >= 0f && point.Y <= size.Y;
    }

    private static void Walk(SceneObject node, Action<SceneObject> visit)
    {
        // Nothing below an inactive object is active in the hierarchy, so the whole branch is
        // skipped.
        if (!node.ActiveInHierarchy) return;
        visit(node);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i], visit);
    }
}
