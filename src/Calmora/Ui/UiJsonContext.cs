using System.Text.Json.Serialization;

namespace Calmora.Ui;

/// <summary>The reader of the screens' layout table, generated at build time.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(UiLayout))]
internal sealed partial class UiJsonContext : JsonSerializerContext;
