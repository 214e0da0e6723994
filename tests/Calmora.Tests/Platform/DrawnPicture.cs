using System.Globalization;
using System.Numerics;
using System.Text;
using Calmora.Platform;

namespace Calmora.Tests.Platform;

/// <summary>
/// Everything the window's renderer reads to draw a scene, written out as text, one line per
/// drawn thing: the screen, the camera, the world's sprites, lines and masks in scene order
/// with their world placement, and the canvas's images and texts in hierarchy order with their
/// canvas placement. Sprites wholly outside the camera's view and images and texts whose
/// rectangle is wholly outside the canvas are left out, as the renderer leaves out their quads.
/// Two equal pictures draw the same pixels; it stands in for a capture on the headless clock,
/// where there is no device to draw with.
/// </summary>
internal static class DrawnPicture
{
    public static string Of(Scene scene)
    {
        var b = new StringBuilder();
        b.Append("screen ").Append(scene.Screen.Width).Append('x').Append(scene.Screen.Height).Append(' ').Append(F(scene.Screen.Dpi)).Append('\n');
        if (scene.MainCamera is { IsActiveAndEnabled: true } camera)
        {
            b.Append("camera ").Append(F(camera.OrthographicSize)).Append(' ').Append(camera.BackgroundColor).Append(' ').Append(V(camera.Center)).Append(' ').Append(F(camera.Aspect)).Append('\n');
        }
        var components = scene.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case SpriteRenderer { IsActiveAndEnabled: true, Sprite: not null } s when InView(scene, s):
                    b.Append("sprite ").Append(s.Name).Append(' ').Append(s.Sprite.Id).Append(' ').Append(s.Color).Append(' ').Append(s.DrawMode)
                        .Append(' ').Append(V(s.Size)).Append(' ').Append(s.SortingLayer).Append('/').Append(s.SortingOrder).Append(' ').Append(s.MaskInteraction)
                        .Append(' ').Append(MaterialOf(s.Material)).Append(' ').Append(s.FlipX).Append(s.FlipY).Append(' ').Append(M(s.SceneObject.WorldMatrix)).Append('\n');
                    break;
                case LineRenderer { IsActiveAndEnabled: true } l:
                    b.Append("line ").Append(l.Name).Append(' ').Append(F(l.Width)).Append(' ').Append(l.SortingLayer).Append('/').Append(l.SortingOrder).Append(' ').Append(l.UseWorldSpace);
                    foreach (var p in l.Positions) b.Append(' ').Append(V(new Vector2(p.X, p.Y))).Append(',').Append(F(p.Z));
                    foreach (var (time, color) in l.ColorGradient.Keys) b.Append(' ').Append(F(time)).Append(':').Append(color);
                    b.Append(' ').Append(M(l.SceneObject.WorldMatrix)).Append('\n');
                    break;
                case SpriteMask { IsActiveAndEnabled: true, Sprite: not null } m:
                    b.Append("mask ").Append(m.Name).Append(' ').Append(m.Sprite.Id).Append(' ').Append(F(m.AlphaCutoff)).Append(' ').Append(m.IsCutout)
                        .Append(' ').Append(m.EffectiveScope.Name).Append(' ').Append(m.Size is { } size ? V(size) : "-").Append(' ').Append(M(m.SceneObject.WorldMatrix)).Append('\n');
                    break;
            }
        }
        if (scene.Canvas is { IsActiveAndEnabled: true } canvas)
        {
            b.Append("canvas ").Append(V(canvas.Size)).Append('\n');
            Node(b, canvas.SceneObject);
        }
        return b.ToString();
    }

    private static void Node(StringBuilder b, SceneObject node)
    {
        if (!node.ActiveInHierarchy) return;
        if (node.GetComponent<UiRect>() is { } rect && OnCanvas(rect))
        {
            foreach (var component in node.Components)
            {
                if (!component.IsActiveAndEnabled) continue;
                switch (component)
                {
                    case Image image:
                        b.Append("image ").Append(node.Name).Append(' ').Append(image.Color).Append(' ').Append(image.Sprite?.Id ?? 0).Append(' ').Append(image.PreserveAspect)
                            .Append(' ').Append(MaterialOf(image.Material)).Append(' ').Append(Rect(rect)).Append('\n');
                        break;
                    case Calmora.Platform.Text { Content.Length: > 0 } text:
                        b.Append("text ").Append(node.Name).Append(" \"").Append(text.Content).Append("\" ").Append(F(text.FontSize)).Append(' ').Append(text.Alignment)
                            .Append(' ').Append(F(text.LineSpacing)).Append(' ').Append(text.Color).Append(' ').Append(text.WrapLines).Append(' ').Append(Rect(rect)).Append('\n');
                        break;
                }
            }
        }
        foreach (var child in node.Children) Node(b, child);
    }

    /// <summary>Whether some corner pair of the sprite's quad reaches into the camera's view.</summary>
    private static bool InView(Scene scene, SpriteRenderer s)
    {
        if (scene.MainCamera is not { } camera) return true;
        var size = s.DrawMode == SpriteDrawMode.Sliced ? s.Size : s.Sprite!.Size;
        var m = s.SceneObject.WorldMatrix;
        var centre = camera.Center;
        var half = camera.ViewSize / 2f;
        Span<Vector2> corners =
        [
            Transform(m, -size / 2f), Transform(m, new Vector2(-size.X, size.Y) / 2f),
            Transform(m, size / 2f), Transform(m, new Vector2(size.X, -size.Y) / 2f),
        ];
        return !Beyond(corners, centre - half, centre + half);
    }

    private static bool OnCanvas(UiRect rect)
    {
        if (rect.Scene.Canvas is not { } canvas) return true;
        var corners = rect.CanvasCorners();
        return !Beyond(corners, Vector2.Zero, canvas.Size);
    }

    /// <summary>Whether every corner lies beyond one edge of the box.</summary>
    private static bool Beyond(ReadOnlySpan<Vector2> corners, Vector2 min, Vector2 max)
    {
        bool left = true, right = true, below = true, above = true;
        foreach (var c in corners)
        {
            left &= c.X < min.X;
            right &= c.X > max.X;
            below &= c.Y < min.Y;
            above &= c.Y > max.Y;
        }
        return left || right || below || above;
    }

    private static Vector2 Transform(Matrix4x4 m, Vector2 p) => new(p.X * m.M11 + p.Y * m.M21 + m.M41, p.X * m.M12 + p.Y * m.M22 + m.M42);

    private static string Rect(UiRect rect)
    {
        var (min, size) = rect.LocalRect;
        return $"{V(min)} {V(size)} {M(rect.CanvasMatrix)}";
    }

    private static string MaterialOf(Material? material) =>
        material is null ? "-" : $"{material.GetColor(Material.TopColor)}|{material.GetColor(Material.BottomColor)}";

    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    private static string V(Vector2 v) => $"({F(v.X)},{F(v.Y)})";

    private static string M(Matrix4x4 m) => $"[{F(m.M11)},{F(m.M12)},{F(m.M21)},{F(m.M22)},{F(m.M41)},{F(m.M42)}]";

    /// <summary>The first line where two pictures differ, for a failure message.</summary>
    public static string FirstDifference(string shown, string now)
    {
        var a = shown.Split('\n');
        var c = now.Split('\n');
        for (var i = 0; i < Math.Max(a.Length, c.Length); i++)
        {
            var x = i < a.Length ? a[i] : "(none)";
            var y = i < c.Length ? c[i] : "(none)";
            if (x != y) return $"shown: {x}\n  now: {y}";
        }
        return "(same)";
    }
}
