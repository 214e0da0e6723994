using System.Text.Json.Serialization;

namespace Calmora.Tutorial;

/// <summary>The reader of the tutorial's steps, generated at build time (a start then sets up no reflection for it).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(TutorialSteps))]
internal sealed partial class TutorialJsonContext : JsonSerializerContext;
