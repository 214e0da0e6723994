using Calmora.Board.Rules;
using SilkolySmooth;

namespace Calmora.Board;

/// <summary>
/// A block's wrap, when its line pushes it off one end: it fades out moving on, then fades in
/// from the far side of its new cell (<see cref="Block.DefaultBlockTransition"/>,
/// <see cref="Block.BlockFadedOut"/>). One tween each way, restarted at every wrap, so that
/// sliding a line round and round makes nothing new; the two running fields hold them while
/// they run.
/// </summary>
public sealed class BlockWrap
{
    private readonly Block block;
    private readonly SpriteTween fadeOutTween = new();
    private readonly SpriteTween fadeInTween = new();
    private readonly Action fadedOut;
    private readonly Action fadedIn;
    private BaseTween? blockFadeOut;
    private BaseTween? blockFadeIn;
    private GridUtils.Direction fadeOutDirection;

    public BlockWrap(Block block)
    {
        this.block = block;
        fadedOut = () => block.BlockFadedOut(fadeOutDirection);
        fadedIn = block.BlockFadedIn;
    }

    /// <summary>Whether a fade of a wrap is running (out or in).</summary>
    public bool IsWrapping => blockFadeOut is not null || blockFadeIn is not null;

    /// <summary>
    /// A new wrap: true when the block was still leaving after an earlier one, and turns back
    /// to come in at its newest cell (fading in already); false when the fade-out is to start.
    /// </summary>
    public bool TurnBack()
    {
        if (blockFadeOut is not null)
        {
            blockFadeOut.AbortTween();
            blockFadeOut = null;
            FadeIn();
            return true;
        }
        if (blockFadeIn is not null)
        {
            blockFadeIn.AbortTween();
            blockFadeIn = null;
        }
        return false;
    }

    /// <summary>Starts the fade-out, which ends in <see cref="Block.BlockFadedOut"/> with <paramref name="moveDirection"/>.</summary>
    public void FadeOut(GridUtils.Direction moveDirection)
    {
        fadeOutDirection = moveDirection;
        fadeOutTween.ColorAlphaTween(block.blockSprite, 0f, BoardTimeline.WRAP_FADE_TIME, Silkoly.EaseType.EaseInOut, 0f, fadedOut);
        blockFadeOut = fadeOutTween;
    }

    /// <summary>The fade-out ended: the fade-in starts.</summary>
    public void FadedOut()
    {
        blockFadeOut = null;
        FadeIn();
    }

    public void FadedIn() => blockFadeIn = null;

    /// <summary>Stops both fades where they are.</summary>
    public void Abort()
    {
        blockFadeOut?.AbortTween();
        blockFadeOut = null;
        if (blockFadeIn is not null)
        {
            blockFadeIn.AbortTween();
            blockFadeIn = null;
        }
    }

    private void FadeIn()
    {
        fadeInTween.ColorAlphaTween(block.blockSprite, 1f, BoardTimeline.WRAP_FADE_TIME, Silkoly.EaseType.EaseInOut, 0f, fadedIn);
        blockFadeIn = fadeInTween;
    }
}
