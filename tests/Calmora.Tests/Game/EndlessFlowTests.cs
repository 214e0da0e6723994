using Calmora.Board.Rules.Endless;
using Calmora.Platform;
using Calmora.Shared;
using Calmora.Board.Rules;

namespace Calmora.Tests.Game;

/// <summary>Endless play and the board of the day in the headless play mode, beside the levels' progress.</summary>
[Collection("Serial")]
public sealed class EndlessFlowTests
{
    private static LevelManagerData List()
    {
        var list = new LevelManagerData();
        var level = new LevelData
        {
            gridSize = new GridSize(3, 2),
            gridEndPointsData = [new GridEndPointData(1, [new EndpointData(0, GridUtils.Direction.Left), new EndpointData(2, GridUtils.Direction.Right)])],
            blocksData = new[] { 0, 1, 0, 1, 0, 1 }.Select(c => new BlocksData(c, BlockType.Default)).ToList(),
        };
        for (var i = 0; i < 8; i++) list.levelData.Add(level);
        return list;
    }

    private static GameSession AtHome(HarnessFixture f, ulong series)
    {
        var store = new PreferenceStore(f.DataDir);
        store.SetInt(GlobalData.LEVEL, 4);
        store.SetString(EndlessResults.ENDLESS_SERIES, series.ToString(System.Globalization.CultureInfo.InvariantCulture));
        store.Save();
        store.Flush();
        var s = new GameSession(f, "--today", "2027-01-03");
        s.RunUntil(() => s.Screen == "home" && s.Play.Ui.MainMenu.isInteractable, 3f, "the home screen");
        return s;
    }

    [Fact]
    public void EndlessBoardsFollowTheSeriesAndCountApartFromTheLevels()
    {
        using var f = new HarnessFixture(List());
        var s = AtHome(f, 77);
        Assert.Equal("levels", s.Dump().GetProperty("mode").GetString());

        s.Game.PlayEndless(BoardSizeClass.Small);
        s.WaitForBar();
        var first = BoardMaker.Make(EndlessSeries.CodeAt(BoardSizeClass.Small, 77, 0));
        var dump = s.Dump();
        Assert.Equal("endless", dump.GetProperty("mode").GetString());
        Assert.Equal(first.Code.ToString(), dump.GetProperty("boardCode").GetString());
        Assert.Equal(first.Fewest, dump.GetProperty("fewest").GetInt32());
        Assert.Equal(first.Level.CellColors(), s.Board.AllBlocks.Select(b => b.ColorId).ToArray());

        // The board's completion, as its event delivers it.
        s.Game.LevelComplete();
        dump = s.Dump();
        Assert.Equal(1, dump.GetProperty("endless").GetProperty("solved").GetInt32());
        Assert.Equal(4, dump.GetProperty("storedLevel").GetInt32());
        s.RunFor(2f);
        s.Play.Ui.Gameover.BgPanelClick();
        var second = EndlessSeries.CodeAt(BoardSizeClass.Small, 77, 1).ToString();
        s.RunUntil(() => s.Dump().GetProperty("boardCode").GetString() == second && s.Game.State == Calmora.Game.GameController.GameState.Playing, 4f, "the next endless board");

        // A restart goes on where the series stopped.
        Assert.True(s.Game.preferences.Flush());
        Assert.Equal(2, new EndlessResults(new PreferenceStore(f.DataDir)).NextIndex((int)BoardSizeClass.Small));
    }

    [Fact]
    public void TheBoardOfTheDayIsPlayedOnceAndKeepsTheStreak()
    {
        using var f = new HarnessFixture(List());
        var s = AtHome(f, 5);
        s.Game.PlayDaily();
        s.WaitForBar();
        var dump = s.Dump();
        Assert.Equal("daily", dump.GetProperty("mode").GetString());
        Assert.Equal("M1-53AW-Y4NE", dump.GetProperty("boardCode").GetString());
        Assert.Equal("2027-01-03", dump.GetProperty("endless").GetProperty("today").GetString());

        s.Game.LevelComplete();
        var endless = s.Dump().GetProperty("endless");
        Assert.Equal(1, endless.GetProperty("dailySolved").GetInt32());
        Assert.Equal(1, endless.GetProperty("streak").GetInt32());
        Assert.Equal(0, endless.GetProperty("todayBest").GetInt32());
        s.RunFor(2f);
        s.Play.Ui.Gameover.BgPanelClick();
        s.RunUntil(() => s.Screen == "home", 4f, "the home screen after the day's board");
        Assert.Equal("levels", s.Dump().GetProperty("mode").GetString());
        Assert.Equal(4, s.Store.CurrentLevel);
    }
}
