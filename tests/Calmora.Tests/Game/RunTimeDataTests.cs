using System.Numerics;
using Calmora.Game;
using Calmora.Platform;
using Calmora.Tests.Board.Controller;

namespace Calmora.Tests.Game;

[Collection("Serial")]
public class RunTimeDataTests : IDisposable
{
    public RunTimeDataTests() => BoardFixtures.ResetClassWideState();

    public void Dispose() => BoardFixtures.ResetClassWideState();

    [Fact]
    public void BeforeConstructionTheStoreHoldsTheDefaults()
    {
        Assert.Null(RunTimeData.Instance);
        Assert.Null(RunTimeData.GetColorData);
        Assert.Equal(new Vector2(9.6f, 19.2f), RunTimeData.WorldDimensions);
        Assert.Equal(new Vector2(960f, 1920f), RunTimeData.ScreenDimensions);
        Assert.Equal(0, RunTimeData.CurrentLevel);
        Assert.Equal(0, RunTimeData.GetSetting(GlobalData.EFFECTS));
    }

    [Fact]
    public void AFirstStartOnAnEmptyStoreBeginsAtLevelZeroWithEverySettingOn()
    {
        using var folder = new TempFolder();
        var preferences = new PreferenceStore(folder.Path);
        var store = new RunTimeData(BoardFixtures.Colors(4), null, preferences.GetInt(GlobalData.LEVEL), preferences.GetFloat(GlobalData.SWIPE_DISTANCE), preferences.GetInt(GlobalData.ENDS_CONNECTED), 0, null, preferences);
        Assert.Same(store, RunTimeData.Instance);
        Assert.Equal(0, RunTimeData.CurrentLevel);
        Assert.Equal(0f, RunTimeData.CurrentDistanceSwiped);
        Assert.Equal(0, RunTimeData.CurrentEndsConnected);
        Assert.Equal(0, RunTimeData.CurrentPaletteId);
        Assert.All(new[] { GlobalData.MUSIC, GlobalData.EFFECTS, GlobalData.VIBRATIONS }, key => Assert.Equal(0, RunTimeData.GetSetting(key)));
    }

    [Theory]
    [InlineData(0, new[] { 0, 1, 2, 3, 0, 1, 2, 3 })]
    [InlineData(6, new[] { 2, 3, 0, 1 })]
    public void PalettesRepeatInOrderLevelAfterLevel(int startLevel, int[] palettes)
    {
        _ = new RunTimeData(BoardFixtures.Colors(4), null, startLevel, 0f, 0, 0);
        var seen = new List<int> { RunTimeData.CurrentPaletteId };
        for (var i = 1; i < palettes.Length; i++)
        {
            RunTimeData.LevelUp();
            seen.Add(RunTimeData.CurrentPaletteId);
        }
        Assert.Equal(palettes, seen);
    }

    [Theory]
    [InlineData(int.MaxValue - 3, 2, int.MaxValue - 1)]
    [InlineData(int.MaxValue - 3, 4, int.MaxValue)]
    [InlineData(int.MaxValue - 3, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    public void EndsConnectedStopAtTheLargestIntegerInsteadOfTurningNegative(int stored, int added, int expected)
    {
        using var folder = new TempFolder();
        var preferences = new PreferenceStore(folder.Path);
        _ = new RunTimeData(BoardFixtures.Colors(1), null, 0, 0f, stored, 0, null, preferences);
        RunTimeData.AddEndpoints(added);
        Assert.Equal(expected, RunTimeData.CurrentEndsConnected);
        Assert.Equal(expected, preferences.GetInt(GlobalData.ENDS_CONNECTED));
    }

    [Fact]
    public void TheLevelAndTheDistanceStopAtTheirLargestValues()
    {
        using var folder = new TempFolder();
        var preferences = new PreferenceStore(folder.Path);
        _ = new RunTimeData(BoardFixtures.Colors(4), null, int.MaxValue, float.MaxValue, 0, 0, null, preferences);
        RunTimeData.LevelUp();
        RunTimeData.AddDistance(float.MaxValue);
        Assert.Equal(int.MaxValue, RunTimeData.CurrentLevel);
        Assert.Equal(int.MaxValue % 4, RunTimeData.CurrentPaletteId);
        Assert.Equal(int.MaxValue, preferences.GetInt(GlobalData.LEVEL));
        Assert.Equal(float.MaxValue, RunTimeData.CurrentDistanceSwiped);
        Assert.True(float.IsFinite(preferences.GetFloat(GlobalData.SWIPE_DISTANCE)));
    }

    [Fact]
    public void DistanceAddsUpAndIsStoredAtOnce()
    {
        using var folder = new TempFolder();
        var preferences = new PreferenceStore(folder.Path);
        _ = new RunTimeData(BoardFixtures.Colors(1), null, 0, 1.5f, 0, 0, null, preferences);
        RunTimeData.AddDistance(0.25f);
        RunTimeData.AddDistance(0.25f);
        Assert.Equal(2.0f, RunTimeData.CurrentDistanceSwiped);
        Assert.Equal(2.0f, preferences.GetFloat(GlobalData.SWIPE_DISTANCE));
    }

    [Fact]
    public void LevelUpAndEndpointsAreStoredSoARestartResumes()
    {
        using var folder = new TempFolder();
        var preferences = new PreferenceStore(folder.Path);
        _ = new RunTimeData(BoardFixtures.Colors(3), null, 9, 0f, 10, 0, null, preferences);
        RunTimeData.LevelUp();
        RunTimeData.AddEndpoints(4);
        Assert.Equal(10, preferences.GetInt(GlobalData.LEVEL));
        Assert.Equal(14, preferences.GetInt(GlobalData.ENDS_CONNECTED));
        Assert.False(preferences.HasKey(GlobalData.SWIPE_DISTANCE));
        Assert.True(preferences.Save());

        var reopened = new PreferenceStore(folder.Path);
        _ = new RunTimeData(BoardFixtures.Colors(3), null, reopened.GetInt(GlobalData.LEVEL), 0f, reopened.GetInt(GlobalData.ENDS_CONNECTED), 0, null, reopened);
        Assert.Equal(10, RunTimeData.CurrentLevel);
        Assert.Equal(1, RunTimeData.CurrentPaletteId);
        Assert.Equal(14, RunTimeData.CurrentEndsConnected);
    }

    [Fact]
    public void TheWorldAndCanvasFollowTheCameraOnATallScreen()
    {
        var host = new HeadlessHost(null, 1080, 2340);
        var camera = new SceneObject(host.Scene, "camera").AddComponent<Camera>();
        camera.OrthographicSize = 9.6f;
        _ = new RunTimeData(BoardFixtures.Colors(1), null, 0, 0f, 0, 0, camera);
        Assert.Equal(8.862f, RunTimeData.WorldDimensions.X, 3);
        Assert.Equal(19.2f, RunTimeData.WorldDimensions.Y, 4);
        Assert.Equal(886.15f, RunTimeData.ScreenDimensions.X, 1);
        Assert.Equal(1920f, RunTimeData.ScreenDimensions.Y);
    }

    [Fact]
    public void ANegativeStoredLevelStillGivesAPalette()
    {
        _ = new RunTimeData(BoardFixtures.Colors(4), null, -3, 0f, 0, 0);
        Assert.Equal(1, RunTimeData.CurrentPaletteId);
        Assert.NotNull(RunTimeData.CurrentPalette);
    }

    [Fact]
    public void AnEmptyPaletteTableIsRefused()
    {
        Assert.Throws<ArgumentException>(() => new RunTimeData(new Calmora.Theme.ColorData(), null, 0, 0f, 0, 0));
    }
}
