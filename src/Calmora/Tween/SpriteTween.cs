/*
 * Eases a sprite's colour or its drawn size, one property per tween. The set-up method picks the
 * property and passes the goal to Begin; Read and Write then both branch on that choice, so the
 * start, the goal and every write concern the same property.
 */
using System.Numerics;
using Calmora.Platform;

namespace SilkolySmooth;

/// <summary>Animates a sprite's colour (all four channels) or drawn size.</summary>
public sealed class SpriteTween : ValueTween<SpriteRenderer>
{
    public enum SpriteTweenType
    {
        Color = 0,
        Size = 1,
    }

    public SpriteTweenType spriteTweenType;

    public void ColorTween(SpriteRenderer sprite, Color targetColor, float animTime, Silkoly.EaseType easeType, float startDelay, Action? OnComplete)
    {
        // Chosen before Begin, because Begin reads the start value through Read straight away.
        spriteTweenType = SpriteTweenType.Color;
        Begin(sprite, sprite.Scene, TweenMath.Of(targetColor), rotation: false, animTime, easeType, startDelay, OnComplete);
    }

    /// <summary>Fades to an alpha, keeping the red, green and blue the sprite has now.</summary>
    public void ColorAlphaTween(SpriteRenderer sprite, float targetAlpha, float animTime, Silkoly.EaseType easeType, float startDelay, Action? OnComplete)
    {
        spriteTweenType = SpriteTweenType.Color;
        // Only the alpha differs between goal and start, yet each write sets the whole colour, so
        // a tint applied to the sprite meanwhile does not last.
        Begin(sprite, sprite.Scene, TweenMath.Of(sprite.Color.WithAlpha(targetAlpha)), rotation: false, animTime, easeType, startDelay, OnComplete);
    }

    public void SizeTween(SpriteRenderer sprite, Vector2 targetSize, float animTime, Silkoly.EaseType easeType, float startDelay, Action? OnComplete)
    {
        spriteTweenType = SpriteTweenType.Size;
        Begin(sprite, sprite.Scene, TweenMath.Of(targetSize), rotation: false, animTime, easeType, startDelay, OnComplete);
    }

    protected override Vector4 Read(SpriteRenderer sprite) =>
        spriteTweenType == SpriteTweenType.Color ? TweenMath.Of(sprite.Color) : TweenMath.Of(sprite.Size);

    /// <summary>
    /// The numbers are unpacked in the order TweenMath.Of packed them: a colour uses all four, a
    /// size only X and Y.
    /// </summary>
    protected override void Write(SpriteRenderer sprite, in Vector4 value)
    {
        switch (spriteTweenType)
        {
            case SpriteTweenType.Color:
                sprite.Color = TweenMath.ToColor(value);
                break;
            case SpriteTweenType.Size:
                sprite.Size = TweenMath.ToVector2(value);
                break;
        }
    }
}
