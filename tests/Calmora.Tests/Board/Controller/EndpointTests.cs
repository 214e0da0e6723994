/*
 * Checks the looks and life of the endpoint markers around the board: the fly-in, the outline
 * fade, the completion animation, and the return to the pool for reuse. Some tests take the
 * endpoints that a built level creates, others use BuildOne for a single marker that is not tied
 * to a level's path. Timing is checked by running the fixed clock to just before and just after
 * each change.
 */
using System.Numerics;
using Calmora.Board;
using static Calmora.Board.Rules.GridUtils;
using static Calmora.Tests.Board.Controller.BoardFixtures;

namespace Calmora.Tests.Board.Controller;

public class EndpointTests
{
    /// <summary>
    /// Drops z so that a position can be compared with a flat expected point.
    /// </summary>
    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    [Theory]
    [InlineData(7, Direction.Top, 0f, 3.15f, 0f, 10.6f)]
    [InlineData(5, Direction.Right, 3.15f, 0f, 10.6f, 0f)]
    [InlineData(1, Direction.Bottom, 0f, -3.15f, 0f, -10.6f)]
    [InlineData(3, Direction.Left, -3.15f, 0f, -10.6f, 0f)]
    public void EndpointsFlyInFromOffScreenToJustOutsideTheirSide(int cell, Direction side, float x, float y, float startX, float startY)
    {
        using var s = new BoardScene();
        // Without settling, the endpoint can be read at its starting place, before any time has
        // passed.
        s.Build(Level([[R, B, R], [B, R, B], [R, B, R]], (R, cell, side), (R, 4, Direction.Top)), settle: false);
        var endpoint = s.Board.Endpoints[0];
        // A zero start value marks the axis along the side, which does not change during the
        // flight; there the resting value is expected.
        Assert.Equal(new Vector2(startX == 0f ? x : startX, startY == 0f ? y : startY), Xy(endpoint.SceneObject.LocalPosition));
        Assert.Equal(0.375f, endpoint.SceneObject.LocalScale.X, 4);
        Assert.Equal(45f, endpoint.SceneObject.LocalAngle, 2);
        // The endpoint waits first: it is still at its start after 1.2 seconds and at rest by
        // 1.55, which is why a settled build runs for 1.6.
        s.Host.RunFor(1.2f);
        Assert.Equal(endpoint.StartPos, endpoint.SceneObject.LocalPosition);
        s.Host.RunFor(0.35f);
        Assert.Equal(x, endpoint.SceneObject.LocalPosition.X, 4);
        Assert.Equal(y, endpoint.SceneObject.LocalPosition.Y, 4);
    }

    [Fact]
    public void ShowingTheOutlineTwiceRestartsTheFadeFromWhereItIs()
    {
        using var s = new BoardScene();
        s.Build(Striped(3, 3));
        s.Board.AllBlocks[0].SetMovingBlock(false);
        var endpoint = BuildOne(s);
        endpoint.ShowActiveEndpoint(true);
        s.Host.RunFor(0.15f);
        var reached = endpoint.OutlineAlpha;
        Assert.InRange(reached, 0.1f, 0.9f);
        // The second call comes in mid-fade; the alpha must go on from the value reached, as a
        // fade restarted from 0 would flicker.
        endpoint.ShowActiveEndpoint(true);
        s.Host.Step();
        Assert.InRange(endpoint.OutlineAlpha, reached, 1f);
        s.Host.RunFor(0.3f);
        Assert.Equal(1f, endpoint.OutlineAlpha);
        // With the outline fully shown, another call must not add a tween, so the count is taken
        // just before it.
        var tweens = SilkolySmooth.Silkoly.Of(s.Host.Scene).Tweens.Count;
        endpoint.ShowActiveEndpoint(true);
        Assert.Equal(tweens, SilkolySmooth.Silkoly.Of(s.Host.Scene).Tweens.Count);
    }

    [Fact]
    public void HidingAnOutlineThatWasNeverShownStartsNothing()
    {
        using var s = new BoardScene();
        s.Build(Striped(3, 3));
        var endpoint = BuildOne(s);
        var tweens = SilkolySmooth.Silkoly.Of(s.Host.Scene).Tweens.Count;
        endpoint.ShowActiveEndpoint(false);
        Assert.Equal(tweens, SilkolySmooth.Silkoly.Of(s.Host.Scene).Tweens.Count);
        Assert.Equal(0f, endpoint.OutlineAlpha);
    }

    [Fact]
    public void CompletingTurnsTheDiamondIntoAnUprightSquareOfTwiceTheSize()
    {
        using var s = new BoardScene();
        s.Build(Striped(3, 3));
        var endpoint = BuildOne(s);
        endpoint.LevelComplete();
        var start = s.Host.Time;
        Assert.True(s.Host.RunUntil(() => endpoint.innerMask.SceneObject.ActiveSelf, 1f));
        // The masks swap 0.1 seconds in. The clock moves in whole frames, so up to one frame of
        // delay is allowed.
        Assert.InRange(s.Host.Time - start, 0.1f - 1e-4f, 0.1f + 1f / 60f);
        // At the swap the marker has shrunk to three quarters, 0.28125, before it grows to 0.75,
        // twice its resting 0.375.
        Assert.Equal(0.375f * 0.75f, endpoint.SceneObject.LocalScale.X, 4);
        Assert.False(endpoint.outerMask.SceneObject.ActiveSelf);
        Assert.Equal(45f, endpoint.innerMask.SceneObject.LocalAngle, 2);
        Assert.Equal(0.55f, endpoint.innerMaskLine.SceneObject.LocalScale.X, 4);
        s.Host.RunFor(0.12f);
        Assert.Equal(0.75f, endpoint.SceneObject.LocalScale.X, 4);
        Assert.Equal(0f, endpoint.OutlineAlpha);
        // The remainder lets the turn end on any multiple of 360 degrees and still count as
        // upright.
        Assert.Equal(0f, endpoint.SceneObject.LocalAngle % 360f, 2);
    }

    [Fact]
    public void HidingFliesBackOutAndReturnsToThePoolAfterSixTenths()
    {
        using var s = new BoardScene();
        s.Build(Level([[R, R, B]], (R, 0, Direction.Left), (R, 1, Direction.Top)));
        var endpoint = s.Board.Endpoints[0];
        var idle = s.Board.IdleEndpoints;
        endpoint.HideEndpoint();
        // 0.55 seconds is just short of the return and the next step reaches 0.61, so the two idle
        // counts enclose the 0.6 mark.
        s.Host.RunFor(0.55f);
        Assert.Equal(idle, s.Board.IdleEndpoints);
        s.Host.RunFor(0.06f);
        Assert.Equal(idle + 1, s.Board.IdleEndpoints);
        Assert.Equal(endpoint.StartPos, endpoint.SceneObject.LocalPosition);
        Assert.False(endpoint.SceneObject.ActiveSelf);
        Assert.Equal(1, s.Board.TotalEndpoints);
    }

    [Fact]
    public void AReusedEndpointStartsFreshAfterACompletedLevel()
    {
        using var s = new BoardScene();
        // One colour fills the row between its two endpoints, so the level is solved from the
        // start and its endpoints go through the completion animation.
        var solved = Level([[R, R, R]], (R, 0, Direction.Left), (R, 2, Direction.Right));
        s.Build(solved);
        s.Host.RunFor(0.5f);
        s.Board.HideLevel();
        // Long enough for the endpoints to be back in the pool, so the next build can reuse them.
        s.Host.RunFor(1f);
        // The other colour in the middle keeps this level unsolved, and not settling shows the
        // state straight after Init. Anything left from completion, such as the upright angle,
        // double size or inner mask, would show here.
        s.Build(Level([[R, B, R]], (R, 0, Direction.Left), (R, 2, Direction.Right)), settle: false);
        foreach (var endpoint in s.Board.Endpoints)
        {
            Assert.Equal(45f, endpoint.SceneObject.LocalAngle, 2);
            Assert.Equal(0.375f, endpoint.SceneObject.LocalScale.X, 4);
            Assert.True(endpoint.outerMask.SceneObject.ActiveSelf);
            Assert.False(endpoint.innerMask.SceneObject.ActiveSelf);
            Assert.Equal(0f, endpoint.OutlineAlpha);
        }
    }

    // An endpoint on the Top side of cell 7 of the 3 x 3 board already built, at rest.
    private static Endpoint BuildOne(BoardScene s)
    {
        var endpoint = BoardTemplates.BuildEndpoint(s.Scene, s.Board.SceneObject);
        endpoint.SceneObject.SetActive(true);
        endpoint.Init(s.Board, R, 7, Direction.Top, s.Board.BlockSize * 0.25f);
        // Lets the fly-in finish, so its tweens do not disturb the counts the tests take
        // afterwards.
        s.Host.RunFor(1.6f);
        return endpoint;
    }
}
