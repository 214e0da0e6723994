using System.Text.Json.Serialization;

namespace Calmora.Shared;

/// <summary>The readers of the shared data assets (the palettes, the languages), generated at build time.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(ColorData))]
[JsonSerializable(typeof(LanguageData))]
public sealed partial class SharedJsonContext : JsonSerializerContext;
