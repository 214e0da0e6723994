using Calmora.Platform;
using Calmora.Shared;

namespace Calmora.Game;

/// <summary>A sound layer that keeps the latest requests, for tests and tools.</summary>
public abstract class RecordingGameAudio(Scene scene) : IGameAudio
{
    /// <summary>How many of the latest requests are kept.</summary>
    public const int KEPT_REQUESTS = 256;

    private readonly List<EffectRequest> requests = [];

    /// <summary>The latest effects asked for (up to <see cref="KEPT_REQUESTS"/>), in order.</summary>
    public IReadOnlyList<EffectRequest> Requests => requests;

    protected Scene Scene => scene;

    public abstract void Init();

    public void PlayAudioEffect(GameEffect effect)
    {
        var heard = RunTimeData.Of(scene).GetSetting(GlobalData.EFFECTS) == 0;
        if (requests.Count == KEPT_REQUESTS) requests.RemoveAt(0);
        requests.Add(new EffectRequest(effect, scene.Clock.Time, heard));
        Play(effect);
    }

    /// <summary>Plays the effect; the layer checks the setting itself.</summary>
    protected abstract void Play(GameEffect effect);

    public abstract void MusicPreferenceChange();
}
