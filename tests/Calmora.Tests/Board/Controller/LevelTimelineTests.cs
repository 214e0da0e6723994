/*
 * Checks when things happen in a level's life: its entrance, pausing, leaving, and the return of
 * its pieces to their pools. After a build the level is announced at 0.3 seconds, evaluated and
 * opened to input at 0.6, its blocks grow from 0.9 to 1.2 and its endpoints come to rest at 1.5.
 * Tests build with settle false to watch the entrance, and with the default to start from a
 * playable or solved board. HideLevel leads on to the next level, while HideLevelGameplay leaves
 * without raising anything.
 */
using System.Numerics;
using Calmora.Board;
using Calmora.Board.Rules;
using static Calmora.Board.Rules.GridUtils;
using static Calmora.Tests.Board.Controller.BoardFixtures;

namespace Calmora.Tests.Board.Controller;

public class LevelTimelineTests
{
    /// <summary>
    /// Events are seen only at frame ends, so one due at 0.3 seconds may show up to a frame later,
    /// by about 0.3167. The 1e-4 taken off the lower bounds in the tests allows for float rounding.
    /// </summary>
    private const float Frame = 1f / 60f;

    // Red endpoints on cells 0 and 2 of a board whose bottom row is blue: never solved at start.
    private static LevelData Unsolved() => Level([[R, R, R], [R, R, R], [B, B, B]], (R, 0, Direction.Left), (R, 2, Direction.Right));

    [Fact]
    public void LevelAppearsAnnouncesTakesInputAndIsPickableOnTime()
    {
        using var s = new BoardScene();
        s.Build(Unsolved(), settle: false);
        var block = s.BlockAt(4);

        // Runs until a condition first holds and returns the seconds since the build.
        float Until(Func<bool> condition)
        {
            // Host time only runs forward, so the conditions must be awaited in the order they
            // come true; one that already held would be timed too late.
            Assert.True(s.Host.RunUntil(condition, 3f));
            return s.Host.Time - s.BuiltAt;
        }

        var made = Until(() => s.Made.Count > 0);
        Assert.InRange(made, 0.3f - 1e-4f, 0.3f + Frame);
        Assert.False(s.Board.IsInteractable);
        Assert.Equal(0, s.Board.EvaluationCount);

        var playable = Until(() => s.Board.IsInteractable);
        Assert.InRange(playable, 0.6f - 1e-4f, 0.6f + Frame);
        Assert.Equal(1, s.Board.EvaluationCount);
        // Input opens on the board while the blocks are still invisible; each block can be picked
        // only once its own collider is enabled, 0.6 seconds later.
        Assert.Equal(Vector3.Zero, block.SceneObject.LocalScale);

        var pickable = Until(() => block.GetBlockCollider.Enabled);
        Assert.InRange(pickable, 1.2f - 1e-4f, 1.2f + Frame);
        Assert.Equal(1f, block.SceneObject.LocalScale.X);

        var endpoint = s.Board.Endpoints[0];
        var rest = s.CellCentre(0) + Endpoint.GetEndpointOffset(Direction.Left, s.Board.BlockSize);
        // The comparison is exact, so the endpoint has to land on its resting place, not merely
        // close to it.
        var arrived = Until(() => new Vector2(endpoint.SceneObject.LocalPosition.X, endpoint.SceneObject.LocalPosition.Y) == rest);
        Assert.InRange(arrived, 1.5f - 1e-4f, 1.5f + Frame);
        Assert.Single(s.Made);
        Assert.Empty(s.Completed);
    }

    [Fact]
    public void BlocksGrowInOnlyAfterNineTenthsOfASecond()
    {
        using var s = new BoardScene();
        s.Build(Unsolved(), settle: false);
        var block = s.BlockAt(0);
        s.Host.RunFor(0.9f - Frame);
        Assert.Equal(0f, block.SceneObject.LocalScale.X);
        // This reaches about 1.03 seconds, partway through the growth. The wide range leaves the
        // easing free, and the collider must stay off until full size.
        s.Host.RunFor(0.15f);
        Assert.InRange(block.SceneObject.LocalScale.X, 0.05f, 0.95f);
        Assert.False(block.GetBlockCollider.Enabled);
    }

    /// <summary>
    /// Completion comes at the moment the board would otherwise open to input, so a level that
    /// starts solved never becomes playable.
    /// </summary>
    [Fact]
    public void ALevelSolvedWhenShownCompletesAtItsFirstEvaluation()
    {
        using var s = new BoardScene();
        s.Build(Level([[R, R, R]], (R, 0, Direction.Left), (R, 2, Direction.Right)), settle: false);
        Assert.True(s.Host.RunUntil(() => s.Completed.Count > 0, 2f));
        Assert.InRange(s.Host.Time - s.BuiltAt, 0.6f - 1e-4f, 0.6f + Frame);
        Assert.False(s.Board.IsInteractable);
        Assert.Equal([0, 2], s.Board.EndPointsWithPath);
    }

    [Fact]
    public void HideLevelRaisesMakeNextLevelOnceWhenTheLastBlockIsBack()
    {
        using var s = new BoardScene();
        s.Build(Level([[R, R, R]], (R, 0, Direction.Left), (R, 2, Direction.Right)));
        Assert.Single(s.Completed);
        var hiddenAt = s.Host.Time;
        s.Board.HideLevel();

        // At this point the endpoints are already gone but the three blocks are still on the
        // board, so the next level must not be called for yet.
        s.Host.RunFor(0.6f + Frame);
        Assert.Equal(0, s.Board.TotalEndpoints);
        Assert.Empty(s.NextLevel);
        Assert.Equal(3, s.Board.AllBlocks.Count);

        s.Host.RunFor(1f);
        var next = Assert.Single(s.NextLevel);
        // NextLevel holds the host times at which the event was raised. Running on to about 1.6
        // seconds, well past 0.9, is what shows it is raised only once.
        Assert.InRange(next - hiddenAt, 0.9f - 1e-4f, 0.9f + Frame);
        Assert.Empty(s.Board.AllBlocks);
    }

    [Fact]
    public void PoolsGrowToTheLargestLevelAndNothingIsMadeAfterwards()
    {
        using var s = new BoardScene();
        Assert.Equal(16, s.Board.IdleBlocks);
        Assert.Equal(8, s.Board.IdleEndpoints);
        Assert.Equal(10, s.Board.IdleClickPlayers);

        s.Build(Striped(3, 3), settle: false);
        // Nine of the 16 blocks are in use, leaving 7. The 5 by 6 level needs 30, so 14 more are
        // made, and all 30 come back to the pool; building that size again must add no scene
        // objects.
        Assert.Equal(7, s.Board.IdleBlocks);
        s.Board.HideLevelGameplay();
        s.Host.RunFor(0.5f);
        Assert.Equal(16, s.Board.IdleBlocks);

        s.Build(Striped(5, 6), settle: false);
        Assert.Equal(0, s.Board.IdleBlocks);
        s.Board.HideLevelGameplay();
        s.Host.RunFor(0.5f);
        Assert.Equal(30, s.Board.IdleBlocks);

        var objects = s.Scene.Objects.Count;
        s.Build(Striped(5, 6), settle: false);
        s.Board.HideLevelGameplay();
        s.Host.RunFor(0.5f);
        Assert.Equal(objects, s.Scene.Objects.Count);
    }

    [Fact]
    public void LeavingAnUnfinishedLevelRaisesNothingAndPutsTheBoardBack()
    {
        using var s = new BoardScene();
        s.Build(Unsolved());
        // Pausing first leaves the board raised, so the checks of position and scale show that
        // leaving puts it back.
        s.Board.PauseLevel(true);
        s.Host.RunFor(0.4f);
        s.Board.HideLevelGameplay();
        s.Host.RunFor(0.5f);

        Assert.Empty(s.NextLevel);
        Assert.Empty(s.Completed);
        Assert.Empty(s.Board.AllBlocks);
        Assert.Equal(0, s.Board.TotalEndpoints);
        Assert.Equal(Vector3.Zero, s.Board.SceneObject.LocalPosition);
        Assert.Equal(Vector3.One, s.Board.SceneObject.LocalScale);
        Assert.False(s.Board.IsInteractable);
    }

    [Fact]
    public void LeavingALevelDuringItsEntranceNeitherEvaluatesNorTurnsItPlayable()
    {
        using var s = new BoardScene();
        s.Build(Unsolved(), settle: false);
        s.Host.RunFor(0.1f);
        s.Board.HideLevelGameplay();
        // Two seconds outlast the whole entrance, so any step still scheduled from the abandoned
        // level would have shown itself by now.
        s.Host.RunFor(2f);

        Assert.Equal(0, s.Board.EvaluationCount);
        Assert.False(s.Board.IsInteractable);
        Assert.Empty(s.Made);
        Assert.Empty(s.Board.AllBlocks);
        Assert.Equal(16, s.Board.IdleBlocks);
        // Searches the scene instead of AllBlocks, which is empty here and would let Assert.All
        // pass without checking a block.
        Assert.All(s.Scene.Components.OfType<Block>(), b => Assert.False(b.GetBlockCollider.Enabled));
    }

    [Fact]
    public void ABoardLeftJustBeforeTheNextBuildShowsTheNewLevelGrowingIn()
    {
        using var s = new BoardScene();
        s.Build(Unsolved(), settle: false);
        s.Host.RunFor(0.5f);
        s.Board.HideLevelGameplay();
        // The second build falls at 0.85 seconds, just before the first level's growth was due at
        // 0.9. Half a second later that growth would have finished, while the new level's has not
        // begun, so any scale above zero comes from the old one.
        s.Host.RunFor(0.35f);
        // The next level reuses the same pooled blocks while their first grow-in would still run.
        s.Build(Unsolved(), settle: false);
        s.Host.RunFor(0.5f);

        Assert.All(s.Board.AllBlocks, b => Assert.Equal(0f, b.SceneObject.LocalScale.X));
        Assert.All(s.Board.AllBlocks, b => Assert.False(b.GetBlockCollider.Enabled));
        s.Host.RunFor(0.75f);
        Assert.All(s.Board.AllBlocks, b => Assert.True(b.GetBlockCollider.Enabled));
    }

    /// <summary>
    /// The board rises by the same 3.456 whatever its size; only the scale depends on the rows and
    /// columns. On resuming, input stays closed until the slide back is over, between 0.2 and 0.35
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData(5, 6, 0.99482f)]
    [InlineData(3, 3, 1f)]
    public void PausingRaisesTheBoardAndShrinksATallOneToFit(int columns, int rows, float scale)
    {
        using var s = new BoardScene();
        s.Build(Striped(columns, rows));
        Assert.True(s.Board.IsInteractable);

        s.Board.PauseLevel(true);
        Assert.False(s.Board.IsInteractable);
        s.Host.RunFor(0.35f);
        Assert.Equal(3.456f, s.Board.SceneObject.LocalPosition.Y, 4);
        Assert.Equal(scale, s.Board.SceneObject.LocalScale.X, 4);

        s.Board.PauseLevel(false);
        s.Host.RunFor(0.2f);
        Assert.False(s.Board.IsInteractable);
        s.Host.RunFor(0.15f);
        Assert.True(s.Board.IsInteractable);
        Assert.Equal(Vector3.Zero, s.Board.SceneObject.LocalPosition);
    }

    [Fact]
    public void TotalEndpointsCountsEveryColourGroup()
    {
        using var s = new BoardScene();
        s.Build(WorkedExample(), settle: false);
        Assert.Equal(4, s.Board.TotalEndpoints);
    }

    /// <summary>
    /// The endpoint's scale is not a fixed share of the block: 0.375 is a quarter of 1.5, but a
    /// quarter of 1.18 would be 0.295, not 0.3. The collider is 0.3 wider than the block at either
    /// size, giving 1.8 and 1.48.
    /// </summary>
    [Theory]
    [InlineData(3, 1.5f, 0.375f)]
    [InlineData(5, 1.18f, 0.3f)]
    public void BlockSizeFollowsTheColumnsAndEndpointsScaleWithIt(int columns, float blockSize, float endpointScale)
    {
        using var s = new BoardScene();
        s.Build(Level(Enumerable.Repeat(Enumerable.Range(0, columns).Select(c => c % 2).ToArray(), 3).ToArray(), (R, 0, Direction.Left), (R, columns - 1, Direction.Right)));
        Assert.Equal(blockSize, s.Board.BlockSize, 4);
        Assert.Equal(endpointScale, s.Board.Endpoints[0].SceneObject.LocalScale.X, 4);
        Assert.Equal(blockSize, s.BlockAt(0).blockSprite.Size.X, 4);
        Assert.Equal(blockSize + 0.3f, s.BlockAt(0).GetBlockCollider.Size.X, 4);
    }
}
