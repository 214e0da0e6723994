/*
 * Opens the levels page in a UiFixture and checks how its grid lays out, labels and recycles its
 * tiles. Page does the shared set-up and hands back the fixture, the panel and a list of tile
 * states read once the page has opened. That list is a snapshot, so tests that turn the wheel call
 * TilesInView again before they look at tiles.
 */
using Calmora.Shared;
using Calmora.Ui;

namespace Calmora.Tests.Ui;

/// <summary>The levels page's grid on its own: its columns, its reading direction, the tiles it keeps and which of them take a press.</summary>
public sealed class LevelsPanelTests
{
    /// <summary>
    /// Progress is filled in before ShowLevelsPage, so the page opens on it. Level 1 is recorded as
    /// skipped and level 2 as solved with 7, while level 0 gets no record.
    /// </summary>
    private static (UiFixture f, LevelsPanel page, List<LevelTileState> tiles) Page(int levels, int current, bool rightToLeft = false, int width = 540, int height = 1080)
    {
        var f = new UiFixture(level: current, width: width, height: height);
        f.Progress.LevelCount = levels;
        f.Progress.IsRightToLeft = rightToLeft;
        var results = new LevelResults();
        results.RecordSkipped(1);
        results.RecordSolved(2, 7);
        f.Progress.Results = results;
        var page = f.Hub.levelsPanel;
        f.Hub.ShowLevelsPage(current);
        f.Host.RunFor(0.7f);
        var tiles = new List<LevelTileState>();
        page.TilesInView(tiles);
        return (f, page, tiles);
    }

    [Theory]
    [InlineData(540, 1080, 5)]
    [InlineData(460, 920, 5)]
    [InlineData(1920, 1080, 8)]
    public void TheGridHasAsManyColumnsAsItsWidthTakesBetweenThreeAndEight(int width, int height, int columns)
    {
        var (_, page, tiles) = Page(40, 12, width: width, height: height);
        Assert.Equal(columns, page.Columns);
        // The first row: levels 0 to columns - 1 on one line, left to right.
        var row = tiles.Where(t => t.Level < columns).ToList();
        Assert.All(row, t => Assert.Equal(row[0].Min.Y, t.Min.Y, 1));
        Assert.Equal(row.OrderBy(t => t.Min.X).Select(t => t.Level), row.Select(t => t.Level));
        // Y grows upwards, so the next row has the smaller Y: with 5 columns, level 5 lies below
        // level 0.
        Assert.True(tiles.Single(t => t.Level == columns).Min.Y < row[0].Min.Y);
    }

    [Fact]
    public void RightToLeftTheGridReadsFromTheRight()
    {
        var (_, page, tiles) = Page(40, 12, rightToLeft: true);
        var row = tiles.Where(t => t.Level < page.Columns).ToList();
        Assert.Equal(row.OrderByDescending(t => t.Min.X).Select(t => t.Level), row.Select(t => t.Level));
    }

    [Fact]
    public void EachTileSaysWhereItsLevelStandsAndOnlyTheLockedOnesTakeNoPress()
    {
        var (f, _, tiles) = Page(40, 12);
        // Indexing by level works because the list starts at level 0 here. Level 0 lies before
        // current level 12 without a recorded result, so it counts as solved with a null best.
        Assert.Equal((LevelStanding.Solved, (int?)null), (tiles[0].Standing, tiles[0].Best));
        Assert.Equal(LevelStanding.Skipped, tiles[1].Standing);
        Assert.Equal((LevelStanding.Solved, (int?)7), (tiles[2].Standing, tiles[2].Best));
        Assert.Equal(LevelStanding.Current, tiles[12].Standing);
        Assert.Equal(LevelStanding.Locked, tiles[13].Standing);
        Assert.True(f.Interactable(LevelsPanel.TileName(2)));
        Assert.True(f.Interactable(LevelsPanel.TileName(12)));
        Assert.False(f.Interactable(LevelsPanel.TileName(13)));
    }

    [Fact]
    public void AThousandLevelsMakeTilesOnlyForTheRowsInView()
    {
        var (f, page, tiles) = Page(1000, 500);
        Assert.Contains(tiles, t => t.Level == 500);
        // With 5 columns, 30 to 50 tiles is 6 to 10 rows, out of the 200 rows that 1000 levels
        // need.
        Assert.InRange(tiles.Count, 30, 50);
        Assert.Equal(tiles.Count, page.TilesMade);
        // Scrolled from one end to the other, the pool stays a screenful.
        for (var i = 0; i < 200; i++)
        {
            f.Scene.Input.PushWheel(-3f);
            f.Host.Step();
        }
        Assert.Equal(page.MaxScroll, page.Scroll);
        page.TilesInView(tiles);
        Assert.Contains(tiles, t => t.Level == 999);
        // Up to two rows more than are in view may exist, which is 10 spare tiles at 5 columns.
        Assert.InRange(page.TilesMade, tiles.Count, tiles.Count + 2 * page.Columns);
    }

    [Fact]
    public void OnlyTilesWithTheirCentreInTheGridAreInViewAtEveryScroll()
    {
        var (f, page, tiles) = Page(200, 100);
        var grid = f.Hub.levelsPanel.grid;
        for (var i = 0; i < 40; i++)
        {
            f.Scene.Input.PushWheel(-0.37f);
            f.Host.RunFor(0.2f);
            // Taking the smallest and largest components over the corners gives the grid's bounds
            // whatever order the corners come in.
            var min = grid.CanvasCorners().Aggregate(System.Numerics.Vector2.Min);
            var max = grid.CanvasCorners().Aggregate(System.Numerics.Vector2.Max);
            page.TilesInView(tiles);
            Assert.All(tiles, t =>
            {
                var centre = t.Min + t.Size / 2f;
                Assert.InRange(centre.Y, min.Y, max.Y);
            });
        }
    }
}
