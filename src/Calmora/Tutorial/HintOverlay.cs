using System.Numerics;
using Calmora.Board;
using Calmora.Board.Rules;
using Calmora.Platform;
using Calmora.Shared;

namespace Calmora.Tutorial;

/// <summary>
/// The board's hint drawn with the tutorial's outline: the same two-layer frame, its pointer
/// turned to face the move, lighting up on the cell of the block to move and gliding to the
/// cell the move takes it to while its layers exchange the palette's first two block colours,
/// in the tutorial's loop of 1.8 s. Stopped, it fades out in 0.3 s where it is and hides.
/// Worked out from the frame clock each frame, it allocates nothing while it runs.
/// </summary>
public sealed class HintOverlay() : HintLoop(TutorialTimeline.FADE_IN_TIME, TutorialTimeline.GLIDE_START, TutorialTimeline.GLIDE_TIME,
    TutorialTimeline.RETRACT_START, TutorialTimeline.FADE_OUT_TIME, TutorialTimeline.LOOP_TIME, TutorialTimeline.HIDE_TIME)
{
    // Parts of the template, set by the factory that builds the overlay.
    public SpriteRenderer outline = null!;
    public SpriteRenderer outlineBg = null!;
    public SpriteMask outlineMask = null!;

    private Vector2 from;
    private Vector2 to;
    private Color startColor = Color.White;
    private Color endColor = Color.White;

    public override float Alpha => outline.Color.a;

    protected override void Ready(Vector2 start, Vector2 end, GridUtils.Direction direction, float blockSize)
    {
        from = start;
        to = end;
        var colors = RunTimeData.Of(Scene).CurrentPalette?.blockColors;
        startColor = colors is { Count: >= 2 } ? colors[0] : Color.White;
        endColor = colors is { Count: >= 2 } ? colors[1] : Color.White;
        var art = TutorialArt.Shared;
        outline.Sprite = art.Outline(blockSize);
        outlineBg.Sprite = art.OutlineBand(blockSize);
        outlineMask.Sprite = art.OutlineMask(blockSize);
        // The frame's pointer is on its upper side: turned to face the move.
        outline.SceneObject.LocalRotation = SceneObject.RotationZ(PointerAngle(direction));
    }

    /// <summary>The turn, in degrees, that points the frame's pointer towards a move's direction.</summary>
    public static float PointerAngle(GridUtils.Direction direction) => direction switch
    {
        GridUtils.Direction.Right => Tutorial.RIGHTWARD_ANGLE,
        GridUtils.Direction.Bottom => Tutorial.DOWNWARD_ANGLE,
        GridUtils.Direction.Left => -Tutorial.RIGHTWARD_ANGLE,
        _ => 0f,
    };

    /// <summary>In on the start cell, the glide with the colours exchanged, out on the goal.</summary>
    protected override void Show(Part part, float glide, float alpha)
    {
        outline.SceneObject.LocalPosition = new Vector3(Vector2.Lerp(from, to, glide), 0f);
        outline.Color = Color.Lerp(startColor, endColor, glide).WithAlpha(alpha);
        outlineBg.Color = Color.Lerp(endColor, startColor, glide).WithAlpha(alpha);
    }

    protected override void SetAlpha(float alpha)
    {
        outline.Color = outline.Color.WithAlpha(alpha);
        outlineBg.Color = outlineBg.Color.WithAlpha(alpha);
    }
}
