namespace Calmora.Platform.Typesetting;

/// <summary>The bidirectional character types the level resolution needs.</summary>
internal enum BidiClass : byte
{
    L,
    R,
    AL,
    EN,
    ES,
    ET,
    AN,
    CS,
    NSM,
    BN,
    B,
    S,
    WS,
    ON,
}
