using Calmora.Platform;
using Calmora.Shared;
using SilkolySmooth;

namespace Calmora.Board;

/// <summary>
/// Tints the scene in a colour of the current palette when a level is solved, and fades the
/// tint away again when the level is cleared.
/// </summary>
public sealed class PuzzleCompleteEffect : Component
{
    /// <summary>Alpha the tint ends at, whatever the alpha of the colour given.</summary>
    public const float TINT_ALPHA = 0.2f;

    /// <summary>The tint; set by the factory that builds the effect.</summary>
    public SpriteRenderer effectSprite = null!;

    /// <summary>Shows the object and fades the tint in to the colour's red, green and blue at alpha 0.2.</summary>
    public void ShowPuzzleComplete(Color color, float animTime)
    {
        SceneObject.SetActive(true);
        effectSprite.Color = color.WithAlpha(0f);
        effectSprite.SilkoColor(color.WithAlpha(TINT_ALPHA), animTime, Silkoly.EaseType.EaseInOut);
    }

    /// <summary>Fades the tint out from its current colour; the object stays shown, fully transparent.</summary>
    public void Hide(float animTime)
    {
        effectSprite.SilkoColor(effectSprite.Color.WithAlpha(0f), animTime, Silkoly.EaseType.EaseInOut);
    }

    /// <summary>Builds the effect object: a soft tint half as large again as the visible world <paramref name="worldSize"/>.</summary>
    public static PuzzleCompleteEffect Create(Scene scene, System.Numerics.Vector2 worldSize, SceneObject? parent = null)
    {
        var obj = new SceneObject(scene, "PuzzleCompleteEffect", parent);
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = Calmora.Theme.GlowArt.Tint;
        sprite.Size = worldSize * 1.5f;
        sprite.Color = Color.White.WithAlpha(0f);
        sprite.SortingLayer = BoardLayers.EFFECT;
        var effect = obj.AddComponent<PuzzleCompleteEffect>();
        effect.effectSprite = sprite;
        return effect;
    }
}
