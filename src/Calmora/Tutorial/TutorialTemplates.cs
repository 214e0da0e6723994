using System.Numerics;
using Calmora.Board;
using Calmora.Board.Rules;
using Calmora.Platform;
using Calmora.Shared;

namespace Calmora.Tutorial;

/// <summary>
/// The tutorial overlay's template: a hidden scene object whose factory builds a fresh overlay
/// with its outline, second layer and mask, its two endpoint markers and its connection line,
/// and the steps. Copies are built inactive; the board shows the one it makes when a tutorial
/// level starts.
/// </summary>
/// <remarks>
/// The overlay's pieces, children of the overlay (which rests at the board's origin):
/// <list type="bullet">
/// <item><c>Outline</c>: the frame's front layer, turned to face the move; under it
/// <c>OutlineBg</c>, the second layer, and <c>OutlineMask</c>, which shows both;</item>
/// <item><c>EndpointStart</c>, <c>EndpointEnd</c>: the markers, at scale 0 until a loop swells them;</item>
/// <item><c>ConnectionHolder</c>: the pivot whose scale along the connection grows and shrinks
/// it; under it <c>ConnectionMask</c>, whose scale gives the line its length and width, and
/// under that <c>ConnectionLine</c>, the line the mask reveals.</item>
/// </list>
/// Everything draws on the board's layer above the blocks and endpoints: the line, then the
/// markers, then the second layer, then the outline.
/// </remarks>
public static class TutorialTemplates
{
    public const int LINE_ORDER = 4;
    public const int MARKER_ORDER = 5;
    public const int OUTLINE_BG_ORDER = 6;
    public const int OUTLINE_ORDER = 7;

    /// <summary>Gives <paramref name="board"/> its tutorial template, kept beside the board's other templates when it has them.</summary>
    public static SceneObject GiveTo(GridController board, TutorialSteps steps)
    {
        var scene = board.Scene;
        var holder = board.blockTemplate?.Parent;
        if (holder is null)
        {
            holder = new SceneObject(scene, "TutorialTemplates");
            holder.SetActive(false);
        }
        var template = TutorialTemplate(scene, holder, steps);
        board.tutorialTemplate = template;
        // The board's hint is drawn with the tutorial's outline.
        board.Hint.Template = HintTemplate(scene, holder);
        return template;
    }

    /// <summary>The hint's template: each copy is a new hint overlay with the tutorial's outline, second layer and mask.</summary>
    public static SceneObject HintTemplate(Scene scene, SceneObject? parent) =>
        SceneObject.Template(scene, "HintTemplate", parent, p => BuildHint(scene, p));

    public static HintOverlay BuildHint(Scene scene, SceneObject? parent)
    {
        var obj = new SceneObject(scene, "Hint", parent);
        obj.SetActive(false);
        var (outline, outlineBg, outlineMask) = Outline(scene, obj);
        var hint = obj.AddComponent<HintOverlay>();
        hint.outline = outline;
        hint.outlineBg = outlineBg;
        hint.outlineMask = outlineMask;
        return hint;
    }

    /// <summary>The template: each copy is a new overlay holding its own copy of the steps.</summary>
    public static SceneObject TutorialTemplate(Scene scene, SceneObject? parent, TutorialSteps steps) =>
        SceneObject.Template(scene, "TutorialTemplate", parent, p => BuildTutorial(scene, p, steps));

    /// <summary>The outline under <paramref name="obj"/>: the frame, its second layer beneath it and the mask that cuts both to the frame's shape.</summary>
    private static (SpriteRenderer outline, SpriteRenderer outlineBg, SpriteMask outlineMask) Outline(Scene scene, SceneObject obj)
    {
        var art = TutorialArt.Shared;
        var outline = Sprite(scene, obj, "Outline", OUTLINE_ORDER, SpriteMaskInteraction.VisibleInsideMask);
        outline.Sprite = art.Outline(GridUtils.MAX_BLOCK_SIZE);
        var outlineBg = Sprite(scene, outline.SceneObject, "OutlineBg", OUTLINE_BG_ORDER, SpriteMaskInteraction.VisibleInsideMask);
        outlineBg.Sprite = art.OutlineBand(GridUtils.MAX_BLOCK_SIZE);
        var maskObject = new SceneObject(scene, "OutlineMask", outline.SceneObject);
        var outlineMask = maskObject.AddComponent<SpriteMask>();
        outlineMask.Sprite = art.OutlineMask(GridUtils.MAX_BLOCK_SIZE);
        outlineMask.Scope = outline.SceneObject;
        return (outline, outlineBg, outlineMask);
    }

    public static Tutorial BuildTutorial(Scene scene, SceneObject? parent, TutorialSteps steps)
    {
        var art = TutorialArt.Shared;
        var obj = new SceneObject(scene, "Tutorial", parent);
        obj.SetActive(false);

        var (outline, outlineBg, outlineMask) = Outline(scene, obj);

        var endpointStart = Sprite(scene, obj, "EndpointStart", MARKER_ORDER, SpriteMaskInteraction.None);
        var endpointEnd = Sprite(scene, obj, "EndpointEnd", MARKER_ORDER, SpriteMaskInteraction.None);
        foreach (var marker in new[] { endpointStart, endpointEnd })
        {
            marker.Sprite = art.Marker;
            marker.SceneObject.LocalScale = Vector3.Zero;
        }

        var holder = new SceneObject(scene, "ConnectionHolder", obj);
        holder.LocalScale = new Vector3(1f, 0f, 1f);
        var connectionMask = new SceneObject(scene, "ConnectionMask", holder);
        var mask = connectionMask.AddComponent<SpriteMask>();
        mask.Sprite = Platform.Sprite.WhiteSquare;
        mask.Scope = holder;
        var line = Sprite(scene, connectionMask, "ConnectionLine", LINE_ORDER, SpriteMaskInteraction.VisibleInsideMask);
        line.Sprite = art.VerticalLine;
        // Stretched over the mask's square, whatever the picture's own size.
        line.Size = Vector2.One;

        var tutorial = obj.AddComponent<Tutorial>();
        tutorial.outline = outline;
        tutorial.outlineBg = outlineBg;
        tutorial.outlineMask = outlineMask;
        tutorial.endpointStart = endpointStart;
        tutorial.endpointEnd = endpointEnd;
        tutorial.connectionHolder = holder;
        tutorial.connectionMask = connectionMask;
        tutorial.connectionLine = line;
        tutorial.tutorialStepData = [.. steps.tutorialStepData];
        return tutorial;
    }

    private static SpriteRenderer Sprite(Scene scene, SceneObject parent, string name, int order, SpriteMaskInteraction interaction)
    {
        var obj = new SceneObject(scene, name, parent);
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.SortingLayer = BoardLayers.BOARD;
        sprite.SortingOrder = order;
        sprite.MaskInteraction = interaction;
        sprite.Color = Color.White.WithAlpha(0f);
        return sprite;
    }
}
