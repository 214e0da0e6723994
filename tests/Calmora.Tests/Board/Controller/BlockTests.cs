/*
 * Tests how a Block looks and moves: the connection shape it shows, its completion pulse, its
 * glide towards a target, and the fade used when it wraps round the board. Each scene test builds
 * a board in a BoardScene, changes a block, then advances time through the scene's Host, since the
 * visible effects appear as frames run. TargetGridPos tells where a block is heading, while
 * SceneObject.LocalPosition tells where it is drawn, and the wrap tests rely on the two differing.
 */
using System.Numerics;
using Calmora.Board;
using Calmora.Board.Rules;
using Calmora.Platform;
using static Calmora.Board.Rules.GridUtils;
using static Calmora.Tests.Board.Controller.BoardFixtures;

namespace Calmora.Tests.Board.Controller;

public class BlockTests
{
    /// <summary>
    /// Values are the sides in the order added, the expected mask and its angle. Angles turn
    /// counter-clockwise from the mask's rest pose: the corner rests on Top and Right, so 90
    /// degrees carries it to Left and Top. The first two rows show that order does not matter, and
    /// the last that a repeated side counts once. A null shape means no mask, and its angle is not
    /// checked.
    /// </summary>
    public static TheoryData<Direction[], string?, float> Shapes => new()
    {
        { [Direction.Left, Direction.Top], "corner", 90f },
        { [Direction.Top, Direction.Left], "corner", 90f },
        { [Direction.Top, Direction.Right], "corner", 0f },
        { [Direction.Bottom, Direction.Right], "corner", 270f },
        { [Direction.Left, Direction.Bottom], "corner", 180f },
        { [Direction.Top, Direction.Bottom], "straight", 90f },
        { [Direction.Right, Direction.Left], "straight", 0f },
        { [Direction.Top, Direction.Right, Direction.Bottom], "tee", 270f },
        { [Direction.Right, Direction.Bottom, Direction.Left], "tee", 180f },
        { [Direction.Top, Direction.Bottom, Direction.Left], "tee", 90f },
        { [Direction.Left, Direction.Top, Direction.Right], "tee", 0f },
        { [Direction.Top, Direction.Right, Direction.Bottom, Direction.Left], "cross", 0f },
        { [Direction.Top], null, 0f },
        { [Direction.Top, Direction.Top], null, 0f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ConnectionSidesChooseAndTurnTheShape(Direction[] sides, string? shape, float angle)
    {
        using var s = new BoardScene();
        s.Build(Striped(3, 3));
        var block = s.BlockAt(4);
        foreach (var side in sides) block.AddConnection(side);
        block.ShowConnections();
        // The mask does not appear at once but during the pulse, so time must pass before it is
        // checked.
        s.Host.RunFor(0.3f);

        var art = BoardArt.Shared;
        var expected = shape switch
        {
            "corner" => art.TwoWayMask,
            "straight" => art.TwoWayOppositeMask,
            "tee" => art.ThreeWayMask,
            "cross" => art.FourWayMask,
            _ => null,
        };
        Assert.Equal(expected is not null, block.blockMask.SceneObject.ActiveSelf);
        if (expected is null)
        {
            // With too few sides for a shape the directions are still recorded, without
            // duplicates: Top added twice counts as 1.
            Assert.Equal(sides.Distinct().Count(), block.ConnectedDirections.Count);
            return;
        }
        Assert.Same(expected, block.blockMask.Sprite);
        Assert.Equal(angle, block.blockMask.SceneObject.LocalAngle, 2);
    }

    [Fact]
    public void TheCompletionPulseDipsToThreeQuartersAndRevealsTheShapeAtItsBottom()
    {
        using var s = new BoardScene();
        s.Build(Striped(5, 3));
        var block = s.BlockAt(7);
        block.AddConnection(Direction.Left);
        block.AddConnection(Direction.Right);
        // One side makes no shape, so this block serves as the control: it must neither pulse nor
        // show a mask.
        var still = s.BlockAt(6);
        still.AddConnection(Direction.Top);
        var frames = new List<(float scale, bool shown)>();
        block.ShowConnections();
        still.ShowConnections();
        for (var i = 0; i < 14; i++)
        {
            s.Host.Step();
            frames.Add((block.SceneObject.LocalScale.X, block.blockMask.SceneObject.ActiveSelf));
        }
        // Index 5 or 6 is the sixth or seventh frame, about 0.1 s in. If the mask never appeared,
        // FindIndex would return -1 and the range check would fail.
        var bottom = frames.FindIndex(f => f.shown);
        Assert.InRange(bottom, 5, 6);
        Assert.Equal(0.75f, frames[bottom].scale, 4);
        Assert.All(frames.Take(bottom), f => Assert.InRange(f.scale, 0.75f, 1f));
        Assert.Equal(1f, frames[^1].scale);
        // The mask is drawn for blocks of 1.5: at 1.18 it is scaled to fit.
        Assert.Equal(s.Board.BlockSize / 1.5f, block.blockMask.SceneObject.LocalScale.X, 4);
        Assert.Equal(1f, still.SceneObject.LocalScale.X);
        Assert.False(still.blockMask.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Cell 5 is the right end of the middle row and cell 3 its left end. While fading out the
    /// block heads 3 units past its old cell, and its target becomes the new cell once it is
    /// invisible.
    /// </summary>
    [Fact]
    public void AWrapFadesOutMovingOnThenComesInFromTheFarSide()
    {
        using var s = new BoardScene();
        s.Build(Striped(3, 3));
        var block = s.BlockAt(5);
        var start = s.CellCentre(5);
        block.ChangeBlockId(3, Direction.Right);
        Assert.Equal(start + new Vector2(3f, 0f), block.TargetGridPos);

        var began = s.Host.Time;
        Assert.True(s.Host.RunUntil(() => block.TargetGridPos == s.CellCentre(3), 1f));
        // The switch happens on a frame boundary, so it may come up to one frame after 0.1 s. The
        // small margin below absorbs float rounding.
        Assert.InRange(s.Host.Time - began, 0.1f - 1e-4f, 0.1f + 1f / 60f);
        // Faded out: re-entered 3 units left of the new cell (-1.8), from where it glides in while fading in.
        Assert.Equal(0f, block.blockSprite.Color.a);
        // (Within this frame it may already have glided a third of the way.)
        var x = block.SceneObject.LocalPosition.X;
        Assert.True(x is >= -4.8f - 1e-4f and <= -3.8f + 1e-4f, $"at {x}");
        Assert.True(block.IsWrapping);
        // Fading in takes another 0.1 s, with one frame added for the same rounding to whole
        // frames.
        s.Host.RunFor(0.1f + 1f / 60f);
        Assert.False(block.IsWrapping);
        Assert.Equal(1f, block.blockSprite.Color.a);
        s.Host.RunFor(1f);
        Assert.Equal(s.CellCentre(3).X, block.SceneObject.LocalPosition.X, 3);
    }

    [Fact]
    public void ASecondWrapDuringTheFadeOutTurnsTheBlockBackWithoutAJump()
    {
        using var s = new BoardScene();
        s.Build(Striped(3, 3));
        var block = s.BlockAt(5);
        block.ChangeBlockId(3, Direction.Right);
        // Three frames are about 0.05 s, halfway through the fade-out, so the block is still
        // partly visible near its old cell.
        s.Host.Steps(3);
        var alpha = block.blockSprite.Color.a;
        var before = block.SceneObject.LocalPosition;
        block.ChangeBlockId(5, Direction.Left);
        // The block goes straight back to its own cell instead of leaving by the left, and the
        // next frame must already raise its alpha.
        Assert.Equal(s.CellCentre(5), block.TargetGridPos);
        s.Host.Step();
        var after = block.SceneObject.LocalPosition;
        Assert.InRange(MathF.Abs(after.X - before.X), 0f, 1f);
        Assert.True(block.blockSprite.Color.a > alpha);
        s.Host.RunFor(1f);
        Assert.Equal(1f, block.blockSprite.Color.a);
        Assert.Equal(s.CellCentre(5).X, block.SceneObject.LocalPosition.X, 3);
    }

    [Fact]
    public void ASecondWrapDuringTheFadeInStartsAFullNewFadeOut()
    {
        using var s = new BoardScene();
        s.Build(Striped(3, 3));
        var block = s.BlockAt(5);
        block.ChangeBlockId(3, Direction.Right);
        // Two frames past the fade-out puts the block partway through fading in on the far side.
        s.Host.RunFor(0.1f + 2f / 60f);
        Assert.True(block.IsWrapping);
        var p = block.SceneObject.LocalPosition;
        block.ChangeBlockId(5, Direction.Left);
        // The new exit point is measured from where the block is drawn now, not from a cell
        // centre, so it leaves without a jump. After a full 0.1 s of fading out it heads for cell
        // 5.
        Assert.Equal(new Vector2(p.X - 3f, p.Y), block.TargetGridPos);
        s.Host.RunFor(0.1f);
        Assert.Equal(s.CellCentre(5), block.TargetGridPos);
        s.Host.RunFor(1f);
        Assert.Equal(1f, block.blockSprite.Color.a);
        Assert.Equal(s.CellCentre(5).X, block.SceneObject.LocalPosition.X, 3);
    }

    /// <summary>
    /// Each frame covers a third of the remaining distance, not of the whole. After two frames 2/3
    /// * 2/3 = 4/9 is left, so 5/9 is covered, and the block has not yet snapped to its target.
    /// </summary>
    [Fact]
    public void ABlockGlidesAThirdOfTheWayEachFrameAtSixtyFramesPerSecond()
    {
        using var s = new BoardScene();
        s.Build(Striped(3, 3));
        var block = s.BlockAt(0);
        block.ChangeBlockId(1);
        var from = s.CellCentre(0).X;
        var to = s.CellCentre(1).X;
        s.Host.Step();
        Assert.Equal(from + (to - from) / 3f, block.SceneObject.LocalPosition.X, 4);
        s.Host.Step();
        Assert.Equal(from + (to - from) * (1f - 4f / 9f), block.SceneObject.LocalPosition.X, 4);
        Assert.NotEqual(to, block.SceneObject.LocalPosition.X);
    }

    /// <summary>
    /// The displacement is set once on the board for all blocks, and the moving flag decides
    /// whether a block adds it to its cell's position.
    /// </summary>
    [Fact]
    public void OnlyAMovingBlockAddsTheSharedDisplacement()
    {
        using var s = new BoardScene();
        s.Build(Striped(3, 3));
        var moving = s.BlockAt(0);
        var still = s.BlockAt(1);
        moving.SetMovingBlock(true);
        s.Board.Displacement = new Vector2(0.5f, 0f);
        s.Host.RunFor(1f);
        Assert.Equal(s.CellCentre(0).X + 0.5f, moving.SceneObject.LocalPosition.X, 3);
        Assert.Equal(s.CellCentre(1).X, still.SceneObject.LocalPosition.X, 3);
    }

    [Fact]
    public void DirectionPositionsAndOpposites()
    {
        Assert.Equal(new Vector2(1f, -2f), Block.GetDirectionPos(Direction.Bottom, new Vector2(1f, 1f), 3f));
        Assert.Equal(new Vector2(4f, 1f), Block.GetDirectionPos(Direction.Right, new Vector2(1f, 1f), 3f));
        // A value outside the four directions leaves the position unchanged instead of throwing.
        Assert.Equal(new Vector2(1f, 1f), Block.GetDirectionPos((Direction)7, new Vector2(1f, 1f), 3f));
        Assert.Equal(Direction.Right, Block.GetOppositeDirection(Direction.Left));
        Assert.Equal(Direction.Bottom, Block.GetOppositeDirection(Direction.Top));
    }

    [Fact]
    public void BlocksTakeTheirColourFromTheCurrentPalette()
    {
        using var s = new BoardScene(level: 6);
        s.Build(Striped(3, 3), settle: false);
        // In the colour scheme of BoardFixtures.Colors this reads as palette 2 (red 0.2) and
        // colour id 2 (green 0.2), the latter from column 2 of the stripes. The test advances no
        // frames itself before checking.
        Assert.Equal(new Color(0.2f, 0.2f, 0.5f), s.BlockAt(2).blockSprite.Color);
    }
}
