using System.Numerics;
using Calmora.Platform;

namespace SilkolySmooth;

/// <summary>
/// Animates a UI text's alpha alone: its red, green and blue stay whatever they are at each
/// frame, so that a text recoloured for the palette while it fades keeps the new colour.
/// </summary>
public sealed class TextTween : ValueTween<Text>
{
    public void ColorAlphaTween(Text text, float targetAlpha, float animTime, Silkoly.EaseType easeType, float startDelay, Action? OnComplete)
    {
        Begin(text, text.Scene, new Vector4(targetAlpha, 0f, 0f, 0f), rotation: false, animTime, easeType, startDelay, OnComplete);
    }

    protected override Vector4 Read(Text text) => new(text.Color.a, 0f, 0f, 0f);

    protected override void Write(Text text, in Vector4 value) => text.Color = text.Color.WithAlpha(value.X);
}
