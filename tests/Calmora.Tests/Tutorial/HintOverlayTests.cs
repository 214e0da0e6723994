/*
 * Tests the hint a board shows on request when no tutorial is running. Hinting builds the scene
 * and brings it to the hint's first frame; the theory then checks the picture and its turn for
 * each direction, and the fact follows one hint through a full round and its fade by running the
 * host's clock. Times in the fact add up from one RunFor to the next, so changing one shifts all
 * later checks. Callers own the returned scene and dispose it.
 */
using System.Numerics;
using Calmora.Board.Rules;
using Calmora.Platform;
using Calmora.Tests.Board.Controller;
using Calmora.Tutorial;
using static Calmora.Board.Rules.GridUtils;
using static Calmora.Tests.Board.Controller.BoardFixtures;

namespace Calmora.Tests.Tutorial;

/// <summary>The board's hint drawn with the tutorial's outline, as the game's boards have it.</summary>
public class HintOverlayTests
{
    /// <summary>A board with the tutorial's templates, played as level 7 (no tutorial), showing the hint for <paramref name="level"/>.</summary>
    private static BoardScene Hinting(LevelData level)
    {
        // Level 7 only sets the number played; the board itself comes from the level passed to
        // Build.
        var s = TutorialFixtures.Scene(level: 7);
        s.Build(level);
        Assert.True(s.Board.Hint.ShowHint());
        Assert.True(s.Board.Hint.WaitForHint(TimeSpan.FromSeconds(60)));
        // The move is read only after the wait has ended and one more frame has run.
        s.Host.Step();
        Assert.NotNull(s.Board.Hint.Move);
        return s;
    }

    private static Vector2 At(HintOverlay overlay) => new(overlay.outline.SceneObject.LocalPosition.X, overlay.outline.SceneObject.LocalPosition.Y);

    /// <summary>
    /// Rows are listed from the top, but cells count from the bottom left. In the "up" board the
    /// red block of the last row is therefore cell 1, and moving it to cell 4 joins cells 3, 4 and
    /// 5 between the end points. The pointer is drawn facing up, so up needs no turn and positive
    /// angles turn it to the left.
    /// </summary>
    public static TheoryData<string, LevelData, string, float> Moves => new()
    {
        // The red block of cell 5 one to the left; the frame's pointer turned to the left.
        { "left", Level([[B, R, B], [B, B, R], [B, R, B]], (R, 1, Direction.Bottom), (R, 7, Direction.Top)), "row 1 left 1", 90f },
        { "right", Level([[B, R, B], [R, B, B], [B, R, B]], (R, 1, Direction.Bottom), (R, 7, Direction.Top)), "row 1 right 1", -90f },
        { "up", Level([[B, B, B], [R, B, R], [B, R, B]], (R, 3, Direction.Left), (R, 5, Direction.Right)), "column 1 up 1", 0f },
        { "down", Level([[B, R, B], [R, B, R], [B, B, B]], (R, 3, Direction.Left), (R, 5, Direction.Right)), "column 1 down 1", 180f },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void TheHintUsesTheTutorialsOutlineItsPointerFacingTheMove(string what, LevelData level, string move, float angle)
    {
        using var s = Hinting(level);
        Assert.Equal(move, s.Board.Hint.Move!.Value.ToString());
        var overlay = Assert.IsType<HintOverlay>(s.Board.Hint.HintOverlay);
        Assert.Same(TutorialArt.Shared.Outline(s.Board.BlockSize), overlay.outline.Sprite);
        Assert.Same(TutorialArt.Shared.OutlineBand(s.Board.BlockSize), overlay.outlineBg.Sprite);
        var expected = SceneObject.RotationZ(angle);
        var actual = overlay.outline.SceneObject.LocalRotation;
        // A quaternion and its negative are the same rotation, hence the absolute value. The
        // threshold allows about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"{what}: turned {actual}, not {angle} degrees");
        Assert.Same(s.Board.SceneObject, overlay.SceneObject.Parent);
    }

    [Fact]
    public void TheOutlineGlidesWhileItsLayersExchangeThePalettesFirstTwoColoursAndFadesAwayAtADrag()
    {
        using var s = Hinting(Level([[B, R, B], [B, B, R], [B, R, B]], (R, 1, Direction.Bottom), (R, 7, Direction.Top)));
        var overlay = (HintOverlay)s.Board.Hint.HintOverlay!;
        var palette = s.Progress.CurrentPalette!.blockColors;
        var (from, to) = s.Board.Hint.HintCells;
        Assert.Equal(s.CellCentre(from), At(overlay));
        Assert.Equal(palette[0].WithAlpha(0f), overlay.outline.Color);

        // Just past the glide's end: the outline stands on the goal and the two layers have
        // swapped colours.
        s.Host.RunFor(TutorialTimeline.RETRACT_START + 0.02f);
        Assert.Equal(s.CellCentre(to).X, At(overlay).X, 3);
        Assert.Equal(palette[1].r, overlay.outline.Color.r, 3);
        Assert.Equal(palette[1].g, overlay.outline.Color.g, 3);
        Assert.Equal(palette[0].g, overlay.outlineBg.Color.g, 3);
        // Together with the run above this is LOOP_TIME plus 0.02 s, so the second round has just
        // begun, back on the starting cell.
        s.Host.RunFor(TutorialTimeline.LOOP_TIME - TutorialTimeline.RETRACT_START);
        Assert.Equal(s.CellCentre(from), At(overlay));

        s.Host.RunFor(TutorialTimeline.GLIDE_START);
        Assert.True(overlay.Alpha > 0.9f);
        // Cell 0 is not the block to move, which stands in cell 5; pressing it still ends the
        // hint.
        s.Press(s.CellCentre(0));
        s.Host.Step();
        Assert.False(overlay.IsPlaying);
        s.Host.RunFor(TutorialTimeline.HIDE_TIME / 2f);
        // Halfway through the hide the alpha must lie strictly between its ends, which rules out a
        // sudden cut.
        Assert.InRange(overlay.Alpha, 0.05f, 0.95f);
        s.Host.RunFor(TutorialTimeline.HIDE_TIME);
        Assert.False(overlay.SceneObject.ActiveInHierarchy);
        s.Release();
    }
}
