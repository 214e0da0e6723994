using System.Text.Json.Serialization;

namespace Calmora.Board.Rules;

/// <summary>The readers and writers of level files and the level list, generated at build time.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(LevelData))]
[JsonSerializable(typeof(LevelManagerData))]
internal sealed partial class BoardJsonContext : JsonSerializerContext;
