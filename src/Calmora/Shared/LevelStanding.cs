namespace Calmora.Shared;

/// <summary>Where one level of the list stands for the player.</summary>
public enum LevelStanding
{
    /// <summary>Solved at least once; its best may be unknown (solved before results were kept).</summary>
    Solved,

    /// <summary>Skipped and not solved since.</summary>
    Skipped,

    /// <summary>The level to play next.</summary>
    Current,

    /// <summary>Beyond the level to play next.</summary>
    Locked,
}
