using Calmora.Board.Rules;
using Calmora.Services;
using static Calmora.Tests.Board.Controller.BoardFixtures;

namespace Calmora.Tests.Game;

/// <summary>
/// The service hooks the game wires though nothing on the desktop fills them: the start-up hook
/// of the advertising identifier runs before the first scene, and the music answers the ads
/// controller's notifications.
/// </summary>
[Collection("Serial")]
public sealed class ServiceHooksTests
{
    private static LevelManagerData List() => new() { levelData = [WorkedExample(), WorkedExample(), WorkedExample(), WorkedExample()] };

    [Fact]
    public void TheAdvertisingIdentifiersStartUpHookRunsBeforeTheGamesScene()
    {
        using var f = new HarnessFixture(List());
        var before = IDFA.Runs;
        var (exit, _, stderr) = f.Run("--headless", "--data-dir", f.DataDir, "--seconds", "0.1");
        Assert.True(exit == 0, stderr);
        Assert.True(IDFA.Runs > before);
    }

    [Fact]
    public void TheMusicFallsSilentWhileTheAdsControllerSaysAnAdvertisementRuns()
    {
        using var f = new HarnessFixture(List());
        var s = new GameSession(f);
        s.RunUntil(() => s.Play.Audio.Controller is not null, 3f, "the audio controller");
        s.RunFor(2f);
        var music = s.Play.Audio.Controller!.baseTrack;
        Assert.True(music.Volume > 0f);
        s.Play.Ads.RaiseAdStart();
        Assert.Equal(0f, music.Volume);
        s.Play.Ads.RaiseAdClosed();
        Assert.Equal(s.Play.Audio.Controller.baseTrackMaxVolume, music.Volume);
    }
}
