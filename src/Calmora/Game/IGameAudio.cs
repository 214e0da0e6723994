namespace Calmora.Game;

/// <summary>
/// What the game flow asks of its sound: start it once loading is done, play an effect, and
/// follow the music setting when its toggle changes. Whether an effect is heard is the sound
/// layer's to decide ("effects" off silences every one).
/// </summary>
public interface IGameAudio
{
    /// <summary>Loading is done: the music comes up as its setting asks.</summary>
    void Init();

    /// <summary>Asks for one effect.</summary>
    void PlayAudioEffect(GameEffect effect);

    /// <summary>The music toggle stored a new value.</summary>
    void MusicPreferenceChange();
}
