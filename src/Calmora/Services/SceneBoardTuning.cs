using Calmora.Shared;

namespace Calmora.Services;

/// <summary>A scene's own tuning speeds, which its blocks and its drag read every frame: a change shows in the next frame.</summary>
public sealed class SceneBoardTuning(TuningSpeeds speeds) : IBoardTuning
{
    public float BlocksLerpSpeed
    {
        get => speeds.BLOCKS_LERP_SPEED;
        set => speeds.BLOCKS_LERP_SPEED = value;
    }

    public float ThresholdDragSpeed
    {
        get => speeds.THRESHOLD_DRAG_SPEED;
        set => speeds.THRESHOLD_DRAG_SPEED = value;
    }
}
