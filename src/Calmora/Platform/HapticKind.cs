namespace Calmora.Platform;

/// <summary>The two haptics the game asks for.</summary>
public enum HapticKind
{
    /// <summary>One short, weak pulse: a button press.</summary>
    LightImpact = 0,

    /// <summary>A short pattern: a solved level.</summary>
    Success = 1,
}
