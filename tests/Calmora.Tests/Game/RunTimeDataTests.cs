/*
 * Tests the store that holds a run's level, swiped distance, connected ends, palette and world
 * size. Tests build a store from plain numbers, change it through LevelUp, AddDistance or
 * AddEndpoints, then read the result back from the store and, where one is passed in, from its
 * PreferenceStore. Tests that use preferences keep them in their own TempFolder, so stored keys
 * don't leak from one to another.
 */
using System.Numerics;
using Calmora.Platform;
using Calmora.Shared;
using Calmora.Tests.Board.Controller;

namespace Calmora.Tests.Game;

public class RunTimeDataTests
{
    [Fact]
    public void ASceneWhoseGameHasNotStartedHoldsTheDefaults()
    {
        // Without an Install, Of still has to return a usable store. Its default sizes keep 100
        // canvas units to one world unit: 9.6 x 19.2 against 960 x 1920.
        var store = RunTimeData.Of(new Scene());
        Assert.Null(store.GetColorData);
        Assert.Equal(new Vector2(9.6f, 19.2f), store.WorldDimensions);
        Assert.Equal(new Vector2(960f, 1920f), store.ScreenDimensions);
        Assert.Equal(0, store.CurrentLevel);
        Assert.Equal(0, store.GetSetting(GlobalData.EFFECTS));
    }

    [Fact]
    public void EachSceneHasItsOwnStore()
    {
        var first = new Scene();
        var second = new Scene();
        // Install returns the instance that Of must hand back, so LevelUp on it shows through the
        // scene: 7 becomes 8. The second scene stays at 0, which proves that the store is held per
        // scene.
        var installed = RunTimeData.Install(first, new RunTimeData(BoardFixtures.Colors(4), null, 7, 0f, 0, 0));
        Assert.Same(installed, RunTimeData.Of(first));
        installed.LevelUp();
        Assert.Equal(8, RunTimeData.Of(first).CurrentLevel);
        Assert.Equal(0, RunTimeData.Of(second).CurrentLevel);
        Assert.Null(RunTimeData.Of(second).GetColorData);
    }

    [Fact]
    public void AFirstStartOnAnEmptyStoreBeginsAtLevelZeroWithEverySettingOn()
    {
        using var folder = new TempFolder();
        var preferences = new PreferenceStore(folder.Path);
        var store = new RunTimeData(BoardFixtures.Colors(4), null, preferences.GetInt(GlobalData.LEVEL), preferences.GetFloat(GlobalData.SWIPE_DISTANCE), preferences.GetInt(GlobalData.ENDS_CONNECTED), 0, null, preferences);
        Assert.Equal(0, store.CurrentLevel);
        Assert.Equal(0f, store.CurrentDistanceSwiped);
        Assert.Equal(0, store.CurrentEndsConnected);
        Assert.Equal(0, store.CurrentPaletteId);
        // A setting is on at 0, the value a missing key reads as, so an empty folder needs no
        // defaults written first.
        Assert.All(new[] { GlobalData.MUSIC, GlobalData.EFFECTS, GlobalData.VIBRATIONS }, key => Assert.Equal(0, store.GetSetting(key)));
    }

    [Theory]
    [InlineData(0, new[] { 0, 1, 2, 3, 0, 1, 2, 3 })]
    [InlineData(6, new[] { 2, 3, 0, 1 })]
    public void PalettesRepeatInOrderLevelAfterLevel(int startLevel, int[] palettes)
    {
        // The palette is the level modulo the palette count: level 6 of 4 palettes starts at 2,
        // then gives 3, 0 and 1. The starting palette is recorded before the loop, which therefore
        // begins at 1.
        var store = new RunTimeData(BoardFixtures.Colors(4), null, startLevel, 0f, 0, 0);
        var seen = new List<int> { store.CurrentPaletteId };
        for (var i = 1; i < palettes.Length; i++)
        {
            store.LevelUp();
            seen.Add(store.CurrentPaletteId);
        }
        Assert.Equal(palettes, seen);
    }

    /// <summary>
    /// int.MaxValue - 3 plus 2 still fits, while plus 4 is one too many and must stay at
    /// int.MaxValue. The stored copy is checked too, because a wrapped value there would return at
    /// the next start.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 3, 2, int.MaxValue - 1)]
    [InlineData(int.MaxValue - 3, 4, int.MaxValue)]
    [InlineData(int.MaxValue - 3, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    public void EndsConnectedStopAtTheLargestIntegerInsteadOfTurningNegative(int stored, int added, int expected)
    {
        using var folder = new TempFolder();
        var preferences = new PreferenceStore(folder.Path);
        var store = new RunTimeData(BoardFixtures.Colors(1), null, 0, 0f, stored, 0, null, preferences);
        store.AddEndpoints(added);
        Assert.Equal(expected, store.CurrentEndsConnected);
        Assert.Equal(expected, preferences.GetInt(GlobalData.ENDS_CONNECTED));
    }

    [Fact]
    public void TheLevelAndTheDistanceStopAtTheirLargestValues()
    {
        using var folder = new TempFolder();
        var preferences = new PreferenceStore(folder.Path);
        var store = new RunTimeData(BoardFixtures.Colors(4), null, int.MaxValue, float.MaxValue, 0, 0, null, preferences);
        store.LevelUp();
        // Doubling float.MaxValue gives infinity in float arithmetic, without an exception, so the
        // sum must be capped both in the store and in the preferences.
        store.AddDistance(float.MaxValue);
        Assert.Equal(int.MaxValue, store.CurrentLevel);
        Assert.Equal(int.MaxValue % 4, store.CurrentPaletteId);
        Assert.Equal(int.MaxValue, preferences.GetInt(GlobalData.LEVEL));
        Assert.Equal(float.MaxValue, store.CurrentDistanceSwiped);
        Assert.True(float.IsFinite(preferences.GetFloat(GlobalData.SWIPE_DISTANCE)));
    }

    [Fact]
    public void DistanceAddsUpAndIsStoredAtOnce()
    {
        using var folder = new TempFolder();
        var preferences = new PreferenceStore(folder.Path);
        // 1.5 and 0.25 are exact in binary, so the total of 2.0 can be compared without a
        // tolerance.
        var store = new RunTimeData(BoardFixtures.Colors(1), null, 0, 1.5f, 0, 0, null, preferences);
        store.AddDistance(0.25f);
        store.AddDistance(0.25f);
        Assert.Equal(2.0f, store.CurrentDistanceSwiped);
        Assert.Equal(2.0f, preferences.GetFloat(GlobalData.SWIPE_DISTANCE));
    }

    [Fact]
    public void LevelUpAndEndpointsAreStoredSoARestartResumes()
    {
        using var folder = new TempFolder();
        var preferences = new PreferenceStore(folder.Path);
        var store = new RunTimeData(BoardFixtures.Colors(3), null, 9, 0f, 10, 0, null, preferences);
        store.LevelUp();
        store.AddEndpoints(4);
        Assert.Equal(10, preferences.GetInt(GlobalData.LEVEL));
        Assert.Equal(14, preferences.GetInt(GlobalData.ENDS_CONNECTED));
        // The distance was passed to the constructor but never changed, so its key must be absent:
        // building a store doesn't write it.
        Assert.False(preferences.HasKey(GlobalData.SWIPE_DISTANCE));
        Assert.True(preferences.Save());

        // A second PreferenceStore on the same folder sees only what Save put on disk, as a new
        // start would. Level 10 with 3 palettes gives palette 1.
        var reopened = new PreferenceStore(folder.Path);
        store = new RunTimeData(BoardFixtures.Colors(3), null, reopened.GetInt(GlobalData.LEVEL), 0f, reopened.GetInt(GlobalData.ENDS_CONNECTED), 0, null, reopened);
        Assert.Equal(10, store.CurrentLevel);
        Assert.Equal(1, store.CurrentPaletteId);
        Assert.Equal(14, store.CurrentEndsConnected);
    }

    [Fact]
    public void TheWorldAndCanvasFollowTheCameraOnATallScreen()
    {
        var host = new HeadlessHost(null, 1080, 2340);
        var camera = new SceneObject(host.Scene, "camera").AddComponent<Camera>();
        // The orthographic size is half the visible height, so the world is 19.2 high and 19.2 x
        // 1080 / 2340 = 8.862 wide. The canvas is 100 times that, so a narrower screen changes
        // only the width.
        camera.OrthographicSize = 9.6f;
        var store = new RunTimeData(BoardFixtures.Colors(1), null, 0, 0f, 0, 0, camera);
        Assert.Equal(8.862f, store.WorldDimensions.X, 3);
        Assert.Equal(19.2f, store.WorldDimensions.Y, 4);
        Assert.Equal(886.15f, store.ScreenDimensions.X, 1);
        Assert.Equal(1920f, store.ScreenDimensions.Y);
    }

    [Fact]
    public void ANegativeStoredLevelStillGivesAPalette()
    {
        // In C#, -3 % 4 is -3, which can't index a palette; the remainder has to be brought into 0
        // to 3, here -3 + 4 = 1.
        var store = new RunTimeData(BoardFixtures.Colors(4), null, -3, 0f, 0, 0);
        Assert.Equal(1, store.CurrentPaletteId);
        Assert.NotNull(store.CurrentPalette);
    }

    [Fact]
    public void AnEmptyPaletteTableIsRefused()
    {
        Assert.Throws<ArgumentException>(() => new RunTimeData(new ColorData(), null, 0, 0f, 0, 0));
    }
}
