using Calmora.Audio;
using Calmora.Platform;

namespace Calmora.Tests.Window;

/// <summary>
/// What the game sounds like, heard in a window run: the device is OpenAL Soft's wave writer,
/// whose recording is checked against the game's own sounds. The music comes in after loading
/// and is at its volume within about a second, fades to silence within about a second of its
/// toggle going off; a press with effects on adds the button click at the table's volume (and
/// its light haptic, in the event log), and with effects off adds nothing.
/// </summary>
[Collection("Serial")]
[Trait("Category", "Window")]
public sealed class SoundWindowTests(WindowManagerFixture x) : IClassFixture<WindowManagerFixture>
{
    /// <summary>Anything above this is sound; the wave writer writes exact zeros for silence.</summary>
    private const double Silence = 1e-4;

    private static readonly AudioData sounds = AudioData.Load(new DataAssets(DataAssets.FindRoot()));

    private static AudioEffectData Effect(AudioData.AudioEffectType type) => sounds.audioEffectData.Single(e => e.audioEffectType == type);

    private static void AssertSilent(Wave wave, long from, long to, string when)
    {
        var sound = wave.FirstAbove(from, Silence);
        Assert.True(sound < 0 || sound >= to, $"sound {(sound - from) / (double)wave.Rate:0.000} s into a stretch that should be silent ({when})");
    }

    [SoundWindowFact]
    public void TheMusicFadesInAfterLoadingAndOutWithItsToggleAndPressesWithEffectsOffAreSilent()
    {
        // A new player goes into level 0 at 1.5 s; the drawer's arrow takes presses by 3.6 s.
        using var run = new GameRun(x, new Dictionary<string, int> { ["effects"] = 1, ["vibrations"] = 1 }, [1.4f, 1.5f, 3.6f, 4.2f, 5.4f, 5.9f]);
        var (_, beforeLoaded) = run.WaitForDump(0);
        var (_, loaded) = run.WaitForDump(1);
        var (playing, _) = run.WaitForDump(2);
        run.Click(playing, "arrow");
        var (drawer, _) = run.WaitForDump(3);
        var off = run.Click(drawer, "music");
        // 1.2 s after the toggle's dump, which is past its fade.
        var (later, silentBy) = run.WaitForDump(4);
        run.Click(later, "arrow");
        var (_, end) = run.WaitForDump(5);
        var wave = run.RecordingTo(end + 4800);
        var rate = wave.Rate;

        // Nothing plays behind the splash.
        AssertSilent(wave, 0, beforeLoaded, "behind the splash");
        // The base track, found in the recording at its full volume: a piece of it from 1.3 s in.
        var track = sounds.baseTrack!.audioClip!;
        const double pieceAt = 1.3;
        var piece = Wave.Resampled(track, 0, rate, pieceAt, 0.2);
        var (correlation, at, fullGain) = wave.Match(piece, 0, loaded + (long)((pieceAt - 0.3) * rate), loaded + (long)((pieceAt + 0.4) * rate));
        var started = at - (long)(pieceAt * rate);
        Assert.True(correlation > 0.95, $"the recording does not hold the base track (correlation {correlation:0.000})");
        Assert.True(started >= beforeLoaded && started <= loaded + rate / 4, $"the music started {(started - loaded) / (double)rate:0.000} s from the end of loading");

        // Its volume at a moment, against the track's own samples there.
        double Gain(double secondsIn, double span = 0.1)
        {
            var from = started + (long)(secondsIn * rate);
            var samples = Wave.Resampled(track, 0, rate, secondsIn, span);
            double dot = 0, energy = 0;
            for (var i = 0; i < samples.Length; i++)
            {
                dot += wave.Channels[0][from + i] * (double)samples[i];
                energy += (double)samples[i] * samples[i];
            }
            return dot / energy;
        }
        var expected = sounds.baseTrack.volume;
        Assert.True(fullGain > expected * 0.9 && fullGain < expected * 1.05, $"the music plays at {fullGain:0.000}, not the table's {expected}");
        Assert.True(Gain(0.1) < 0.2 * fullGain, $"the music is at {Gain(0.1) / fullGain:0.00} of its volume 0.1 s in: it does not fade in");
        Assert.InRange(Gain(0.5) / fullGain, 0.25, 0.75);
        Assert.True(Gain(1.05) > 0.95 * fullGain, $"the music is at {Gain(1.05) / fullGain:0.00} of its volume 1.05 s in");

        // Off: it fades out over about a second and stops; the press after it is not heard.
        var silent = wave.SilentFrom(off, rate / 10);
        Assert.True(Gain((off - started) / (double)rate - 0.3) > 0.95 * fullGain, "the music was not at its volume when its toggle went off");
        Assert.True(silent > off + rate * 7 / 10 && silent <= silentBy, $"the music went silent {(silent - off) / (double)rate:0.000} s after its toggle went off");
        AssertSilent(wave, silent, end, "after the music went off, with a press in it");
        // With vibrations off no press asked for a haptic.
        Assert.Empty(run.Events("haptic"));
    }

    [SoundWindowFact]
    public void WithEffectsOnAPressAddsTheButtonClickAndItsLightHaptic()
    {
        using var run = new GameRun(x, new Dictionary<string, int> { ["music"] = 1 }, [3.6f, 4.3f]);
        var (playing, _) = run.WaitForDump(0);
        var pressed = run.Click(playing, "arrow");
        var (_, end) = run.WaitForDump(1);
        var wave = run.RecordingTo(end + 4800);
        var rate = wave.Rate;

        // Only the board's arrival click came before; the second before the press is silent.
        AssertSilent(wave, pressed - rate, pressed, "in the second before the press");
        var click = Effect(AudioData.AudioEffectType.ButtonClick);
        var samples = Wave.Resampled(click.audioClip!, 0, rate);
        var (correlation, at, gain) = wave.Match(samples, 0, pressed - rate / 20, pressed + rate * 3 / 10);
        Assert.True(correlation > 0.95, $"the press did not add the button click (best correlation {correlation:0.000})");
        // A centred mono sound goes to each of two channels at between half and all of its volume.
        Assert.InRange(gain / click.volume, 0.5, 1.0);
        AssertSilent(wave, at + samples.Length + rate / 100, end, "after the click");
        var haptic = Assert.Single(run.Events("haptic"));
        Assert.Equal("lightImpact", haptic.GetProperty("kind").GetString());
    }
}

/// <summary>A window manager fact that is skipped where the host's OpenAL has no wave writer to record with.</summary>
public sealed class SoundWindowFactAttribute : FactAttribute
{
    public SoundWindowFactAttribute()
    {
        if (WindowManagerTools.SkipReason is { } reason) Skip = reason;
        else if (SoundTools.SkipReason is { } sound) Skip = sound;
    }
}

internal static class SoundTools
{
    /// <summary>Why the sound cannot be recorded here: the OpenAL Soft beside the host was built without its wave writer.</summary>
    public static string? SkipReason
    {
        get
        {
            var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libopenal.so");
            if (!File.Exists(library)) return $"sound tests skipped: no OpenAL Soft library at {library}";
            return File.ReadAllBytes(library).AsSpan().IndexOf("Wave File Writer"u8) >= 0 ? null : $"sound tests skipped: the OpenAL Soft at {library} has no wave writer";
        }
    }
}
