namespace Calmora.Shared;

/// <summary>
/// The board's two tuning speeds. Each scene has its own (<see cref="GlobalData.Tuning"/>), at
/// their initial values until the tuning panel moves them.
/// </summary>
public sealed class TuningSpeeds
{
    /// <summary>Each frame a block moves toward its target by this times the smoothed frame time (at most all the way).</summary>
    public float BLOCKS_LERP_SPEED = GlobalData.DEFAULT_BLOCKS_LERP_SPEED;

    /// <summary>Release speed, in world units per frame, beyond which a released row or column advances one more cell.</summary>
    public float THRESHOLD_DRAG_SPEED = GlobalData.DEFAULT_THRESHOLD_DRAG_SPEED;
}
