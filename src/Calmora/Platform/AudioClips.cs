namespace Calmora.Platform;

/// <summary>Loads a sound file of either kind the game plays: WAV or OGG Vorbis.</summary>
public static class AudioClips
{
    /// <summary>
    /// Reads the clip at <paramref name="path"/>, choosing the reader by the file's extension
    /// (.wav, .wave, .ogg, .oga), or by its first bytes ("RIFF", "OggS") for any other name.
    /// </summary>
    public static AudioClip Load(string path) => Load(path, streamed: false);

    /// <summary>
    /// As <see cref="Load(string)"/>, but an OGG Vorbis sound comes as a streamed clip, decoded as
    /// it plays (a long track); a WAV sound is read whole either way.
    /// </summary>
    public static AudioClip Open(string path) => Load(path, streamed: true);

    private static AudioClip Load(string path, bool streamed)
    {
        var extension = Path.GetExtension(path).ToLowerInvariant();
        if (extension is ".wav" or ".wave") return WavFile.Read(path);
        if (extension is ".ogg" or ".oga") return streamed ? OggFile.Open(path) : OggFile.Read(path);
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadWhole(path, SafeFile.MAX_ASSET_BYTES);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataAssetException(path, $"the sound cannot be read ({e.Message})", e);
        }
        var name = Path.GetFileNameWithoutExtension(path);
        var magic = bytes.AsSpan(0, Math.Min(4, bytes.Length));
        if (magic.SequenceEqual("RIFF"u8)) return WavFile.Decode(bytes, name, path);
        if (magic.SequenceEqual("OggS"u8)) return streamed ? OggFile.Open(bytes, name, path) : OggFile.Decode(bytes, name, path);
        throw new DataAssetException(path, "not a WAV or OGG sound (the file starts with neither RIFF nor OggS)");
    }
}
