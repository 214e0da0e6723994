using System.Text.Json;
using System.Text.Json.Serialization;
using Calmora.Platform;

namespace Calmora.Shared;

/// <summary>The readers of the shared data assets (the palettes, the languages), generated at build time.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(ColorData))]
[JsonSerializable(typeof(LanguageData))]
internal sealed partial class SharedJsonContext : JsonSerializerContext;

/// <summary>How the shared data assets are read.</summary>
public static class SharedJson
{
    /// <summary><see cref="DataAssets.JsonOptions"/> with the generated readers of this folder's types.</summary>
    public static readonly JsonSerializerOptions Options = DataAssets.JsonOptionsWith(SharedJsonContext.Default);
}
