using System.Numerics;
using Calmora.Platform;

namespace SilkolySmooth;

/// <summary>Animates a sprite's colour (all four channels) or drawn size.</summary>
public sealed class SpriteTween : BaseTween
{
    public enum SpriteTweenType
    {
        Color = 0,
        Size = 1,
    }

    public SpriteTweenType spriteTweenType;
    public SpriteRenderer? sprite;
    public Color currentColor = new(0f, 0f, 0f, 0f);
    public Color targetColor = new(0f, 0f, 0f, 0f);
    public Vector2 currentSize = Vector2.Zero;
    public Vector2 targetSize = Vector2.Zero;

    public void ColorTween(SpriteRenderer sprite, Color targetColor, float animTime, Silkoly.EaseType easeType, float startDelay, Action? OnComplete)
    {
        spriteTweenType = SpriteTweenType.Color;
        this.sprite = sprite;
        currentColor = sprite.Color;
        this.targetColor = targetColor;
        StartTween(animTime, easeType, startDelay, OnComplete);
    }

    public void ColorAlphaTween(SpriteRenderer sprite, float targetAlpha, float animTime, Silkoly.EaseType easeType, float startDelay, Action? OnComplete)
    {
        spriteTweenType = SpriteTweenType.Color;
        this.sprite = sprite;
        currentColor = sprite.Color;
        targetColor = currentColor.WithAlpha(targetAlpha);
        StartTween(animTime, easeType, startDelay, OnComplete);
    }

    public void SizeTween(SpriteRenderer sprite, Vector2 targetSize, float animTime, Silkoly.EaseType easeType, float startDelay, Action? OnComplete)
    {
        spriteTweenType = SpriteTweenType.Size;
        this.sprite = sprite;
        currentSize = sprite.Size;
        this.targetSize = targetSize;
        StartTween(animTime, easeType, startDelay, OnComplete);
    }

    public override void UpdateTween(float t)
    {
        if (sprite is null) return;
        switch (spriteTweenType)
        {
            case SpriteTweenType.Color:
                sprite.Color = Color.Lerp(currentColor, targetColor, t);
                break;
            case SpriteTweenType.Size:
                sprite.Size = TweenMath.Lerp(currentSize, targetSize, t);
                break;
        }
    }
}
