/*
 * Checks the music fades and the pooled sound effects of `AudioController` in a headless scene.
 * Each test drives an `AudioFixture`: `StartAndInit` runs the first frame and then `Init`,
 * `Host.Step` and `Host.RunFor` move the clock, and the recording output keeps every play and stop
 * request for counting. Settings live in the fixture's dictionary, where 0 or a missing key means
 * on and 1 means off. Nothing advances between steps, so an assertion placed straight after a call
 * checks its immediate effect.
 */
using Calmora.Audio;
using Calmora.Platform;
using static Calmora.Audio.AudioData;

namespace Calmora.Tests.Audio;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests need that because the
/// fixture replaces the process-wide `Log.Sink`. xUnit also makes a new instance per test, so each
/// test starts with a fresh fixture.
/// </summary>
[Collection("Serial")]
public sealed class MusicFadeTests : IDisposable
{
    private readonly AudioFixture audio = new();

    public void Dispose() => audio.Dispose();

    [Fact]
    public void WithNoStoredSettingTheTrackStartsAndReachesItsVolumeInOneSecond()
    {
        audio.StartAndInit();
        Assert.True(audio.Track.IsPlaying);
        Assert.Equal(1, audio.Output.Count("play", audio.Track));
        // The track is already playing here but at zero volume, since no frame has run since
        // `Init`.
        Assert.Equal(0f, audio.Track.Volume);

        audio.Host.RunFor(0.5f);
        // Half a second into a one-second linear rise to 0.25 gives 0.125.
        Assert.Equal(0.125f, audio.Track.Volume, 4);
        audio.Host.RunFor(0.45f);
        // At 0.95 s a linear fade stands near 0.2375. The upper bound, just under 0.25, proves
        // that the fade has not finished early.
        Assert.InRange(audio.Track.Volume, 0.2f, 0.2499f);
        audio.Host.RunFor(0.05f);
        // There is no tolerance here: the fade has to land exactly on the constant, and the tween
        // reference must be cleared once it is done.
        Assert.Equal(AudioController.DEFAULT_BASE_TRACK_MAX_VOLUME, audio.Track.Volume);
        Assert.Null(audio.Controller.AudioTween);
    }

    [Fact]
    public void SwitchingMusicOffFadesToSilenceInOneSecondAndThenStopsTheTrack()
    {
        audio.StartAndInit();
        audio.Host.RunFor(1f);

        audio.SetMusic(false);
        audio.Host.RunFor(0.5f);
        Assert.Equal(0.125f, audio.Track.Volume, 4);
        // The track must keep playing while it fades; the stop comes only with silence, and only
        // once.
        Assert.True(audio.Track.IsPlaying);
        audio.Host.RunFor(0.5f);
        Assert.Equal(0f, audio.Track.Volume);
        Assert.False(audio.Track.IsPlaying);
        Assert.Equal(1, audio.Output.Count("stop", audio.Track));
        Assert.Null(audio.Controller.AudioTween);
    }

    [Fact]
    public void SwitchingMusicOnHalfWayThroughTheFadeOutContinuesFromTheCurrentVolumeWithoutRestarting()
    {
        audio.StartAndInit();
        audio.Host.RunFor(1f);
        audio.SetMusic(false);
        audio.Host.RunFor(0.5f);
        // The volume is taken before music is switched on again, as the reference the new fade has
        // to start from.
        var halfWay = audio.Track.Volume;

        audio.SetMusic(true);
        var volumes = new List<float>();
        // Frames are stepped singly so that every volume is seen; sixty of them must be enough to
        // reach full volume.
        for (var frame = 0; frame < 60; frame++)
        {
            audio.Host.Step();
            volumes.Add(audio.Track.Volume);
        }

        // The track never stopped or started again: one play, no stop.
        Assert.Equal(1, audio.Output.Count("play", audio.Track));
        Assert.Equal(0, audio.Output.Count("stop", audio.Track));
        Assert.True(audio.Track.IsPlaying);
        // The fade-in goes up from where the fade-out stood, a frame's step at a time.
        Assert.InRange(volumes[0], halfWay, halfWay + 0.002f);
        // A fall between two frames would mean that the old fade-out was still acting on the track
        // or that the fade-in had started over from zero.
        for (var i = 1; i < volumes.Count; i++) Assert.True(volumes[i] >= volumes[i - 1], $"frame {i}: {volumes[i]} after {volumes[i - 1]}");
        Assert.Equal(AudioController.DEFAULT_BASE_TRACK_MAX_VOLUME, volumes[^1]);
        // The aborted fade-out never finished: its stop did not run later either.
        audio.Host.RunFor(1f);
        Assert.True(audio.Track.IsPlaying);
        Assert.Equal(AudioController.DEFAULT_BASE_TRACK_MAX_VOLUME, audio.Track.Volume);
    }

    [Fact]
    public void SwitchingMusicOnAfterTheTrackStoppedStartsItAgainFromSilence()
    {
        audio.StartAndInit();
        audio.Host.RunFor(1f);
        audio.SetMusic(false);
        audio.Host.RunFor(1f);

        audio.SetMusic(true);
        // The second play is requested by the settings change itself, before another frame runs,
        // and the volume is still zero at that point.
        Assert.Equal(2, audio.Output.Count("play", audio.Track));
        Assert.Equal(0f, audio.Track.Volume);
        audio.Host.RunFor(1f);
        Assert.Equal(AudioController.DEFAULT_BASE_TRACK_MAX_VOLUME, audio.Track.Volume);
    }

    [Fact]
    public void WithMusicStoredOffTheFirstInitLeavesTheTrackSilentAndStopped()
    {
        // The setting has to be stored before `Init`, because the case under test is a first start
        // with music already off.
        audio.Settings[AudioController.MUSIC_KEY] = 1;
        audio.StartAndInit();
        audio.Host.RunFor(1f);
        Assert.False(audio.Track.IsPlaying);
        Assert.Equal(0, audio.Output.Count("play", audio.Track));
        Assert.Equal(0f, audio.Track.Volume);
    }

    /// <summary>
    /// 0.1 is neither silence nor full volume, so finding it afterwards shows that the event left
    /// the volume alone.
    /// </summary>
    public static TheoryData<bool, bool, float> AdCases => new()
    {
        // music on, advertisement starting (else closing), the volume right after
        { true, true, 0f },
        { true, false, AudioController.DEFAULT_BASE_TRACK_MAX_VOLUME },
        { false, true, 0.1f },
        { false, false, 0.1f },
    };

    [Theory]
    [MemberData(nameof(AdCases))]
    public void AnAdvertisementSilencesAndRestoresTheMusicAtOnceOnlyWhileMusicIsOn(bool musicOn, bool starting, float expected)
    {
        audio.StartAndInit();
        audio.Host.RunFor(1f);
        // The setting is written straight to the dictionary instead of through `SetMusic`, so no
        // fade starts. The advertisement handlers have to look up the preference when the event
        // arrives.
        audio.Settings[AudioController.MUSIC_KEY] = musicOn ? 0 : 1;
        audio.Track.Volume = 0.1f;
        if (starting) audio.Ads!.RaiseAdStart();
        else audio.Ads!.RaiseAdClosed();
        // No frame has run since the event, so a fade in place of an immediate change would fail
        // here.
        Assert.Equal(expected, audio.Track.Volume);
    }

    [Fact]
    public void ADisabledControllerNoLongerHearsTheAdvertisingHooks()
    {
        audio.StartAndInit();
        audio.Host.RunFor(1f);
        // No frame runs between these steps: disabling has to detach the hooks at once, and
        // enabling has to attach them again.
        audio.Controller.Enabled = false;
        audio.Ads!.RaiseAdStart();
        Assert.Equal(AudioController.DEFAULT_BASE_TRACK_MAX_VOLUME, audio.Track.Volume);
        audio.Controller.Enabled = true;
        audio.Ads.RaiseAdStart();
        Assert.Equal(0f, audio.Track.Volume);
    }
}

[Collection("Serial")]
public sealed class SoundEffectTests : IDisposable
{
    /// <summary>
    /// Not readonly, because some tests replace it with a fixture built from another table;
    /// `Dispose` then releases whichever is current.
    /// </summary>
    private AudioFixture audio = new();

    public void Dispose() => audio.Dispose();

    [Fact]
    public void ThreePressesWithinOneClipUseThreePlayersAndThePoolThenHoldsThreeIdleOnes()
    {
        audio.StartAndInit();
        // The tests of this class rely on `INITIAL_PLAYERS` being one: the first press empties the
        // pool and the next two make it grow.
        Assert.Equal(AudioController.INITIAL_PLAYERS, audio.Controller.IdlePlayers);

        var used = new List<AudioEffect>();
        for (var press = 0; press < 3; press++)
        {
            audio.Controller.PlayEffectDelegate!(AudioEffectType.ButtonClick);
            // Finds the player this press activated. `Single` fails if the press took a player
            // already in use, or if it activated two.
            used.Add(audio.Players().Single(p => p.SceneObject.ActiveSelf && !used.Contains(p)));
            audio.Host.Step();
        }
        Assert.Equal(3, used.Distinct().Count());
        Assert.Equal(0, audio.Controller.IdlePlayers);
        Assert.All(used, p => Assert.True(p.audioSource.IsPlaying));

        // The last press was made a frame ago; a frame is allowed for the clock's rounding.
        audio.Host.RunFor(AudioFixture.CLIP_SECONDS + 1f / 60f);
        Assert.Equal(3, audio.Controller.IdlePlayers);
        Assert.All(used, p => Assert.False(p.SceneObject.ActiveSelf));
        Assert.Equal(3, audio.Players().Count);

        // Later presses reuse the idle players: the pool makes no fourth.
        audio.Controller.PlayAudioEffect(AudioEffectType.PuzzleComplete);
        // The request takes one of the three idle players, which leaves two.
        Assert.Equal(3, audio.Players().Count);
        Assert.Equal(2, audio.Controller.IdlePlayers);
    }

    [Fact]
    public void APlayerReturnsAfterItsClipsFullLengthAndNotBefore()
    {
        audio.StartAndInit();
        var startedAt = audio.Host.Time;
        audio.Controller.PlayAudioEffect(AudioEffectType.ButtonClick);
        var player = Assert.Single(audio.Players());
        while (audio.Controller.IdlePlayers == 0)
        {
            // This also ends the loop on failure: if the clip stops while its player is still out,
            // the test fails instead of stepping forever.
            Assert.True(player.audioSource.IsPlaying, $"the clip stopped before its player came back, at {audio.Host.Time - startedAt} s");
            audio.Host.Step();
        }
        // Back in the first frame at or after the clip's end (within the clock's rounding).
        Assert.InRange(audio.Host.Time - startedAt, AudioFixture.CLIP_SECONDS - 1e-5f, AudioFixture.CLIP_SECONDS + 1f / 60f + 1e-5f);
        Assert.False(player.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The volumes follow the fixture's default row order: the first row gets 0.3 and each later
    /// one 0.1 more. Reordering those rows changes the expected values.
    /// </summary>
    public static TheoryData<AudioEffectType, float> TableVolumes => new()
    {
        { AudioEffectType.ButtonClick, 0.3f },
        { AudioEffectType.PuzzleComplete, 0.4f },
        { AudioEffectType.BlockClick, 0.5f },
    };

    [Theory]
    [MemberData(nameof(TableVolumes))]
    public void EachEffectPlaysItsOwnClipAtItsTableVolume(AudioEffectType type, float volume)
    {
        audio.StartAndInit();
        audio.Controller.PlayAudioEffect(type);
        // The music track's own play is filtered out. The output notes the source's volume at the
        // moment of the play request, so the volume must be set before playing.
        var play = audio.Output.Calls.Single(c => c.what == "play" && c.source != audio.Track);
        Assert.Equal(type.ToString(), play.source.Clip!.Name);
        Assert.Equal(volume, play.volume, 5);
    }

    [Fact]
    public void WithEffectsOffNothingPlaysAndNoPlayerIsTaken()
    {
        audio.Settings[AudioController.EFFECTS_KEY] = 1;
        audio.StartAndInit();
        foreach (var type in Enum.GetValues<AudioEffectType>()) audio.Controller.PlayAudioEffect(type);
        Assert.Equal(AudioController.INITIAL_PLAYERS, audio.Controller.IdlePlayers);
        // The one player made at the start is still the only one, so refused requests did not grow
        // the pool either.
        Assert.Single(audio.Players());
        Assert.Equal(0, audio.Output.Calls.Count(c => c.what == "play" && c.source != audio.Track));

        // Switching effects back on is heard at the next request.
        audio.Settings[AudioController.EFFECTS_KEY] = 0;
        audio.Controller.PlayAudioEffect(AudioEffectType.ButtonClick);
        Assert.Equal(1, audio.Output.Calls.Count(c => c.what == "play" && c.source != audio.Track));
    }

    [Fact]
    public void AnEffectWithoutARowPlaysNothingAndTakesNoPlayer()
    {
        // The old fixture must go first. Each fixture saves the current `Log.Sink` and puts it
        // back on disposal, so disposing the old one after creating the new one would disconnect
        // the new one's log.
        audio.Dispose();
        audio = new AudioFixture([AudioEffectType.ButtonClick]);
        audio.StartAndInit();
        audio.Controller.PlayAudioEffect(AudioEffectType.PuzzleComplete);
        Assert.Equal(AudioController.INITIAL_PLAYERS, audio.Controller.IdlePlayers);
        Assert.Equal(0, audio.Output.Calls.Count(c => c.what == "play" && c.source != audio.Track));
    }

    [Fact]
    public void ARowWithoutASoundPlaysNothing()
    {
        // The row stays in the table and loses only its clip, unlike the test above, where the row
        // itself is missing.
        audio.Data.audioEffectData[0].audioClip = null;
        audio.StartAndInit();
        audio.Controller.PlayAudioEffect(AudioEffectType.ButtonClick);
        Assert.Equal(AudioController.INITIAL_PLAYERS, audio.Controller.IdlePlayers);
    }

    [Fact]
    public void ATypeGivenTwiceStopsTheTableThereWithAnError()
    {
        audio.Dispose();
        // The rows get about 0.3, 0.4, 0.5 and 0.6 in this order. The third repeats the first, so
        // reading ends there and `BlockClick` is never entered.
        audio = new AudioFixture([AudioEffectType.ButtonClick, AudioEffectType.PuzzleComplete, AudioEffectType.ButtonClick, AudioEffectType.BlockClick]);
        audio.StartAndInit();
        // The keys are sorted because a dictionary promises no order.
        Assert.Equal([AudioEffectType.ButtonClick, AudioEffectType.PuzzleComplete], audio.Controller.allEffects.Keys.Order());
        // 0.3 belongs to the first `ButtonClick` row; the repeated one carries about 0.5, so the
        // first entry was kept.
        Assert.Equal(0.3f, audio.Controller.allEffects[AudioEffectType.ButtonClick].volume);
        var error = Assert.Single(audio.Logged, l => l.level == LogLevel.Error);
        Assert.Contains("ButtonClick", error.message);
        // The error ends the table but not the start: the request entry is still published.
        Assert.NotNull(audio.Controller.PlayEffectDelegate);

        audio.Controller.PlayAudioEffect(AudioEffectType.BlockClick);
        Assert.Equal(0, audio.Output.Calls.Count(c => c.what == "play" && c.source != audio.Track));
    }

    [Fact]
    public void TheRequestEntryIsPublishedWhenTheControllerStartsAndBelongsToItsScene()
    {
        Assert.Null(audio.Controller.PlayEffectDelegate);
        audio.StartAndInit();
        Assert.NotNull(audio.Controller.PlayEffectDelegate);

        // A second game in a scene of its own: its entry is its own, unpublished until it starts,
        // and requests through the first scene's entry play only in the first scene.
        using var other = new AudioFixture();
        // `other` is disposed when the method ends, before the class's own fixture, so the log
        // sinks are restored in reverse order.
        Assert.Null(other.Controller.PlayEffectDelegate);
        other.StartAndInit();
        audio.Controller.PlayEffectDelegate!(AudioEffectType.ButtonClick);
        Assert.Equal(1, audio.Output.Calls.Count(c => c.what == "play" && c.source != audio.Track));
        Assert.Equal(0, other.Output.Calls.Count(c => c.what == "play" && c.source != other.Track));
        Assert.NotSame(audio.Controller.PlayEffectDelegate, other.Controller.PlayEffectDelegate);
    }

    [Fact]
    public void AnEffectAskedForBeforeTheEndOfLoadingPlaysNothing()
    {
        // Only the first frame runs and `Init` is left out, so the controller has started but its
        // pool is still empty.
        audio.Host.Step();
        audio.Controller.PlayAudioEffect(AudioEffectType.ButtonClick);
        Assert.Empty(audio.Players());
        // This counts every source, so it also shows that the music has not started.
        Assert.Equal(0, audio.Output.Count("play"));
    }
}
