using System.Numerics;
using Calmora.Board.Rules;
using Calmora.Platform;
using Calmora.Shared;

namespace Calmora.Board;

/// <summary>
/// The board's templates: a block, an endpoint and a click-sound player, each a hidden scene
/// object whose factory builds a fresh copy with its sprites, masks, pick area and audio.
/// Copies are built inactive, so that nothing of them runs until a pool shows them.
/// </summary>
public static class BoardTemplates
{
    /// <summary>Volume of a block click.</summary>
    public const float CLICK_VOLUME = 0.7f;

    /// <summary>
    /// Builds a board object with its controller and templates under <paramref name="parent"/>
    /// (the world root when none). Call <see cref="GridController.Init"/> to fill its pools.
    /// The tutorial overlay's template is the tutorial's own, which the tutorial gives the board
    /// (<see cref="GridController.tutorialTemplate"/>, an <see cref="ITutorialOverlay"/> with its
    /// steps): the board knows the overlay only by that interface.
    /// </summary>
    public static GridController CreateBoard(Scene scene, AudioClip? clickClip, SceneObject? parent = null)
    {
        var templates = new SceneObject(scene, "BoardTemplates", parent);
        templates.SetActive(false);
        var board = new SceneObject(scene, "Board", parent);
        var controller = board.AddComponent<GridController>();
        controller.blockTemplate = BlockTemplate(scene, templates);
        controller.endpointTemplate = EndpointTemplate(scene, templates);
        controller.blockClickEffectTemplate = BlockClickEffectTemplate(scene, templates, clickClip);
        return controller;
    }

    /// <summary>The block template: a rounded sprite shown outside its connection mask, a pick area and the hidden mask.</summary>
    public static SceneObject BlockTemplate(Scene scene, SceneObject? parent) =>
        SceneObject.Template(scene, "BlockTemplate", parent, p => BuildBlock(scene, p));

    public static SceneObject EndpointTemplate(Scene scene, SceneObject? parent) =>
        SceneObject.Template(scene, "EndpointTemplate", parent, p => BuildEndpoint(scene, p));

    public static SceneObject BlockClickEffectTemplate(Scene scene, SceneObject? parent, AudioClip? clip) =>
        SceneObject.Template(scene, "BlockClickEffectTemplate", parent, p => BuildBlockClickEffect(scene, p, clip));

    public static Block BuildBlock(Scene scene, SceneObject? parent)
    {
        var art = BoardArt.Shared;
        var obj = new SceneObject(scene, "Block", parent);
        obj.SetActive(false);
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = art.BlockSprite(GridUtils.MAX_BLOCK_SIZE);
        sprite.Size = new Vector2(GridUtils.MAX_BLOCK_SIZE, GridUtils.MAX_BLOCK_SIZE);
        sprite.SortingLayer = BoardLayers.BOARD;
        sprite.SortingOrder = BoardLayers.BLOCK;
        // The connection shape is cut out of the block, showing the background through it.
        sprite.MaskInteraction = SpriteMaskInteraction.VisibleOutsideMask;

        var area = obj.AddComponent<PickArea>();
        area.Enabled = false;

        var maskObject = new SceneObject(scene, "Mask", obj);
        maskObject.SetActive(false);
        var mask = maskObject.AddComponent<SpriteMask>();
        mask.Sprite = art.FourWayMask;
        mask.Scope = obj;

        // The colour symbol, over the block and outside its mask; hidden until the setting asks for it.
        var symbolObject = new SceneObject(scene, "Symbol", obj);
        symbolObject.SetActive(false);
        var symbol = symbolObject.AddComponent<SpriteRenderer>();
        symbol.SortingLayer = BoardLayers.BOARD;
        symbol.SortingOrder = BoardLayers.BLOCK_SYMBOL;

        var block = obj.AddComponent<Block>();
        block.symbolSprite = symbol;
        block.blockSprite = sprite;
        block.blockCollider = area;
        block.blockMask = mask;
        block.twoWayOppositeMask = art.TwoWayOppositeMask;
        block.twoWayMask = art.TwoWayMask;
        block.threeWayMask = art.ThreeWayMask;
        block.fourWayMask = art.FourWayMask;
        return block;
    }

    public static Endpoint BuildEndpoint(Scene scene, SceneObject? parent)
    {
        var art = BoardArt.Shared;
        var obj = new SceneObject(scene, "Endpoint", parent);
        obj.SetActive(false);
        var body = obj.AddComponent<SpriteRenderer>();
        body.Sprite = art.EndpointBody;
        body.SortingLayer = BoardLayers.BOARD;
        body.SortingOrder = BoardLayers.ENDPOINT;
        body.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;

        var outer = Mask(scene, obj, obj, "OuterMask", art.EndpointOuterMask);
        var innerDefault = Mask(scene, obj, obj, "InnerDefaultMask", art.EndpointInnerDefaultMask);
        innerDefault.IsCutout = true;
        var inner = Mask(scene, obj, obj, "InnerMask", art.EndpointInnerMask);
        inner.SceneObject.SetActive(false);
        var line = Mask(scene, inner.SceneObject, obj, "InnerMaskLine", art.EndpointLineMask);
        // The line is cut out of the completed square, continuing the blocks' connection channel.
        line.IsCutout = true;
        line.SceneObject.LocalAngle = BoardArt.ENDPOINT_LINE_OBJECT_ANGLE;
        line.SceneObject.LocalScale = new Vector3(Endpoint.defaultMaskLineXScale, 1f, 1f);

        var outlineObject = new SceneObject(scene, "Outline", obj);
        var outline = outlineObject.AddComponent<SpriteRenderer>();
        outline.Sprite = art.EndpointOutline;
        outline.SortingLayer = BoardLayers.BOARD;
        outline.SortingOrder = BoardLayers.ENDPOINT_OUTLINE;
        outline.Color = Color.White.WithAlpha(0f);

        var symbolObject = new SceneObject(scene, "Symbol", obj);
        symbolObject.SetActive(false);
        var symbol = symbolObject.AddComponent<SpriteRenderer>();
        symbol.SortingLayer = BoardLayers.BOARD;
        symbol.SortingOrder = BoardLayers.ENDPOINT_SYMBOL;
        var mark = symbolObject.AddComponent<UprightMark>();

        var endpoint = obj.AddComponent<Endpoint>();
        endpoint.symbolSprite = symbol;
        endpoint.symbolMark = mark;
        endpoint.endpointSprite = body;
        endpoint.outerMask = outer;
        endpoint.innerDefaultMask = innerDefault;
        endpoint.innerMask = inner;
        endpoint.innerMaskLine = line;
        endpoint.outline = outline;
        return endpoint;
    }

    public static BlockClickEffect BuildBlockClickEffect(Scene scene, SceneObject? parent, AudioClip? clip)
    {
        var obj = new SceneObject(scene, "BlockClickEffect", parent);
        obj.SetActive(false);
        var audio = obj.AddComponent<AudioSource>();
        audio.Clip = clip;
        audio.Volume = CLICK_VOLUME;
        var effect = obj.AddComponent<BlockClickEffect>();
        effect.clickAudio = audio;
        return effect;
    }

    /// <summary>
    /// Reads the block click (BlockClick.wav, or BlockClick.ogg when there is no WAV) from the
    /// assets folder; none (silence) when the file cannot be used.
    /// </summary>
    public static AudioClip? LoadClickClip(string assetsRoot)
    {
        var path = Path.Combine(assetsRoot, "audio", "BlockClick.wav");
        if (!File.Exists(path) && File.Exists(Path.ChangeExtension(path, ".ogg"))) path = Path.ChangeExtension(path, ".ogg");
        try
        {
            return AudioClips.Load(path);
        }
        catch (DataAssetException e)
        {
            Log.Warning($"the block click cannot be played: {e.Message}");
            return null;
        }
    }

    private static SpriteMask Mask(Scene scene, SceneObject parent, SceneObject scope, string name, Sprite sprite)
    {
        var obj = new SceneObject(scene, name, parent);
        var mask = obj.AddComponent<SpriteMask>();
        mask.Sprite = sprite;
        mask.Scope = scope;
        return mask;
    }
}
