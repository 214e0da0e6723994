using System.Numerics;
using Calmora.Platform;
using SilkolySmooth;

namespace Calmora.Board;

/// <summary>
/// The board's own hint overlay, for a board without a hint template: an outline that lights up on the cell of the block to move and glides
/// to the cell where the move takes it, over and over, in the tutorial's rhythm (in over 0.5 s,
/// the glide over 1 s, out over 0.3 s: a loop of 1.8 s). Stopped, it fades out over 0.3 s and
/// hides. A child of the board, so it follows the board's placement. Worked out from the frame
/// clock each frame, it allocates nothing while it runs.
/// </summary>
public sealed class HintOutline : Component, IHintOverlay
{
    public const float FADE_IN_TIME = 0.5f;
    public const float GLIDE_TIME = 1f;
    public const float FADE_OUT_TIME = 0.3f;
    public const float CYCLE = FADE_IN_TIME + GLIDE_TIME + FADE_OUT_TIME;

    /// <summary>The outline's opacity at its brightest.</summary>
    public const float ALPHA = 0.9f;

    public SpriteRenderer outline = null!;

    private Vector2 from;
    private Vector2 to;
    private float startedAt;
    private float stoppedAt;
    private float alphaAtStop;
    private bool playing;

    public bool IsPlaying => playing;

    /// <summary>The outline's opacity now.</summary>
    public float Alpha => outline.Color.a;

    public void Play(Vector2 start, Vector2 end, GridUtils.Direction direction, float blockSize)
    {
        from = start;
        to = end;
        startedAt = Clock.Time;
        playing = true;
        var side = blockSize + GridUtils.MARGIN / 2f;
        outline.Sprite = BoardArt.Shared.CellOutline(blockSize);
        outline.Size = new Vector2(side, side);
        SceneObject.SetActive(true);
        Place(0f);
    }

    public void Stop()
    {
        if (!playing) return;
        playing = false;
        stoppedAt = Clock.Time;
        alphaAtStop = outline.Color.a;
    }

    public void Hide()
    {
        playing = false;
        outline.Color = outline.Color.WithAlpha(0f);
        SceneObject.SetActive(false);
    }

    protected internal override void Update()
    {
        if (playing)
        {
            Place((Clock.Time - startedAt) % CYCLE);
            return;
        }
        var k = FADE_OUT_TIME > 0f ? (Clock.Time - stoppedAt) / FADE_OUT_TIME : 1f;
        if (k >= 1f)
        {
            Hide();
            return;
        }
        outline.Color = outline.Color.WithAlpha(alphaAtStop * (1f - Equations.GetValue(k, Silkoly.EaseType.EaseInOut)));
    }

    /// <summary>The outline <paramref name="t"/> seconds into the loop.</summary>
    private void Place(float t)
    {
        float alpha;
        Vector2 at;
        if (t < FADE_IN_TIME)
        {
            at = from;
            alpha = Equations.GetValue(t / FADE_IN_TIME, Silkoly.EaseType.EaseInOut);
        }
        else if (t < FADE_IN_TIME + GLIDE_TIME)
        {
            at = Vector2.Lerp(from, to, Equations.GetValue((t - FADE_IN_TIME) / GLIDE_TIME, Silkoly.EaseType.EaseInOut));
            alpha = 1f;
        }
        else
        {
            at = to;
            alpha = 1f - Equations.GetValue(Math.Min(1f, (t - FADE_IN_TIME - GLIDE_TIME) / FADE_OUT_TIME), Silkoly.EaseType.EaseInOut);
        }
        SceneObject.LocalPosition = new Vector3(at, 0f);
        outline.Color = outline.Color.WithAlpha(ALPHA * alpha);
    }

    /// <summary>Makes the outline's object under the board, hidden.</summary>
    public static HintOutline Create(SceneObject board)
    {
        var obj = new SceneObject(board.Scene, "HintOutline", board);
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.SortingLayer = BoardLayers.BOARD;
        sprite.SortingOrder = BoardLayers.HINT;
        sprite.Color = Color.White.WithAlpha(0f);
        var hint = obj.AddComponent<HintOutline>();
        hint.outline = sprite;
        obj.SetActive(false);
        return hint;
    }
}
