using System.Text.Json.Serialization;

namespace Calmora.Audio;

/// <summary>The reader of the sound table, generated at build time.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(AudioData))]
internal sealed partial class AudioJsonContext : JsonSerializerContext;
