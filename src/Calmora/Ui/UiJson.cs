using System.Text.Json;
using System.Text.Json.Serialization;
using Calmora.Platform;

namespace Calmora.Ui;

/// <summary>The reader of the screens' layout table, generated at build time.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(UiLayout))]
internal sealed partial class UiJsonContext : JsonSerializerContext;

/// <summary>How the screens' layout table is read.</summary>
internal static class UiJson
{
    /// <summary><see cref="DataAssets.JsonOptions"/> with the generated reader of the layout table.</summary>
    public static readonly JsonSerializerOptions Options = DataAssets.JsonOptionsWith(UiJsonContext.Default);
}
