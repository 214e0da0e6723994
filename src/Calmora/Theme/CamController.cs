using System.Collections;
using System.Numerics;
using Calmora.Platform;
using Calmora.Shared;
using SilkolySmooth;

namespace Calmora.Theme;

/// <summary>
/// The camera's background: a line whose colour gradient runs from the current palette's top
/// colour to its bottom colour. It fades to the palette's colours when a level is made and,
/// faster, to the colours in reverse order when a level is solved. Every frame the background,
/// and any sprite handed to <see cref="CoverView"/>, is fitted to what the camera shows, so
/// that a landscape or fullscreen window is filled edge to edge at the board's world height.
/// </summary>
public sealed class CamController : Component
{
    /// <summary>Half-height of the game camera, in world units.</summary>
    public const float CAMERA_HALF_HEIGHT = 9.6f;

    /// <summary>Least width of the background line; wider than the world of any usual window, so that an off-screen render of another shape is covered too.</summary>
    public const float BACKGROUND_WIDTH = 200f;

    /// <summary>The game camera.</summary>
    public Camera cam = null!;

    /// <summary>The background; its colour gradient, and its length and width to fit the view, change here.</summary>
    public LineRenderer bgLine = null!;

    private int currentColorId;

    // Sprites kept centred on the camera and sized to its view, each with its scale over the view.
    private readonly List<(SpriteRenderer sprite, float scale)> viewCovers = [];

    /// <summary>The palette id used by the last <see cref="SetBgGradient"/>.</summary>
    public int CurrentColorId => currentColorId;

    /// <summary>
    /// Fades (or, when <paramref name="isImmediate"/>, sets) the background to the current
    /// palette's gradient; <paramref name="isReversed"/> first swaps the palette's top and bottom
    /// colours for good.
    /// </summary>
    public void SetBgGradient(bool isReversed, float animTime, bool isImmediate)
    {
        var palette = ThemeColors.CurrentPalette(Scene, out currentColorId)
            ?? throw new InvalidOperationException("the background needs the progress store's palette table");
        // The palette's own gradient: a reversal stays in it for the rest of the run.
        var gradient = palette.gradient;
        if (isReversed) SwapColorKeys(gradient);
        // With reduced motion the background still changes, in one step.
        if (isImmediate || AccessSettings.ReducedMotion(Scene))
        {
            bgLine.ColorGradient.SetKeys(gradient.Keys);
            return;
        }
        var top = gradient.Evaluate(0f);
        var bottom = gradient.Evaluate(1f);
        StartRoutine(BgGradientAnim(top, bottom, animTime));
    }

    /// <summary>Exchanges the colours of keys 0 and 1 (their times stay) in the gradient itself and returns it.</summary>
    public static Gradient SwapColorKeys(Gradient gradient)
    {
        var keys = gradient.Keys;
        if (keys.Count < 2) throw new ArgumentException("a background gradient needs two colour keys", nameof(gradient));
        var first = keys[0].color;
        gradient.SetKeyColor(0, keys[1].color);
        gradient.SetKeyColor(1, first);
        return gradient;
    }

    /// <summary>Moves the background from what it shows now to the goal colours over <paramref name="animTime"/>, smoothly.</summary>
    public IEnumerator BgGradientAnim(Color topColor, Color bottomColor, float animTime)
    {
        var timer = MyUtils.TimerKeeper(Clock, animTime, true);
        var line = bgLine.ColorGradient;
        if (line.Keys.Count < 2) throw new InvalidOperationException("the background line needs two colour keys");
        var currentTopColor = line.Keys[0].color;
        var currentBottomColor = line.Keys[1].color;
        while (timer.MoveNext())
        {
            var v = Math.Clamp(timer.Current, 0f, 1f);
            // The line keeps its own gradient; each run writes only the two key colours into it,
            // every frame from the colours it captured at its start, so that overlapping runs
            // each write until each ends and the one started last shows.
            line.SetKeyColor(0, Color.Lerp(currentTopColor, topColor, v));
            line.SetKeyColor(1, Color.Lerp(currentBottomColor, bottomColor, v));
            yield return null;
        }
    }

    /// <summary>
    /// Keeps <paramref name="sprite"/> centred on the camera and sized to its visible world
    /// times <paramref name="scale"/> (at least 1, so that its edges stay outside the view), from
    /// now on and after every change of the window's size or shape.
    /// </summary>
    public void CoverView(SpriteRenderer sprite, float scale)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        scale = MathF.Max(scale, 1f);
        for (var i = 0; i < viewCovers.Count; i++)
        {
            if (viewCovers[i].sprite == sprite)
            {
                viewCovers[i] = (sprite, scale);
                FitToView();
                return;
            }
        }
        viewCovers.Add((sprite, scale));
        FitToView();
    }

    protected internal override void Update() => FitToView();

    /// <summary>
    /// Stretches the background over the camera's whole view (its height exactly, so the
    /// gradient runs from the top of the window to the bottom) and sizes the covering sprites.
    /// </summary>
    public void FitToView()
    {
        if (cam is null) return;
        var view = cam.ViewSize;
        if (!(view.X > 0f) || !(view.Y > 0f)) return;
        var centreOfView = cam.Center;
        if (bgLine is { Positions.Count: 2 })
        {
            var half = view.Y / 2f;
            var top = new Vector3(centreOfView.X, centreOfView.Y + half, 0f);
            var bottom = new Vector3(centreOfView.X, centreOfView.Y - half, 0f);
            if (!bgLine.UseWorldSpace && Matrix4x4.Invert(bgLine.SceneObject.WorldMatrix, out var toLocal))
            {
                top = Vector3.Transform(top, toLocal);
                bottom = Vector3.Transform(bottom, toLocal);
            }
            bgLine.Positions[0] = top;
            bgLine.Positions[1] = bottom;
            bgLine.Width = MathF.Max(BACKGROUND_WIDTH, view.X);
        }
        for (var i = 0; i < viewCovers.Count; i++)
        {
            var (sprite, scale) = viewCovers[i];
            sprite.Size = view * scale;
            var obj = sprite.SceneObject;
            var p = obj.WorldPosition;
            if (p.X != centreOfView.X || p.Y != centreOfView.Y) obj.WorldPosition = new Vector3(centreOfView, p.Z);
        }
    }

    /// <summary>
    /// Builds the game camera at the world origin (half-height 9.6) with its background line
    /// behind everything, coloured <paramref name="initial"/> until a palette is applied.
    /// </summary>
    public static CamController Create(Scene scene, Color initial)
    {
        var obj = new SceneObject(scene, "Main Camera");
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = CAMERA_HALF_HEIGHT;
        camera.BackgroundColor = initial;
        scene.MainCamera ??= camera;

        var background = new SceneObject(scene, "Background", obj);
        var line = background.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.Positions.Add(new Vector3(0f, CAMERA_HALF_HEIGHT, 0f));
        line.Positions.Add(new Vector3(0f, -CAMERA_HALF_HEIGHT, 0f));
        line.Width = BACKGROUND_WIDTH;
        line.ColorGradient = new Gradient(initial, initial);
        line.SortingLayer = BoardLayers.BACKGROUND;

        var controller = obj.AddComponent<CamController>();
        controller.cam = camera;
        controller.bgLine = line;
        return controller;
    }
}
