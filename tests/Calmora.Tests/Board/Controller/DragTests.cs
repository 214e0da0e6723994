/*
 * Checks how a finger drag becomes row and column shifts: choice of axis, the shift at half a
 * pitch, clamping at the edge, the extra cell of a flick, and what a release sets off. Most tests
 * build a settled 4 x 3 board, capture Block objects, drive the finger through BoardScene and then
 * read the blocks' Ids, which follow the cells they stand on. Cells count from the bottom left,
 * row by row, so cell 5 is column 1 of row 1. Glides need clock time after the release before
 * positions can be compared.
 */
using System.Numerics;
using Calmora.Board;
using Calmora.Board.Rules;
using Calmora.Platform;
using Calmora.Services;
using Calmora.Shared;
using static Calmora.Tests.Board.Controller.BoardFixtures;

namespace Calmora.Tests.Board.Controller;

public class DragTests
{
    // 4 columns of 1.5 with gaps of 0.3: pitch 1.8, half a pitch 0.9.
    private const float P = 1.8f;
    private static readonly Vector2 right = new(1f, 0f);
    private static readonly Vector2 up = new(0f, 1f);

    /// <summary>
    /// Build settles the level before returning, so blocks can be picked at once. The preferences
    /// and dpi matter only to the sound and swipe distance tests.
    /// </summary>
    private static BoardScene FourByThree(PreferenceStore? preferences = null, float dpi = 96f)
    {
        var s = new BoardScene(dpi: dpi, preferences: preferences);
        s.Build(Striped(4, 3));
        return s;
    }

    /// <summary>
    /// Reads the blocks standing in the row now, so it must be called before the drag; the same
    /// objects' Ids then tell where each one went.
    /// </summary>
    private static Block[] Row(BoardScene s, int row) => Enumerable.Range(row * 4, 4).Select(s.BlockAt).ToArray();

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
    }

    /// <summary>
    /// A shift has to change both the order of AllBlocks and the Ids; this fails if one is updated
    /// without the other.
    /// </summary>
    private static void AssertIndexed(BoardScene s)
    {
        for (var i = 0; i < s.Board.AllBlocks.Count; i++) Assert.Equal(i, s.Board.AllBlocks[i].Id);
    }

    /// <summary>
    /// Valid only once the glide has ended, so callers run the clock for a second or more after the
    /// release.
    /// </summary>
    private static void AssertAtCells(BoardScene s)
    {
        foreach (var block in s.Board.AllBlocks)
        {
            var p = block.SceneObject.LocalPosition;
            var cell = s.CellCentre(block.Id);
            Assert.Equal(cell.X, p.X, 3);
            Assert.Equal(cell.Y, p.Y, 3);
        }
    }

    [Fact]
    public void WorkedExampleRowFollowsShiftsPastHalfACellAndSettles()
    {
        using var s = FourByThree();
        var before = Row(s, 1);
        var active = before[1];
        var centre = s.CellCentre(5);
        s.Press(centre);
        Assert.Same(active, s.Board.ActiveBlock);

        // 0.5 is short of the 0.9 shift point, so the row only follows the finger.
        s.MoveTo(centre + right * 0.5f);
        Assert.Equal(1, s.Board.MovingRow);
        AssertNear(new Vector2(0.5f, 0f), s.Board.Displacement);
        Assert.All(before.Where(b => b != active), b => Assert.True(b.IsMovingBlock));

        s.MoveTo(centre + right * 1.0f);
        // Past 0.9 the row moves one cell on, and the block from the last column wraps from 7 to
        // 4.
        Assert.Equal([5, 6, 7, 4], before.Select(b => b.Id));
        AssertIndexed(s);
        // On the frame of the shift the displacement is minus half a pitch, not 1.0 - 1.8 = -0.8;
        // it meets the finger again on the following moves.
        Assert.Equal(-0.9f, s.Board.Displacement.X, 5);
        Assert.Equal(6, active.Id);
        Assert.Equal(9, s.Board.IdleClickPlayers);
        // The blocks that moved stand where they were on screen: new cell less half a pitch.
        Assert.Equal(s.CellCentre(5).X - 0.9f, before[0].TargetGridPos.X + s.Board.Displacement.X, 4);

        s.MoveTo(centre + right * 1.1f);
        s.MoveTo(centre + right * 1.2f);
        // The finger is now 1.2 from the press and the block's cell is 1.8 from it, so 1.2 - 1.8 =
        // -0.6. The drag speed is the last frame's step, 1.2 - 1.1.
        Assert.Equal(-0.6f, s.Board.Displacement.X, 4);
        Assert.Equal(0.1f, active.DragSpeed.X, 4);

        // Resting clears the drag speed, so the release adds no flick and the row settles on the
        // cells it already has.
        s.Hold(20);
        s.Release();
        Assert.Null(s.Board.ActiveBlock);
        Assert.Equal(-1, s.Board.MovingRow);
        Assert.Equal([5, 6, 7, 4], before.Select(b => b.Id));
        s.Host.RunFor(1f);
        AssertAtCells(s);
        Assert.Equal(Vector2.Zero, s.Board.Displacement);
    }

    [Theory]
    [InlineData(5, 0, 1)]   // last frame 0.1 to the right, block right of its cell centre: one more shift
    [InlineData(25, 0, 0)]  // last frame 0.02: the row glides back
    [InlineData(5, 1, 0)]   // one frame at rest before the release: the last frame's movement is none
    [InlineData(5, 20, 0)]
    public void ReleasingHalfACellOutShiftsOnlyOnAFlick(int frames, int restFrames, int shifts)
    {
        using var s = FourByThree();
        var before = Row(s, 1);
        var centre = s.CellCentre(5);
        s.Press(centre);
        // 0.5 is a board distance below the 0.9 shift point, so the drag itself shifts nothing.
        // Spread over 5 frames it is 0.1 a frame, over 25 only 0.02, and that alone separates a
        // flick from a glide back.
        s.MoveBy(right * 0.5f, frames);
        Assert.Equal([4, 5, 6, 7], before.Select(b => b.Id));
        s.Hold(restFrames);
        s.Release();

        Assert.Equal(Enumerable.Range(0, 4).Select(c => 4 + (c + shifts) % 4), before.Select(b => b.Id));
        Assert.Equal(shifts, s.Board.Moves.Count);
        AssertIndexed(s);
        s.Host.RunFor(1f);
        AssertAtCells(s);
    }

    [Theory]
    [InlineData(0, 7, 2)]   // released while moving: a flick, one more cell
    [InlineData(1, 6, 1)]   // rested a frame: only the cell crossed
    [InlineData(30, 6, 1)]  // rested half a second, standing well past the centre of cell 6
    public void ACarefulDragThatRestsJustPastTheNextCellMovesOneCellAndOnlyAFlickMovesOneMore(int restFrames, int endCell, int moves)
    {
        using var s = FourByThree();
        var active = s.BlockAt(5);
        var centre = s.CellCentre(5);
        s.Press(centre);
        // 0.1 a frame, well over the flick speed, to 0.4 past the centre of the next cell.
        s.MoveBy(right * (P + 0.4f), 22);
        Assert.Equal(6, active.Id);
        s.Hold(restFrames);
        // One frame without movement is enough to bring the speed to zero.
        Assert.Equal(restFrames == 0 ? 0.1f : 0f, active.DragSpeed.X, 4);
        s.Release();

        Assert.Equal(endCell, active.Id);
        // The cell added by a flick is recorded as a one-cell move of its own, not merged into
        // Row(1, 2).
        Assert.Equal(Enumerable.Repeat(BoardMove.Row(1, 1), moves), s.Board.Moves);
        AssertIndexed(s);
        s.Host.RunFor(1f);
        AssertAtCells(s);
    }

    /// <summary>
    /// The number is a zero-based index into the list in the data file, read from disk on each
    /// call.
    /// </summary>
    private static LevelData ShippedLevel(int n) => LevelFile.ReadLevelList(Path.Combine(DataAssets.FindRoot(), "data", "LevelManagerData.json")).levelData[n];

    // Shipped level 7 (3 columns, 4 rows) at 540 x 1080: a pitch of 101 pixels. Each flick is
    // pressed on a cell centre, moved by whole pixels a frame (right or up for a positive
    // length) and released in the frame after the last move, or after resting.
    [Theory]
    [InlineData("row", 3, 128, 8, 0, 5)]    // 16 px a frame: one cell crossed, the flick one more
    [InlineData("row", 3, 128, 16, 0, 5)]   // 8 px a frame
    [InlineData("row", 3, 128, 4, 0, 5)]    // 32 px a frame
    [InlineData("row", 3, 128, 2, 0, 5)]    // 64 px a frame
    [InlineData("row", 3, 128, 8, 10, 4)]   // rested before the release: only the cell crossed
    [InlineData("row", 5, -128, 8, 0, 3)]   // the same to the left
    [InlineData("row", 4, 128, 8, 0, 3)]    // crosses into the last column, the flick wraps it to the first
    [InlineData("row", 5, 64, 4, 0, 3)]     // the end block flicked outwards wraps
    [InlineData("row", 5, 64, 4, 10, 5)]    // and rested, stays
    [InlineData("row", 3, 40, 3, 0, 4)]     // short of half a cell, flicked: one cell
    [InlineData("row", 3, 40, 40, 0, 3)]    // short of half a cell at 1 px a frame, under the flick speed: none
    [InlineData("column", 1, 128, 8, 0, 7)] // a column, upwards
    [InlineData("column", 10, -128, 4, 0, 4)]
    public void AFlickIsJudgedFromWhereTheFingerHasCarriedTheBlockNotFromItsTrailingGlide(string axis, int cell, int pixels, int frames, int restFrames, int endCell)
    {
        using var s = new BoardScene();
        s.Build(ShippedLevel(7));
        var pitchPixels = s.Pixel(s.CellCentre(1)).X - s.Pixel(s.CellCentre(0)).X;
        Assert.Equal(101f, pitchPixels, 0);
        var active = s.BlockAt(cell);
        var start = s.Pixel(s.CellCentre(cell));
        // Pixel y grows downwards while board y grows upwards, hence the minus sign for a column.
        var step = axis == "row" ? new Vector2(pixels, 0f) / frames : new Vector2(0f, -pixels) / frames;
        // The pointer is driven through Host to keep whole pixels. BoardScene's own finger
        // position is not set this way, so the lift below must also go through Host; Release would
        // lift at the board's origin.
        s.Host.Down(start.X, start.Y);
        s.Host.Step();
        for (var i = 1; i <= frames; i++)
        {
            s.Host.Move(start.X + i * step.X, start.Y + i * step.Y);
            s.Host.Step();
        }
        s.Hold(restFrames);
        s.Host.Up(start.X + frames * step.X, start.Y + frames * step.Y);
        s.Host.Step();

        Assert.Equal(endCell, active.Id);
        AssertIndexed(s);
        s.Host.RunFor(1f);
        AssertAtCells(s);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.7f, 0.7f)]
    public void AnExactlyDiagonalFingerMovesNothing(float x, float y)
    {
        using var s = FourByThree();
        // Drag takes the offset from the press, and with equal sizes of x and y neither axis
        // leads, so no line is chosen.
        s.Press(s.CellCentre(5));
        // Handed to the board directly: a pixel round trip would not keep x and y exactly equal.
        s.Board.Drag(new Vector3(x, y, 0f));
        Assert.Equal(-1, s.Board.MovingRow);
        Assert.Equal(-1, s.Board.MovingColumn);
        Assert.Equal(Vector2.Zero, s.Board.Displacement);
    }

    [Fact]
    public void AFingerBackOnTheCellCentreKeepsTheLastDisplacement()
    {
        using var s = FourByThree();
        var centre = s.CellCentre(5);
        s.Press(centre);
        s.MoveTo(centre + right * 0.3f);
        // The offset is now zero on both axes, so neither leads; the row stays chosen and the
        // displacement stays at 0.3 instead of going to 0.
        s.MoveTo(centre);
        Assert.Equal(1, s.Board.MovingRow);
        AssertNear(new Vector2(0.3f, 0f), s.Board.Displacement);
    }

    [Fact]
    public void ARowGivesWayToAColumnOnlyAfterThreeTenthsOfVerticalTravel()
    {
        using var s = FourByThree();
        var row = Row(s, 1);
        var centre = s.CellCentre(5);
        s.Press(centre);
        s.MoveTo(centre + right * 0.1f);
        Assert.Equal(1, s.Board.MovingRow);

        // The vertical part leads here, but 0.2 is under the 0.3 needed to leave the row, so the
        // row keeps its last displacement of 0.1.
        s.MoveTo(centre + new Vector2(0.05f, 0.2f));
        Assert.Equal(1, s.Board.MovingRow);
        Assert.Equal(-1, s.Board.MovingColumn);
        AssertNear(new Vector2(0.1f, 0f), s.Board.Displacement);

        s.MoveTo(centre + new Vector2(0.05f, 0.4f));
        Assert.Equal(-1, s.Board.MovingRow);
        Assert.Equal(1, s.Board.MovingColumn);
        AssertNear(new Vector2(0f, 0.4f), s.Board.Displacement);
        // The old row's other blocks must be let go on the change, or they would still count as
        // moving beside the new column.
        Assert.All(row.Where(b => b != s.Board.ActiveBlock), b => Assert.False(b.IsMovingBlock));
        Assert.True(s.BlockAt(9).IsMovingBlock);
    }

    [Theory]
    [InlineData(0.1f, 0, true)]
    [InlineData(0.02f, 0, false)]
    [InlineData(0.1f, 5, false)]  // a finger that rests before it lifts does not flick
    public void AtTheFarEdgeTheRowClampsAndOnlyAFlickWrapsTheHeldBlock(float lastStep, int restFrames, bool wraps)
    {
        using var s = FourByThree();
        var row = Row(s, 1);
        var active = row[3];
        var centre = s.CellCentre(7);
        s.Press(centre);
        // Stops one step short of 2.5 pitches, at 4.4 for a last step of 0.1, and rests there, so
        // that the speed at the release comes from the last step alone.
        s.MoveBy(right * (2.5f * P - lastStep), 45);
        s.Hold(30);
        // The neighbours stop one pitch out while the held block goes on with the finger.
        for (var c = 0; c < 3; c++) Assert.Equal(s.CellCentre(4 + c).X + P, row[c].SceneObject.LocalPosition.X, 3);
        Assert.Equal(centre.X + 2.5f * P - lastStep, active.SceneObject.LocalPosition.X, 3);

        s.MoveBy(right * lastStep, 1);
        Assert.Equal([4, 5, 6, 7], row.Select(b => b.Id));
        Assert.Equal(new Vector2(P, 0f), s.Board.Displacement);
        // The held block carries what the clamped row displacement leaves over: 4.5 - 1.8 = 2.7.
        Assert.Equal(2.5f * P - P, active.ActiveBlockDisplacement.X, 4);
        s.Hold(restFrames);
        s.Release();
        // A wrap is a normal one-cell shift of the row: the held block goes from 7 to 4 and the
        // others move up by one.
        Assert.Equal(wraps ? [5, 6, 7, 4] : new[] { 4, 5, 6, 7 }, row.Select(b => b.Id));
        Assert.Equal(wraps, active.IsWrapping);
        s.Host.RunFor(1.5f);
        AssertAtCells(s);
        Assert.Equal(1f, active.blockSprite.Color.a);
    }

    [Fact]
    public void DraggingSlowlyAcrossTheRowShiftsItOncePerCellUntilTheHeldBlockIsLast()
    {
        using var s = FourByThree();
        var row = Row(s, 1);
        var active = row[0];
        s.Press(s.CellCentre(4));
        // 3.2 pitches pass the shift points at 0.5, 1.5 and 2.5, giving three shifts. At 5.76 /
        // 116, about 0.05 a frame, the release without a rest still counts as no flick.
        s.MoveBy(right * 3.2f * P, 116);
        Assert.Equal(7, active.Id);
        Assert.Equal([7, 4, 5, 6], row.Select(b => b.Id));
        s.Release();
        Assert.Equal(7, active.Id);
        AssertIndexed(s);
    }

    [Fact]
    public void OnABoardOneRowHighAColumnDragOnlyClamps()
    {
        using var s = new BoardScene();
        s.Build(Striped(3, 1));
        var active = s.BlockAt(1);
        s.Press(s.CellCentre(1));
        // A column of one block has no cell to shift to, so the displacement stops at one pitch
        // while the block itself follows the finger the whole way.
        s.MoveBy(up * 2.5f * P, 30);
        Assert.Equal(1, s.Board.MovingColumn);
        Assert.Equal(new Vector2(0f, P), s.Board.Displacement);
        Assert.Equal(1, active.Id);
        s.Hold(30);
        Assert.Equal(s.CellCentre(1).Y + 2.5f * P, active.SceneObject.LocalPosition.Y, 3);
        // Counted from the finger's place at +2.5 pitches, so it ends at -2.5 and tests the lower
        // clamp.
        s.MoveBy(up * -5f * P, 30);
        Assert.Equal(new Vector2(0f, -P), s.Board.Displacement);
        s.Release();
        s.Host.RunFor(1f);
        AssertAtCells(s);
    }

    [Theory]
    [InlineData(0, 9)]
    [InlineData(1, 10)]
    public void EveryShiftPlaysOneClickWhenSoundEffectsAreOn(int effects, int idleAfterShift)
    {
        using var folder = new TempFolder();
        var preferences = new PreferenceStore(folder.Path);
        // A stored 0 means effects are on and 1 means off: with 0 the shift takes one of the ten
        // players, with 1 all stay idle. It is set before the scene is built on the same store.
        preferences.SetInt(GlobalData.EFFECTS, effects);
        using var s = FourByThree(preferences);
        s.Press(s.CellCentre(5));
        s.MoveTo(s.CellCentre(5) + right * 1f);
        Assert.Equal(idleAfterShift, s.Board.IdleClickPlayers);
        s.Host.RunFor(0.2f);
        Assert.Equal(10, s.Board.IdleClickPlayers);
    }

    [Fact]
    public void FiveHundredPixelsAtFourHundredDpiAddThreeCentimetresOnce()
    {
        using var folder = new TempFolder();
        var preferences = new PreferenceStore(folder.Path);
        using var s = FourByThree(preferences, dpi: 400f);
        var centre = s.CellCentre(5);
        s.Press(centre);
        // The 540 pixel wide window shows 9.6 board units, so this turns pixels into finger travel
        // on the board.
        const float unitsPerPixel = 9.6f / 540f;
        // 250 pixels right, then 250 back: the distance counts finger travel, not displacement.
        s.MoveBy(right * 250f * unitsPerPixel, 25);
        s.MoveBy(right * -250f * unitsPerPixel, 25);
        s.Release();

        // 500 pixels / 400 dpi = 1.25 inches, and 1.25 * 0.0254 = 0.03175 metres.
        Assert.Equal(0.03175f, s.Progress.CurrentDistanceSwiped, 5);
        Assert.Equal(0.03175f, preferences.GetFloat(GlobalData.SWIPE_DISTANCE), 5);
        Assert.Equal(1, AchievementsController.Of(s.Scene).DistanceSwipedCalls);
        Assert.Equal(s.Progress.CurrentDistanceSwiped, AchievementsController.Of(s.Scene).LastDistanceSwiped);

        // A tap adds nothing more.
        s.Press(centre);
        s.Release();
        Assert.Equal(0.03175f, s.Progress.CurrentDistanceSwiped, 5);
    }

    [Fact]
    public void AScreenThatReportsNoDensityCountsAsNinetySixDotsPerInch()
    {
        using var s = FourByThree(dpi: 0f);
        var centre = s.CellCentre(5);
        s.Press(centre);
        // 96 pixels at the assumed 96 dpi are one inch, or 0.0254 metres.
        s.MoveBy(right * 96f * (9.6f / 540f), 12);
        s.Release();
        Assert.Equal(0.0254f, s.Progress.CurrentDistanceSwiped, 5);
    }

    [Fact]
    public void ALevelLeftDuringADragEndsTheDragWithoutHarm()
    {
        using var s = FourByThree();
        s.Press(s.CellCentre(5));
        s.MoveBy(right * 0.4f, 4);
        s.Board.HideLevelGameplay();
        s.Host.RunFor(0.4f);
        Assert.Null(s.Board.ActiveBlock);
        Assert.Empty(s.Board.AllBlocks);
        // The finger is still down after its block has gone, so further moves and the lift must
        // find nothing to act on.
        s.MoveBy(right * 1.5f, 10);
        s.Release();
        Assert.Equal(-1, s.Board.MovingRow);
        Assert.Equal(Vector2.Zero, s.Board.Displacement);
    }

    [Fact]
    public void WithOnlyRowMovesAVerticalDragDoesNothingButTheReleaseIsEvaluated()
    {
        using var s = FourByThree();
        var block = s.BlockAt(5);
        s.Board.SetTutorialStep(1, block, onlyRow: true, onlyColumn: false);
        Assert.False(s.BlockAt(4).GetBlockCollider.Enabled);
        var evaluations = s.Board.EvaluationCount;

        s.Press(s.CellCentre(5));
        // 1.5 is past the 0.9 shift point, so without the row-only limit the column would have
        // shifted.
        s.MoveBy(up * 1.5f, 10);
        Assert.Equal(-1, s.Board.MovingColumn);
        Assert.Equal(5, block.Id);
        s.Release();
        Assert.Equal(evaluations + 1, s.Board.EvaluationCount);

        // Only the tutorial block can be picked.
        s.Press(s.CellCentre(4));
        Assert.Null(s.Board.ActiveBlock);
    }

    [Fact]
    public void ATouchTakenAwayByTheSystemEndsTheDragLikeARelease()
    {
        using var s = FourByThree();
        var evaluations = s.Board.EvaluationCount;
        s.Press(s.CellCentre(5));
        s.MoveBy(right * 0.4f, 4);
        // A cancel must go through the same ending as a lift: drag state cleared, one evaluation
        // made, and the block's collider enabled so it can be picked again.
        s.Cancel();
        Assert.Null(s.Board.ActiveBlock);
        Assert.Equal(-1, s.Board.MovingRow);
        Assert.Equal(evaluations + 1, s.Board.EvaluationCount);
        Assert.True(s.BlockAt(5).GetBlockCollider.Enabled);
    }

    [Fact]
    public void ATouchOffTheBoardPicksNothingAndOneInAGapPicksANeighbour()
    {
        using var s = FourByThree();
        // Inside the window, whose top edge is at 9.6, but well above the top row.
        s.Press(new Vector2(0f, 8f));
        Assert.Null(s.Board.ActiveBlock);
        s.Release();

        s.Press((s.CellCentre(5) + s.CellCentre(6)) / 2f);
        // The point is equally far from both blocks, so either is accepted.
        Assert.Contains(s.Board.ActiveBlock, new[] { s.BlockAt(5), s.BlockAt(6) });
    }

    [Fact]
    public void ADragThatEndsWhilePausedIsNotEvaluated()
    {
        using var s = FourByThree();
        var evaluations = s.Board.EvaluationCount;
        s.Press(s.CellCentre(5));
        s.MoveBy(right * 0.4f, 4);
        // The pause comes before the lift, so the release still clears the held block but skips
        // the evaluation.
        s.Board.PauseLevel(true);
        s.Release();
        Assert.Equal(evaluations, s.Board.EvaluationCount);
        Assert.Null(s.Board.ActiveBlock);
    }

    [Fact]
    public void ColumnsShiftUpAndDownWithWrap()
    {
        using var s = FourByThree();
        var column = new[] { 1, 5, 9 }.Select(s.BlockAt).ToArray();
        s.Press(s.CellCentre(1));
        s.MoveBy(up * 1f, 5);
        Assert.Equal([5, 9, 1], column.Select(b => b.Id));
        // The finger ends 1.0 below the press. The column shifts back once, then clamps, as the
        // held block is in the bottom row again. The release may still flick, so only the indexing
        // is checked after it.
        s.MoveBy(up * -2f, 10);
        Assert.Equal([1, 5, 9], column.Select(b => b.Id));
        s.Release();
        AssertIndexed(s);
    }
}
