using System.Collections;
using System.Numerics;
using Calmora.Board;
using Calmora.Game;
using Calmora.Platform;
using SilkolySmooth;

namespace Calmora.Theme;

/// <summary>
/// The camera's background: a line whose colour gradient runs from the current palette's top
/// colour to its bottom colour. It fades to the palette's colours when a level is made and,
/// faster, to the colours in reverse order when a level is solved.
/// </summary>
public sealed class CamController : Component
{
    /// <summary>Half-height of the game camera, in world units.</summary>
    public const float CAMERA_HALF_HEIGHT = 9.6f;

    /// <summary>Width of the background line; far wider than any window's world.</summary>
    public const float BACKGROUND_WIDTH = 200f;

    /// <summary>The game camera.</summary>
    public Camera cam = null!;

    /// <summary>The background; only its colour gradient changes here.</summary>
    public LineRenderer bgLine = null!;

    private int currentColorId;

    /// <summary>The palette id used by the last <see cref="SetBgGradient"/>.</summary>
    public int CurrentColorId => currentColorId;

    /// <summary>
    /// Fades (or, when <paramref name="isImmediate"/>, sets) the background to the current
    /// palette's gradient; <paramref name="isReversed"/> first swaps the palette's top and bottom
    /// colours for good.
    /// </summary>
    public void SetBgGradient(bool isReversed, float animTime, bool isImmediate)
    {
        currentColorId = RunTimeData.CurrentPaletteId;
        var gradient = RunTimeData.CurrentPalette!.gradient;
        if (isReversed) SwapColorKeys(gradient);
        if (isImmediate)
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
            // The line keeps its own gradient; each run writes the two key colours into it.
            line.SetKeyColor(0, Color.Lerp(currentTopColor, topColor, v));
            line.SetKeyColor(1, Color.Lerp(currentBottomColor, bottomColor, v));
            yield return null;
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
