using Calmora.Platform;
using Calmora.Shared;
using Calmora.Util;
using SilkolySmooth;

namespace Calmora.Audio;

/// <summary>
/// The music and the sound effects. The base track fades in and out over a second as the
/// "music" setting changes; a fade that interrupts another continues from wherever the volume
/// stands, and a track still playing is never restarted. Effects play on pooled players, as
/// many at once as are asked for, while the "effects" setting is on. While an advertisement
/// runs the music is silent. Everything here belongs to this controller's scene: its request
/// entry <see cref="PlayEffectDelegate"/> is published when it starts, so a new scene is a new
/// game with nothing to reset.
/// </summary>
public sealed class AudioController : Component
{
    public const float DEFAULT_BASE_TRACK_MAX_VOLUME = 0.25f;

    /// <summary>Length of a music fade, either way.</summary>
    public const float MUSIC_FADE_TIME = 1f;

    /// <summary>Players made when the pool is first filled.</summary>
    public const int INITIAL_PLAYERS = 1;

    public const string MUSIC_KEY = GlobalData.MUSIC;
    public const string EFFECTS_KEY = GlobalData.EFFECTS;

    public AudioData audioData = new();
    public readonly Dictionary<AudioData.AudioEffectType, AudioEffectData> allEffects = [];
    public float baseTrackMaxVolume = DEFAULT_BASE_TRACK_MAX_VOLUME;
    public AudioSource baseTrack = null!;

    /// <summary>The template object cloned for each new effect player.</summary>
    public SceneObject effectTemplate = null!;

    /// <summary>Reads an integer setting: 0 (also when missing) is on, anything else off.</summary>
    public Func<string, int> readSetting = static _ => 0;

    /// <summary>The advertising layer whose announcements silence the music; none where there is none.</summary>
    public IAdNotifications? adNotifications;

    private readonly SimplePool<AudioEffect> effectPool = new();
    private readonly Action baseTrackFadedOn;
    private readonly Action baseTrackFadedOff;
    private BaseTween? audioTween;

    public AudioController()
    {
        baseTrackFadedOn = BaseTrackFadedOn;
        baseTrackFadedOff = BaseTrackFadedOff;
    }

    /// <summary>The entry through which this scene's code asks for an effect; none until the controller has started.</summary>
    public Action<AudioData.AudioEffectType>? PlayEffectDelegate { get; private set; }

    /// <summary>Idle effect players.</summary>
    public int IdlePlayers => effectPool.Count;

    /// <summary>The running music fade, none when no fade runs.</summary>
    public BaseTween? AudioTween => audioTween;

    private bool IsMusicOn => readSetting(MUSIC_KEY) == 0;

    protected override void OnEnable()
    {
        if (adNotifications is null) return;
        adNotifications.AdStart += AdStart;
        adNotifications.AdClosed += AdClosed;
    }

    protected override void OnDisable()
    {
        if (adNotifications is null) return;
        adNotifications.AdStart -= AdStart;
        adNotifications.AdClosed -= AdClosed;
    }

    protected override void Start()
    {
        PlayEffectDelegate = PlayAudioEffect;
        foreach (var row in audioData.audioEffectData)
        {
            if (!allEffects.TryAdd(row.audioEffectType, row))
            {
                Log.Error($"the effect table holds {row.audioEffectType} twice; it and the rows after it are left out");
                break;
            }
        }
    }

    /// <summary>Called once at the end of loading: brings the music to what its setting asks, and fills the effect pool.</summary>
    public void Init()
    {
        MusicPreferenceChange();
        effectPool.OnPush = static effect => effect.SceneObject.SetActive(false);
        effectPool.OnPop = static effect => effect.SceneObject.SetActive(true);
        effectPool.CreateFunction = _ =>
        {
            var effect = effectTemplate.Instantiate(SceneObject).GetComponent<AudioEffect>()!;
            effect.Init(this);
            return effect;
        };
        effectPool.Populate(INITIAL_PLAYERS);
    }

    /// <summary>Applies the "music" setting with a fade; the music toggle calls it after storing its new value.</summary>
    public void MusicPreferenceChange()
    {
        audioTween?.AbortTween();
        if (!IsMusicOn)
        {
            audioTween = baseTrack.SilkoVolume(0f, MUSIC_FADE_TIME, Silkoly.EaseType.EaseInOut, 0f, baseTrackFadedOff);
            return;
        }
        if (!baseTrack.IsPlaying) baseTrack.Play();
        audioTween = baseTrack.SilkoVolume(baseTrackMaxVolume, MUSIC_FADE_TIME, Silkoly.EaseType.EaseInOut, 0f, baseTrackFadedOn);
    }

    public void BaseTrackFadedOff()
    {
        baseTrack.Stop();
        audioTween = null;
    }

    public void BaseTrackFadedOn() => audioTween = null;

    /// <summary>An advertisement starts: the music, if on, goes silent at once (a fade in progress carries on).</summary>
    public void AdStart()
    {
        if (IsMusicOn) baseTrack.Volume = 0f;
    }

    /// <summary>The advertisement closed: the music, if on, is back at its volume at once.</summary>
    public void AdClosed()
    {
        if (IsMusicOn) baseTrack.Volume = baseTrackMaxVolume;
    }

    /// <summary>Plays one effect at its table volume, unless effects are off or the table has no sound for it.</summary>
    public void PlayAudioEffect(AudioData.AudioEffectType audioEffectType)
    {
        if (readSetting(EFFECTS_KEY) != 0) return;
        if (!allEffects.TryGetValue(audioEffectType, out var row) || row.audioClip is not { } clip) return;
        var player = effectPool.Pop();
        player?.PlayEffect(clip, row.volume);
    }

    /// <summary>A player whose clip has ended comes back to the pool.</summary>
    public void AddAudioEffectsToPool(AudioEffect audioEffect) => effectPool.Push(audioEffect);

    // ---- building ----------------------------------------------------------------------

    /// <summary>
    /// Builds the controller with its base track (looping, silent until <see cref="Init"/>) and
    /// its effect-player template, from the table <paramref name="audioData"/>. It starts with
    /// the next frame; call <see cref="Init"/> when loading is done.
    /// </summary>
    /// <param name="readSetting">Reads "music" and "effects" (0 on, 1 off).</param>
    public static AudioController Create(Scene scene, AudioData audioData, Func<string, int> readSetting, IAdNotifications? adNotifications = null, SceneObject? parent = null)
    {
        var obj = new SceneObject(scene, "AudioController", parent);
        obj.SetActive(false);
        var controller = obj.AddComponent<AudioController>();
        controller.audioData = audioData;
        controller.readSetting = readSetting;
        controller.adNotifications = adNotifications;
        if (audioData.baseTrack is { } track) controller.baseTrackMaxVolume = track.volume;

        var trackObject = new SceneObject(scene, "BaseTrack", obj);
        var source = trackObject.AddComponent<AudioSource>();
        source.Clip = audioData.baseTrack?.audioClip;
        source.Loop = true;
        source.Volume = 0f;
        controller.baseTrack = source;

        var templates = new SceneObject(scene, "AudioTemplates", obj);
        templates.SetActive(false);
        controller.effectTemplate = SceneObject.Template(scene, "AudioEffectTemplate", templates, p => BuildEffect(scene, p));
        obj.SetActive(true);
        return controller;
    }

    /// <summary>One effect player, hidden until the pool hands it out.</summary>
    public static AudioEffect BuildEffect(Scene scene, SceneObject? parent)
    {
        var obj = new SceneObject(scene, "AudioEffect", parent);
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        var effect = obj.AddComponent<AudioEffect>();
        effect.audioSource = source;
        return effect;
    }
}
