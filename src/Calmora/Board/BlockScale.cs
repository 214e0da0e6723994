using System.Numerics;
using SilkolySmooth;

namespace Calmora.Board;

/// <summary>
/// A block's own scale changes: the grow-in, held and released, the completion pulse and the
/// shrink away. One runs at a time, each replacing the one before, and it is kept so that a
/// block reused before one of them ended never gets a stale write or completion.
/// </summary>
public sealed class BlockScale
{
    private readonly Block block;
    private readonly Action grown;
    private readonly Action pulsedDown;
    private readonly Action shrunk;
    private BaseTween? scaleTween;

    public BlockScale(Block block)
    {
        this.block = block;
        grown = block.BlockReady;
        pulsedDown = block.BlockScaledDown;
        shrunk = block.AddToPool;
    }

    /// <summary>From nothing to full size; <see cref="Block.BlockReady"/> at the end.</summary>
    public void GrowIn()
    {
        block.SceneObject.LocalScale = Vector3.Zero;
        scaleTween = block.SceneObject.SilkoScale(Vector3.One, BoardTimeline.BLOCK_GROW_TIME, Silkoly.EaseType.EaseInOut, BoardTimeline.BLOCK_GROW_DELAY, grown);
    }

    /// <summary>The change that was running has ended.</summary>
    public void Ended() => scaleTween = null;

    /// <summary>Scales the block (held or released).</summary>
    public void To(float scale, float animTime)
    {
        scaleTween?.AbortTween();
        scaleTween = block.SceneObject.SilkoScale(new Vector3(scale, scale, scale), animTime, Silkoly.EaseType.EaseInOut);
    }

    /// <summary>
    /// The completion pulse's way down, to <paramref name="scale"/>; <see cref="Block.BlockScaledDown"/>
    /// at its bottom. Without motion the block stands at full size at once, and false says the
    /// bottom is to be taken now.
    /// </summary>
    public bool PulseDown(float scale, bool reducedMotion)
    {
        scaleTween?.AbortTween();
        if (reducedMotion)
        {
            scaleTween = null;
            block.SceneObject.LocalScale = Vector3.One;
            return false;
        }
        scaleTween = block.SceneObject.SilkoScale(new Vector3(scale, scale, scale), BoardTimeline.PULSE_DOWN_TIME, Silkoly.EaseType.EaseInOut, 0f, pulsedDown);
        return true;
    }

    /// <summary>The completion pulse's way back up.</summary>
    public void PulseUp() => scaleTween = block.SceneObject.SilkoScale(Vector3.One, BoardTimeline.PULSE_UP_TIME, Silkoly.EaseType.EaseInOut);

    /// <summary>Shrinks away once the endpoints have flown out; <see cref="Block.AddToPool"/> at the end.</summary>
    public void ShrinkAway()
    {
        scaleTween?.AbortTween();
        scaleTween = block.SceneObject.SilkoScale(Vector3.Zero, BoardTimeline.BLOCK_SHRINK_TIME, Silkoly.EaseType.EaseInOut, BoardTimeline.BLOCK_SHRINK_DELAY, shrunk);
    }

    public void Abort()
    {
        scaleTween?.AbortTween();
        scaleTween = null;
    }
}
