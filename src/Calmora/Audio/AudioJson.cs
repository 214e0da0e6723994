using System.Text.Json;
using System.Text.Json.Serialization;
using Calmora.Platform;

namespace Calmora.Audio;

/// <summary>The reader of the sound table, generated at build time.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(AudioData))]
internal sealed partial class AudioJsonContext : JsonSerializerContext;

/// <summary>How the sound table is read.</summary>
internal static class AudioJson
{
    /// <summary><see cref="DataAssets.JsonOptions"/> with the generated reader of the sound table.</summary>
    public static readonly JsonSerializerOptions Options = DataAssets.JsonOptionsWith(AudioJsonContext.Default);
}
