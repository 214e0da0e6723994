namespace Calmora.Game;

/// <summary>One effect asked for: which, when (frame clock), and whether the "effects" setting let it through to be heard.</summary>
public readonly record struct EffectRequest(GameEffect Effect, float Time, bool Heard);
